using Dashvale.Engine.Audio;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Loop;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Dashvale.Desktop;

/// <summary>
/// Plays the game's audio sources through raylib. Each clip is loaded once; every source gets
/// its own alias of a clip for its main voice, and one-shots take turns over a few aliases per
/// clip so they overlap. Without a sound device the game stays silent and says so once.
/// </summary>
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private const int OneShotVoicesPerClip = 6;

    private readonly Dictionary<int, Sound> clips = [];
    private readonly Dictionary<(AudioSource source, int clip), Sound> mainVoices = [];
    private readonly Dictionary<AudioSource, MainVoice> playing = [];
    private readonly Dictionary<int, OneShotVoices> oneShots = [];
    private readonly List<AudioSource> loopCheck = [];
    private readonly bool ready;

    private RaylibAudio(bool ready)
    {
        this.ready = ready;
    }

    /// <summary>Opens the sound device and, if there is one, routes the runtime's audio to it.</summary>
    public static RaylibAudio Open(GameRuntime runtime)
    {
        InitAudioDevice();
        bool ready = IsAudioDeviceReady();
        var audio = new RaylibAudio(ready);
        if (ready)
        {
            AudioSystem.Of(runtime).output = audio;
        }
        else
        {
            Debug.LogWarning("No sound device was found: the game runs silent.");
        }

        return audio;
    }

    public void Play(AudioSource source, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (!ready)
        {
            return;
        }

        Stop(source);
        var voice = MainVoiceFor(source, clip);
        if (!IsSoundValid(voice))
        {
            return;
        }

        SetSoundVolume(voice, volume);
        SetSoundPitch(voice, pitch);
        PlaySound(voice);
        playing[source] = new MainVoice(voice, loop);
    }

    public void PlayOneShot(AudioSource source, AudioClip clip, float volumeScale, float pitch)
    {
        if (!ready)
        {
            return;
        }

        var voices = OneShotsFor(clip);
        if (voices == null)
        {
            return;
        }

        var voice = voices.Next();
        SetSoundVolume(voice, source.effectiveVolume * volumeScale);
        SetSoundPitch(voice, pitch);
        PlaySound(voice);
    }

    public void Stop(AudioSource source)
    {
        if (playing.Remove(source, out var voice))
        {
            StopSound(voice.sound);
        }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (playing.TryGetValue(source, out var voice))
        {
            SetSoundVolume(voice.sound, volume);
        }
    }

    public void SetPitch(AudioSource source, float pitch)
    {
        if (playing.TryGetValue(source, out var voice))
        {
            SetSoundPitch(voice.sound, pitch);
        }
    }

    /// <summary>Restarts looping voices that came to their end; call once a frame.</summary>
    public void Update()
    {
        if (!ready || playing.Count == 0)
        {
            return;
        }

        loopCheck.Clear();
        foreach (var (source, voice) in playing)
        {
            if (!voice.loop && !IsSoundPlaying(voice.sound))
            {
                loopCheck.Add(source);
            }
            else if (voice.loop && !IsSoundPlaying(voice.sound))
            {
                PlaySound(voice.sound);
            }
        }

        foreach (var finished in loopCheck)
        {
            playing.Remove(finished);
        }
    }

    public void Dispose()
    {
        if (!ready)
        {
            return;
        }

        foreach (var voices in oneShots.Values)
        {
            voices.Unload();
        }

        foreach (var alias in mainVoices.Values)
        {
            UnloadSoundAlias(alias);
        }

        foreach (var sound in clips.Values)
        {
            UnloadSound(sound);
        }

        CloseAudioDevice();
    }

    private Sound MainVoiceFor(AudioSource source, AudioClip clip)
    {
        if (mainVoices.TryGetValue((source, clip.id), out var alias))
        {
            return alias;
        }

        var sound = SoundFor(clip);
        alias = IsSoundValid(sound) ? LoadSoundAlias(sound) : sound;
        mainVoices[(source, clip.id)] = alias;
        return alias;
    }

    private OneShotVoices? OneShotsFor(AudioClip clip)
    {
        if (oneShots.TryGetValue(clip.id, out var voices))
        {
            return voices;
        }

        var sound = SoundFor(clip);
        if (!IsSoundValid(sound))
        {
            return null;
        }

        voices = new OneShotVoices(sound, OneShotVoicesPerClip);
        oneShots[clip.id] = voices;
        return voices;
    }

    private unsafe Sound SoundFor(AudioClip clip)
    {
        if (clips.TryGetValue(clip.id, out var sound))
        {
            return sound;
        }

        fixed (float* data = clip.samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.samples.Length,
                SampleRate = (uint)clip.sampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = data,
            };
            sound = LoadSoundFromWave(wave);
        }

        clips[clip.id] = sound;
        return sound;
    }

    private readonly record struct MainVoice(Sound sound, bool loop);

    /// <summary>A few aliases of one clip, used in turn so quick repeats overlap.</summary>
    private sealed class OneShotVoices
    {
        private readonly Sound[] voices;
        private int next;

        public OneShotVoices(Sound sound, int count)
        {
            voices = new Sound[count];
            for (int i = 0; i < count; i++)
            {
                voices[i] = LoadSoundAlias(sound);
            }
        }

        public Sound Next()
        {
            var voice = voices[next];
            next = (next + 1) % voices.Length;
            return voice;
        }

        public void Unload()
        {
            foreach (var v in voices)
            {
                UnloadSoundAlias(v);
            }
        }
    }
}
