using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Dashvale.Engine.Audio;
using Dashvale.Engine.Diagnostics;
using Dashvale.Engine.Loop;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Dashvale.Desktop;

/// <summary>
/// Plays the game's audio voices through raylib. Each clip is loaded once and played through a
/// few aliases of it, so starts of the same clip overlap; every voice keeps its alias until it
/// ends, so level and pitch changes reach one-shots as well as main voices. Looping voices
/// (the music) are streamed instead: the stream wraps from the last sample to the first while
/// it fills its buffer, so the loop has no seam. Without a sound device the game stays silent
/// and says so once.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    // Enough for a burst of coins or bounces of one clip; past it the oldest start makes way.
    private const int VoicesPerClip = 8;

    // Frames in each half of a stream's buffer (about 0.37 s at 44.1 kHz), so even the slow first frames, which
    // make every texture, cannot starve the music. Volume and pitch apply as it is mixed, so a long buffer delays neither.
    private const int StreamBufferFrames = 16384;

    /// <summary>Said once when there is no sound device; a window-only line, which replays leave out of their comparison.</summary>
    public const string NoDeviceMessage = "No sound device was found: the game runs silent.";

    private readonly Dictionary<int, Sound> clips = [];
    private readonly Dictionary<int, List<Slot>> slotsByClip = [];
    private readonly Dictionary<int, Slot> voices = [];
    private readonly Dictionary<int, Music> streams = [];
    private readonly Dictionary<int, (IntPtr data, int size)> wavs = [];
    private readonly bool ready;
    private long starts;

    private RaylibAudio(bool ready)
    {
        this.ready = ready;
    }

    /// <summary>True when a sound device was found, so clips will be played.</summary>
    public bool isReady => ready;

    /// <summary>Opens the sound device and, if there is one, routes the runtime's audio to it.</summary>
    public static RaylibAudio Open(GameRuntime runtime)
    {
        NativeLogs.QuietAlsa();
        InitAudioDevice();
        bool ready = IsAudioDeviceReady();
        var audio = new RaylibAudio(ready);
        if (ready)
        {
            SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            AudioSystem.Of(runtime).output = audio;
        }
        else
        {
            Debug.LogWarning(NoDeviceMessage);
        }

        return audio;
    }

    public void Play(AudioSource source, int voice, AudioClip clip, float volume, float pitch, bool loop)
    {
        if (loop)
        {
            StartStream(voice, clip, volume, pitch);
        }
        else
        {
            StartSound(voice, clip, volume, pitch);
        }
    }

    public void PlayOneShot(AudioSource source, int voice, AudioClip clip, float volume, float pitch) =>
        StartSound(voice, clip, volume, pitch);

    public void Stop(int voice)
    {
        if (streams.Remove(voice, out var music))
        {
            StopMusicStream(music);
            UnloadMusicStream(music);
        }
        else if (voices.Remove(voice, out var slot))
        {
            StopSound(slot.sound);
            slot.voice = 0;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (streams.TryGetValue(voice, out var music))
        {
            SetMusicVolume(music, volume);
        }
        else if (voices.TryGetValue(voice, out var slot))
        {
            SetSoundVolume(slot.sound, volume);
        }
    }

    public void SetPitch(int voice, float pitch)
    {
        if (streams.TryGetValue(voice, out var music))
        {
            SetMusicPitch(music, pitch);
        }
        else if (voices.TryGetValue(voice, out var slot))
        {
            SetSoundPitch(slot.sound, pitch);
        }
    }

    /// <summary>Tops up the streamed voices; call once a frame.</summary>
    public void Update()
    {
        foreach (var music in streams.Values)
        {
            UpdateMusicStream(music);
        }
    }

    public void Dispose()
    {
        if (!ready)
        {
            return;
        }

        foreach (var music in streams.Values)
        {
            StopMusicStream(music);
            UnloadMusicStream(music);
        }

        streams.Clear();
        foreach (var slots in slotsByClip.Values)
        {
            foreach (var slot in slots)
            {
                UnloadSoundAlias(slot.sound);
            }
        }

        foreach (var sound in clips.Values)
        {
            UnloadSound(sound);
        }

        // The streams read these in place, so they go only after every stream is unloaded.
        foreach (var (data, _) in wavs.Values)
        {
            NativeMemory.Free((void*)data);
        }

        wavs.Clear();
        CloseAudioDevice();
    }

    private void StartSound(int voice, AudioClip clip, float volume, float pitch)
    {
        if (!ready)
        {
            return;
        }

        var slot = TakeSlot(clip);
        if (slot == null)
        {
            return;
        }

        slot.voice = voice;
        slot.start = ++starts;
        voices[voice] = slot;
        SetSoundVolume(slot.sound, volume);
        SetSoundPitch(slot.sound, pitch);
        PlaySound(slot.sound);
    }

    private void StartStream(int voice, AudioClip clip, float volume, float pitch)
    {
        if (!ready)
        {
            return;
        }

        var (data, size) = WavFor(clip);
        using var fileType = ".wav".ToUtf8Buffer();
        var music = LoadMusicStreamFromMemory(fileType.AsPointer(), (byte*)data, size);
        if (!IsMusicValid(music))
        {
            Debug.LogWarning("The sound " + clip.name + " could not be streamed.");
            return;
        }

        music.Looping = true;
        streams[voice] = music;
        SetMusicVolume(music, volume);
        SetMusicPitch(music, pitch);
        PlayMusicStream(music);

        // Fill the buffer now, so the music starts with sound rather than a buffer of silence.
        UpdateMusicStream(music);
    }

    // An alias of the clip that is free: idle, finished, or else the one started longest ago.
    private Slot? TakeSlot(AudioClip clip)
    {
        var sound = SoundFor(clip);
        if (!IsSoundValid(sound))
        {
            return null;
        }

        if (!slotsByClip.TryGetValue(clip.id, out var slots))
        {
            slots = [];
            slotsByClip[clip.id] = slots;
        }

        Slot? free = null;
        Slot? oldest = null;
        foreach (var slot in slots)
        {
            if (slot.voice == 0 || !IsSoundPlaying(slot.sound))
            {
                free = slot;
                break;
            }

            if (oldest == null || slot.start < oldest.start)
            {
                oldest = slot;
            }
        }

        if (free == null && slots.Count < VoicesPerClip)
        {
            free = new Slot(LoadSoundAlias(sound));
            slots.Add(free);
        }

        var pick = free ?? oldest!;
        if (pick.voice != 0)
        {
            voices.Remove(pick.voice);
            StopSound(pick.sound);
            pick.voice = 0;
        }

        return pick;
    }

    private Sound SoundFor(AudioClip clip)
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

    /// <summary>The clip as a 16-bit mono WAV file in native memory, which a stream reads in place while it plays.</summary>
    private (IntPtr data, int size) WavFor(AudioClip clip)
    {
        if (wavs.TryGetValue(clip.id, out var wav))
        {
            return wav;
        }

        const int HeaderBytes = 44;
        int dataBytes = clip.samples.Length * 2;
        int size = HeaderBytes + dataBytes;
        var data = (IntPtr)NativeMemory.Alloc((nuint)size);
        var bytes = new Span<byte>((void*)data, size);
        "RIFF"u8.CopyTo(bytes);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[4..], size - 8);
        "WAVEfmt "u8.CopyTo(bytes[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes[22..], 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[24..], clip.sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[28..], clip.sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes[34..], 16);
        "data"u8.CopyTo(bytes[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(bytes[40..], dataBytes);
        var pcm = bytes[HeaderBytes..];
        for (int i = 0; i < clip.samples.Length; i++)
        {
            float s = Math.Clamp(clip.samples[i], -1f, 1f);
            BinaryPrimitives.WriteInt16LittleEndian(pcm[(i * 2)..], (short)MathF.Round(s * short.MaxValue));
        }

        wav = (data, size);
        wavs[clip.id] = wav;
        return wav;
    }

    /// <summary>One alias of a clip and the voice it plays (0: none).</summary>
    private sealed class Slot(Sound sound)
    {
        public Sound sound { get; } = sound;

        public int voice { get; set; }

        public long start { get; set; }
    }
}
