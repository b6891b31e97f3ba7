/*
 * Plays clips on a headless host stepped in frames of 1/60 s, and checks how long a source counts
 * as playing and which calls reach the audio backend. Tests that play sound create a host first,
 * put a RecordingOutput into the audio system of its runtime, and then act on an AudioSource. The
 * recorder keeps the calls as text and the last level sent for a voice, so assertions compare
 * literal strings and products of volumes. Voices are numbered from 1 within a host, main clips
 * and one-shots drawing on the same count, which is why the expected numbers depend on the order
 * of the play calls.
 */
using Dashvale.Engine.Audio;
using Dashvale.Engine.Hosting;
using Dashvale.Engine.Loop;
using Dashvale.Engine.Scene;

namespace Dashvale.Engine.Tests.Audio;

public class AudioSourceTests
{
    /// <summary>
    /// Samples per second, so a clip of 22050 samples lasts 0.5 s.
    /// </summary>
    private const int Rate = 44100;

    private static HeadlessHost NewHost() => new(new RuntimeOptions { rethrowCallbackErrors = true, persistentDataPath = Path.GetTempPath() });

    /// <summary>
    /// The samples are all zero, because only the clip's length matters here. The sample count is
    /// truncated to a whole number: 0.25 s gives 11025 samples.
    /// </summary>
    private static AudioClip Clip(string name, float seconds) => new(name, new float[(int)(seconds * Rate)], Rate);

    /// <summary>
    /// The host must exist before this runs, since the recorder goes into that host's audio system.
    /// It is installed before the source is created, so no call can be missed and the first voice
    /// recorded is 1.
    /// </summary>
    private static (AudioSource source, RecordingOutput output) NewSource(HeadlessHost host)
    {
        var output = new RecordingOutput();
        AudioSystem.Of(host.runtime).output = output;
        var source = new GameObject("speaker").AddComponent<AudioSource>();
        return (source, output);
    }

    // Frames of 1/60 s until the source stops playing, bounded so a clip that never ends fails.
    private static int FramesUntilSilent(HeadlessHost host, AudioSource source)
    {
        // A source that is already silent gives 0. One that never ends gives 1000, which no test
        // expects.
        int frames = 0;
        while (source.isPlaying && frames < 1000)
        {
            host.Step();
            frames++;
        }

        return frames;
    }

    /// <summary>
    /// The length is samples over rate, 22050 / 44100 = 0.5 s. Two clips with the same name and
    /// length still get different ids, so a name does not identify a clip. A clip with no samples
    /// and a rate of 0 is refused at construction.
    /// </summary>
    [Fact]
    public void ClipDescribesItsSamples()
    {
        var clip = new AudioClip("hit", new float[22050], Rate);
        Assert.Equal(0.5f, clip.length, 6);
        Assert.NotEqual(clip.id, Clip("hit", 0.5f).id);
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("bad", [], 0));
    }

    /// <summary>
    /// The expected count is length / pitch / time scale * 60: 0.5 s at pitch 2 gives 0.5 / 2 * 60
    /// = 15 frames, and at pitch 0.5 it gives 60.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 30)]
    [InlineData(2f, 1f, 15)]
    [InlineData(0.5f, 1f, 60)]

    // Game time, not real time: at half speed a 0.5 s clip takes 60 frames of 1/60 s.
    [InlineData(1f, 0.5f, 60)]
    public void ClipPlaysForItsLengthOverPitchInGameTime(float pitch, float timeScale, int expectedFrames)
    {
        using var host = NewHost();
        var (source, _) = NewSource(host);
        Time.timeScale = timeScale;
        source.clip = Clip("bounce", 0.5f);
        source.pitch = pitch;

        // Assigning a clip does not start it; only Play does.
        Assert.False(source.isPlaying);
        source.Play();
        Assert.Equal(expectedFrames, FramesUntilSilent(host, source));
    }

    [Fact]
    public void StoppedTimeHoldsAClipPlaying()
    {
        using var host = NewHost();
        var (source, _) = NewSource(host);
        source.clip = Clip("bounce", 0.1f);
        source.Play();

        // At scale 0 the 120 frames would be 2 s of real time, twenty times the clip's length, yet
        // they use up none of it. Once the scale is back to 1, the full 0.1 s is still needed to
        // end the clip.
        Time.timeScale = 0f;
        host.Step(120);
        Assert.True(source.isPlaying);

        Time.timeScale = 1f;
        host.Advance(0.1f);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void PitchChangedMidwayPlaysTheRestAtTheNewSpeed()
    {
        using var host = NewHost();
        var (source, output) = NewSource(host);
        source.clip = Clip("music", 1f);
        source.Play();
        host.Advance(0.5f);

        // Half the clip is left; at double speed that is a quarter of a second.
        source.pitch = 2f;
        Assert.Equal(15, FramesUntilSilent(host, source));
        // The pitch change is still the last call after the clip has ended. This shows two rules:
        // the running voice is adjusted rather than restarted, and a clip that runs out by itself
        // sends no Stop to the backend.
        Assert.Equal("SetPitch #1 2", output.calls[^1]);
    }

    [Fact]
    public void LoopingClipPlaysUntilStopped()
    {
        using var host = NewHost();
        var (source, output) = NewSource(host);
        source.clip = Clip("music", 0.5f);
        source.loop = true;
        source.volume = 0.8f;
        source.Play();

        // Ten passes of the 0.5 s clip. The call list checked below holds a single Play, so
        // repeating is left to the backend and no new voice starts for each pass.
        host.Advance(5f);
        Assert.True(source.isPlaying);

        source.Stop();
        Assert.False(source.isPlaying);
        Assert.Equal(["Play speaker#1 music 0.8 1 loop", "Stop #1"], output.calls);

        // Nothing left to stop: the backend is not asked again.
        source.Stop();
        Assert.Equal(2, output.calls.Count);
    }

    [Fact]
    public void PlayRestartsTheMainVoice()
    {
        using var host = NewHost();
        var (source, output) = NewSource(host);
        source.clip = Clip("a", 0.5f);
        source.Play();
        // Clip a has 0.1 s left here, or 6 frames. Counting 30 frames after the second Play
        // therefore proves that b starts from its beginning instead of inheriting the time already
        // played.
        host.Advance(0.4f);

        source.clip = Clip("b", 0.5f);
        source.Play();
        Assert.Equal(30, FramesUntilSilent(host, source));
        // The old voice is stopped before the new one starts, and the new one takes a fresh
        // number, so a late call for voice 1 could not touch clip b.
        Assert.Equal(["Play speaker#1 a 1 1 once", "Stop #1", "Play speaker#2 b 1 1 once"], output.calls);
    }

    [Fact]
    public void OneShotsOverlapAndKeepTheSourcePlayingUntilTheLastEnds()
    {
        using var host = NewHost();
        var (source, output) = NewSource(host);
        var hit = Clip("hit", 0.5f);
        var coin = Clip("coin", 0.25f);
        source.pitch = 1.05f;

        // Each one-shot gets a voice of its own and does not stop the one before it. The level
        // sent is the source's volume times the one-shot's scale, 1 * 0.5 for the coin, and the
        // source's pitch applies to both.
        source.PlayOneShot(hit);
        source.PlayOneShot(coin, 0.5f);
        Assert.True(source.isPlaying);
        Assert.Equal(["OneShot speaker#1 hit 1 1.05", "OneShot speaker#2 coin 0.5 1.05"], output.calls);

        // The shorter, later one-shot does not cut the longer one short: 0.5 s / 1.05 is 29 frames.
        Assert.Equal(29, FramesUntilSilent(host, source));
    }

    /// <summary>
    /// The game's "only when idle" effects ask this: a one-shot that outlasts the main clip
    /// keeps the source playing, and a main clip that outlasts a one-shot does too.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0.3f, 24)]
    [InlineData(0.5f, 0.1f, 30)]
    public void ASourceIsPlayingWhileItsClipOrAnyOneShotSounds(float clipSeconds, float oneShotSeconds, int expectedFrames)
    {
        using var host = NewHost();
        var (source, _) = NewSource(host);
        source.clip = Clip("bounce", clipSeconds);
        source.Play();
        host.Step(6);

        // The one-shot starts 0.1 s in.
        source.PlayOneShot(Clip("coin", oneShotSeconds));
        // Expected frames count from the start of the main clip, so the 6 already stepped come
        // off. In the first case the one-shot ends last, at 0.1 + 0.3 = 0.4 s or frame 24. In the
        // second it ends at 0.2 s, and the main clip runs on to frame 30.
        Assert.Equal(expectedFrames - 6, FramesUntilSilent(host, source));
    }

    [Fact]
    public void LevelChangesReachTheBackendWhileSoundingAndMuteKeepsTime()
    {
        using var host = NewHost();
        var (source, output) = NewSource(host);
        var sound = AudioSystem.Of(host.runtime);

        // Nothing sounds yet: nothing to tell.
        source.volume = 0.5f;
        Assert.Empty(output.calls);

        source.clip = Clip("music", 1f);
        source.Play();
        // Volume is clamped to 1, as the recorded "SetVolume #1 1" shows. The mutes that follow
        // are sent as level 0 and then the old level, never as a stop, so the voice keeps its
        // place in the clip.
        source.volume = 2f;
        source.mute = true;
        Assert.True(source.isPlaying);
        source.mute = false;
        sound.mute = true;
        Assert.Equal(0f, source.effectiveVolume);
        sound.mute = false;
        Assert.Equal(
            ["Play speaker#1 music 0.5 1 once", "SetVolume #1 1", "SetVolume #1 0", "SetVolume #1 1", "SetVolume #1 0", "SetVolume #1 1"],
            output.calls);

        // A source muted before it plays starts silent.
        source.mute = true;
        source.Play();
        Assert.Equal(["Stop #1", "Play speaker#2 music 0 1 once"], output.calls[^2..]);
    }

    [Fact]
    public void LevelPitchAndStopReachTheOneShotsStillSounding()
    {
        using var host = NewHost();
        var (source, output) = NewSource(host);
        var sound = AudioSystem.Of(host.runtime);
        source.clip = Clip("music", 1f);
        source.loop = true;
        source.Play();
        // This is voice 2, with a scale of 0.5 that stays with it and multiplies each later level
        // of the source.
        source.PlayOneShot(Clip("hit", 0.5f), 0.5f);
        host.Advance(0.25f);

        // Midway through the one-shot: a global mute silences it too, not only the main voice.
        sound.mute = true;
        Assert.Equal((0f, 0f), (output.levels[1], output.levels[2]));
        sound.mute = false;
        source.volume = 0.8f;
        // The one-shot follows the source's new volume through its own scale: 0.8 * 0.5 = 0.4.
        Assert.Equal((0.8f, 0.4f), (output.levels[1], output.levels[2]));
        source.pitch = 2f;
        Assert.Equal(["SetPitch #1 2", "SetPitch #2 2"], output.calls[^2..]);

        // Long over, the one-shot is no longer told anything.
        host.Advance(1f);
        // Remembers where the list stands, so that only calls made after the one-shot has run out
        // are compared.
        int before = output.calls.Count;
        source.volume = 0.5f;
        Assert.Equal(["SetVolume #1 0.5"], output.calls[before..]);

        source.PlayOneShot(Clip("coin", 0.5f));
        // Stop ends the main voice and the one-shots still sounding. The finished voice 2 gets no
        // call, and the coin is voice 3.
        source.Stop();
        Assert.Equal(["Stop #1", "Stop #3"], output.calls[^2..]);
    }

    /// <summary>The music and effects levels reach what is sounding and what starts later, each only its own group.</summary>
    [Fact]
    public void GroupLevelsScaleOnlyTheirOwnSources()
    {
        using var host = NewHost();
        var (effects, output) = NewSource(host);
        var sound = AudioSystem.Of(host.runtime);
        // The fields are set before the component is added, so the source joins the scene already
        // in the music group. The other source keeps the default group, which follows the effects
        // level.
        var music = new GameObject("music").AddComponent(new AudioSource { group = AudioGroup.Music, volume = 0.5f, clip = Clip("music", 1f), loop = true });
        music.Play();
        effects.volume = 0.5f;
        effects.PlayOneShot(Clip("hit", 0.5f), 0.5f);

        sound.musicVolume = 0.5f;
        // Music is now 0.5 volume * 0.5 group level = 0.25. The effect stays at 0.5 volume * 0.5
        // scale = 0.25, because its group was not touched.
        Assert.Equal((0.25f, 0.25f), (output.levels[1], output.levels[2]));
        sound.effectsVolume = 0.5f;
        Assert.Equal((0.25f, 0.125f), (output.levels[1], output.levels[2]));

        // Started under a lowered level, a voice starts at it; out-of-range levels are clamped.
        effects.PlayOneShot(Clip("coin", 0.5f));
        Assert.Equal(0.25f, output.levels[3]);
        // A level above 1 becomes 1 and NaN becomes 0, so the music falls silent while the two
        // one-shots return to 0.25 and 0.5.
        sound.effectsVolume = 7f;
        sound.musicVolume = float.NaN;
        Assert.Equal((1f, 0f), (sound.effectsVolume, sound.musicVolume));
        Assert.Equal((0f, 0.25f, 0.5f), (output.levels[1], output.levels[2], output.levels[3]));

        // A mute still wins over any level, and a source moved to the other group takes its level at once.
        sound.musicVolume = 0.5f;
        effects.group = AudioGroup.Music;
        // The one-shots already sounding follow their source into the new group: 0.5 * 0.5 * 0.5 =
        // 0.125 for the hit and 0.5 * 0.5 = 0.25 for the coin.
        Assert.Equal((0.125f, 0.25f), (output.levels[2], output.levels[3]));
        sound.mute = true;
        Assert.Equal(0f, music.effectiveVolume);
        Assert.All(output.levels.Values, level => Assert.Equal(0f, level));
    }

    [Fact]
    public void DisablingOrDestroyingSilencesTheSource()
    {
        using var host = NewHost();
        var (source, output) = NewSource(host);
        source.clip = Clip("music", 1f);
        source.loop = true;
        source.Play();

        source.enabled = false;
        Assert.False(source.isPlaying);
        Assert.Equal("Stop #1", output.calls[^1]);

        // A disabled source does not play; the log says why.
        source.Play();
        // Still only the first Play and its Stop. The refused Play takes no voice number either,
        // which is why the one-shot further down is voice 2.
        Assert.Equal(2, output.calls.Count);
        Assert.Contains(host.log.Entries, e => e.Level == Diagnostics.LogLevel.Warning && e.Text.Contains("disabled"));

        source.enabled = true;
        source.PlayOneShot(Clip("hit", 1f));
        Component.Destroy(source.gameObject);
        // The frame lets the destruction take effect before the calls are checked.
        host.Step();
        Assert.Equal("Stop #2", output.calls[^1]);

        // A global mute after the source is gone reaches nothing.
        int before = output.calls.Count;
        AudioSystem.Of(host.runtime).mute = true;
        Assert.Equal(before, output.calls.Count);
    }

    [Fact]
    public void PlayOnAwakeStartsWhenTheSceneWakes()
    {
        using var host = NewHost();
        var output = new RecordingOutput();
        AudioSystem.Of(host.runtime).output = output;
        AudioSource music = null!;
        var clip = Clip("music", 1f);
        // The sources are built inside the load callback with their fields already set, because
        // waking reads the clip and playOnAwake. The second source leaves playOnAwake at its
        // default and must add no call.
        host.Load("test", () =>
        {
            music = new GameObject("music").AddComponent(new AudioSource { clip = clip, loop = true, playOnAwake = true, volume = 0.8f });
            new GameObject("quiet").AddComponent(new AudioSource { clip = clip });
        });

        Assert.True(music.isPlaying);
        Assert.Equal(["Play music#1 music 0.8 1 loop"], output.calls);
    }

    [Fact]
    public void MissingClipIsLoggedNotPlayed()
    {
        using var host = NewHost();
        var (source, output) = NewSource(host);
        // Playing without a clip is a warning, not an exception, and nothing reaches the backend.
        source.Play();
        Assert.False(source.isPlaying);
        Assert.Empty(output.calls);
        Assert.Contains(host.log.Entries, e => e.Level == Diagnostics.LogLevel.Warning && e.Text.Contains("no clip"));
    }

    // Every call as text, and each voice's level as a mixer would hold it.
    private sealed class RecordingOutput : IAudioOutput
    {
        /// <summary>
        /// Numbers are formatted with the invariant culture, so the expected strings hold on
        /// machines that write decimals with a comma.
        /// </summary>
        public readonly List<string> calls = [];
        /// <summary>
        /// Keyed by voice number. An entry goes away only through Stop, so a voice that ran out by
        /// itself keeps its last level here.
        /// </summary>
        public readonly Dictionary<int, float> levels = [];

        public void Play(AudioSource source, int voice, AudioClip clip, float volume, float pitch, bool loop)
        {
            levels[voice] = volume;
            calls.Add(FormattableString.Invariant($"Play {source.name}#{voice} {clip.name} {volume} {pitch} {(loop ? "loop" : "once")}"));
        }

        public void PlayOneShot(AudioSource source, int voice, AudioClip clip, float volume, float pitch)
        {
            levels[voice] = volume;
            calls.Add(FormattableString.Invariant($"OneShot {source.name}#{voice} {clip.name} {volume} {pitch}"));
        }

        public void Stop(int voice)
        {
            levels.Remove(voice);
            calls.Add("Stop #" + voice);
        }

        public void SetVolume(int voice, float volume)
        {
            levels[voice] = volume;
            calls.Add(FormattableString.Invariant($"SetVolume #{voice} {volume}"));
        }

        /// <summary>
        /// Pitch is kept only in the text log; no test looks it up by voice.
        /// </summary>
        public void SetPitch(int voice, float pitch) => calls.Add(FormattableString.Invariant($"SetPitch #{voice} {pitch}"));
    }
}
