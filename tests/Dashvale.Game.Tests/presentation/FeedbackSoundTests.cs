/*
 * Tests SoundManager's one-shot cues and the temporary lowering of the music, both against the
 * sound switch. Load wires the manager to an AudioRecorder, which reports the cues started and the
 * levels of sounding clips, and starts a looping music clip at a known volume. DuckMusic drops the
 * music at once, holds it for half the given time and raises it over the other half as the host
 * steps. Sound_On_Off flips the switch on each call, so the tests call it in pairs to return to
 * sound.
 */
using Dashvale.Engine.Audio;
using Dashvale.Game.Presentation;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Presentation;

/// <summary>The feedback cues and the music's dip under big moments, against the sound switch.</summary>
public class FeedbackSoundTests
{
    private const float Full = 0.8f;
    /// <summary>
    /// A dip takes the music to 0.3 of its normal level: 0.8 becomes 0.24.
    /// </summary>
    private const float Dipped = 0.8f * 0.3f;

    /// <summary>
    /// Built from the enum, so a cue added later is tested without a change here. It needs a clip
    /// in SoundBank.cues at the index of its enum value.
    /// </summary>
    public static TheoryData<Cue> Cues() => [.. Enum.GetValues<Cue>()];

    private static (SoundManager sound, AudioRecorder recorder, AudioClip music) Load(TestGame game)
    {
        var recorder = new AudioRecorder();
        SoundManager sound = null!;
        Stage.Load(game, s => sound = s.AddSound(recorder));
        sound.cueSource = sound.gameObject.AddComponent(new AudioSource());
        sound.cueClips = SoundBank.cues;

        // One second of silence at 44100 samples a second. It loops because some tests run longer
        // than that and still expect the recorder to list the music as sounding.
        var music = new AudioClip("music", new float[44100], 44100);
        sound.musicSource!.clip = music;
        sound.musicSource.loop = true;
        // The level a dip is measured from and has to return to.
        sound.musicSource.volume = Full;
        sound.musicSource.Play();
        return (sound, recorder, music);
    }

    [Theory]
    [MemberData(nameof(Cues))]
    public void TheSwitchSilencesEveryCue(Cue cue)
    {
        using var game = new TestGame();
        var (sound, recorder, _) = Load(game);
        var clip = SoundBank.cues[(int)cue];

        sound.PlayCue(cue);
        Assert.Equal([clip.name], recorder.OneShots);
        Assert.Equal([1f], recorder.Levels(clip));

        // Off: what is sounding drops to nothing and a new cue is not played at all.
        sound.Sound_On_Off();
        // The cue already started stays in the list at level 0: it is muted, not stopped. That is
        // why it is back at 1 after the switch is turned on again, beside the new cue at 0.5. No
        // frame is stepped in this test, so the first cue has no time to end.
        Assert.Equal([0f], recorder.Levels(clip));
        sound.PlayCue(cue);
        Assert.Single(recorder.OneShots);

        sound.Sound_On_Off();
        sound.PlayCue(cue, 0.5f);
        Assert.Equal([clip.name, clip.name], recorder.OneShots);
        Assert.Equal([1f, 0.5f], recorder.Levels(clip));
    }

    [Fact]
    public void TheMusicDipsAtOnceAndComesBackOverTheSecondHalf()
    {
        using var game = new TestGame();
        var (sound, recorder, music) = Load(game);

        sound.DuckMusic(1f);
        Assert.Equal([Dipped], recorder.Levels(music));

        var levels = new List<float>();
        // 75 frames are 1.25 s, so the one-second dip is over before the loop ends.
        for (int frame = 0; frame < 75; frame++)
        {
            game.host.Step();
            levels.Add(sound.musicSource!.volume);
        }

        // Held down for the first half, then rising steadily to exactly where it was.
        Assert.All(levels.Take(29), v => Assert.Equal(Dipped, v, 1e-4f));
        // Index 44 is the level after 45 frames, or 0.75 s, midway through the rise. A jump
        // straight back to full would fail here, as would a dip held too long.
        Assert.InRange(levels[44], Dipped + 0.1f, Full - 0.1f);
        for (int i = 30; i < levels.Count; i++)
        {
            Assert.True(levels[i] >= levels[i - 1], $"the music fell again at frame {i}");
        }

        // Compared without a tolerance: the dip must end on the original volume itself, not on a
        // sum of small steps that comes close to it.
        Assert.Equal(Full, levels[^1]);
        Assert.Equal([Full], recorder.Levels(music));
    }

    [Fact]
    public void TheMusicComesBackEvenWhileTheGameIsStopped()
    {
        using var game = new TestGame();
        var (sound, _, _) = Load(game);
        // With the time scale at 0, scaled time stands still, so the dip has to count real frame
        // time. Its 0.5 s are 30 frames, and 40 are stepped.
        game.runtime.timeScale = 0f;

        sound.DuckMusic(0.5f);
        game.host.Step(40);
        Assert.Equal(Full, sound.musicSource!.volume);
    }

    [Fact]
    public void ANewMomentDipsAgainWhileTheMusicIsComingBack()
    {
        using var game = new TestGame();
        var (sound, _, _) = Load(game);

        sound.DuckMusic(1f);
        // After 50 of the first dip's 60 frames the music is about two thirds of the way back up.
        game.host.Step(50);
        Assert.True(sound.musicSource!.volume > Dipped + 0.1f);

        // The second dip must start from the full level, not the current one: 0.3 of a
        // half-recovered volume would be lower than 0.24. For the same reason it must end at 0.8
        // and not at the level it interrupted.
        sound.DuckMusic(0.3f);
        Assert.Equal(Dipped, sound.musicSource.volume, 1e-4f);
        game.host.Step(30);
        Assert.Equal(Full, sound.musicSource.volume);
    }

    /// <summary>
    /// Off, the music stays silent whatever dips come and go; back on, it returns at the level
    /// the dip has reached, and at its full level once the dip is over.
    /// </summary>
    [Theory]
    [InlineData(true, 20, Dipped)]
    [InlineData(true, 100, Full)]
    [InlineData(false, 20, Dipped)]
    [InlineData(false, 100, Full)]
    public void TheDipNeverBringsBackMusicThatIsSwitchedOff(bool dipBeforeSwitchingOff, int framesOff, float levelWhenBackOn)
    {
        using var game = new TestGame();
        var (sound, recorder, music) = Load(game);

        if (dipBeforeSwitchingOff)
        {
            sound.DuckMusic(1f);
            sound.Sound_On_Off();
        }
        else
        {
            sound.Sound_On_Off();
            sound.DuckMusic(1f);
        }

        for (int frame = 0; frame < framesOff; frame++)
        {
            game.host.Step();
            // Checked on each frame, since the dip's own volume updates could otherwise let the
            // music through for a moment.
            Assert.Equal(0f, sound.musicSource!.volume);
        }

        Assert.Equal([0f], recorder.Levels(music));

        sound.Sound_On_Off();
        Assert.Equal(levelWhenBackOn, sound.musicSource!.volume, 1e-4f);
        game.host.Step(100);
        Assert.Equal(Full, sound.musicSource.volume);
        Assert.Equal([Full], recorder.Levels(music));
    }

    /// <summary>
    /// NaN fails every ordered comparison, so a test for "zero or less" alone would let it pass. An
    /// infinite dip would never reach its second half, and the music would stay low.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void ADipOfNoSensibleLengthLeavesTheMusicAlone(float seconds)
    {
        using var game = new TestGame();
        var (sound, _, _) = Load(game);

        sound.DuckMusic(seconds);
        game.host.Step(5);
        Assert.Equal(Full, sound.musicSource!.volume);
    }
}
