/*
 * Runs SoundManager against an AudioRecorder in place of a real audio output. Load builds the
 * stage and returns both, then the tests play effects, advance the game's clock where a clip has
 * to end, and read back what the recorder got. OneShots and Singles list the clips started, while
 * Levels gives the volume of what is sounding now, one value for each playing instance of a clip.
 */
using Dashvale.Engine.Audio;
using Dashvale.Engine.Storage;
using Dashvale.Game.Platform;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Tests.Presentation;

/// <summary>Effects by id, the one-at-a-time rule for bounces, and the sound switch.</summary>
public class SoundTests
{
    private static (SoundManager sound, AudioRecorder recorder) Load(TestGame game)
    {
        var recorder = new AudioRecorder();
        SoundManager sound = null!;
        Stage.Load(game, s => sound = s.AddSound(recorder));
        return (sound, recorder);
    }

    [Fact]
    public void OneShotsInTheSameFrameAllSound()
    {
        using var game = new TestGame();
        var (sound, recorder) = Load(game);

        sound.PlaySound(3);
        sound.PlaySound(4);
        sound.PlaySound(3);

        // In call order, with clip 3 listed twice: a repeat within the frame is neither merged nor
        // dropped.
        Assert.Equal(["clip 3", "clip 4", "clip 3"], recorder.OneShots);
    }

    [Fact]
    public void ASingleEffectWaitsUntilTheOutputIsFree()
    {
        using var game = new TestGame();
        var (sound, recorder) = Load(game);

        sound.PlaySingle(0, true);
        // Dropped, not queued: clip 1 is first heard when it is asked for again below, once the
        // output is free.
        sound.PlaySingle(1, true);
        Assert.Equal(["clip 0"], recorder.Singles);
        // Passing true varies the pitch within 5 percent of normal; passing false, as further
        // down, leaves the pitch as it was.
        Assert.InRange(sound.effectsSources!.pitch, 0.95f, 1.05f);
        Assert.Same(sound.soundsClip[0], sound.effectsSources.clip);

        // A one-shot keeps the output busy too.
        game.host.Advance(0.15f);
        sound.PlaySound(5);
        sound.PlaySingle(1, false);
        Assert.Equal(["clip 0"], recorder.Singles);

        game.host.Advance(0.15f);
        float pitch = sound.effectsSources.pitch;
        sound.PlaySingle(1, false);
        Assert.Equal(["clip 0", "clip 1"], recorder.Singles);
        Assert.Equal(pitch, sound.effectsSources.pitch);
    }

    [Fact]
    public void TheSwitchSilencesBothOutputsAndRestoresThemToFixedLevels()
    {
        using var game = new TestGame();
        var (sound, recorder) = Load(game);

        sound.Sound_On_Off();
        Assert.False(sound.sound_on);
        Assert.Equal((0f, 0f), (sound.musicSource!.volume, sound.effectsSources!.volume));
        Assert.Same(sound.sound_offIco, sound.soundButtonIco!.sprite);

        // Off, bounces are skipped; one-shots still go out, silent through the volume.
        sound.PlaySingle(0, true);
        sound.PlaySound(3);
        Assert.Empty(recorder.Singles);
        Assert.Equal(["clip 3"], recorder.OneShots);

        sound.Sound_On_Off();
        Assert.True(sound.sound_on);
        // The switch sets these levels itself and does not remember the volumes in use before it
        // was turned off.
        Assert.Equal((0.8f, 1f), (sound.musicSource.volume, sound.effectsSources.volume));
        Assert.Same(sound.sound_onIco, sound.soundButtonIco.sprite);
    }

    [Fact]
    public void TheSwitchSilencesEffectsAlreadySounding()
    {
        using var game = new TestGame();
        var (sound, recorder) = Load(game);
        var music = sound.musicSource!;
        // The samples are all zero, yet 0.8 is expected below: Levels reports the volume applied,
        // not the signal. Looping keeps the clip sounding for as long as the test reads it.
        music.clip = new AudioClip("music", new float[44100], 44100);
        music.loop = true;
        music.Play();

        // Two overlapping hits, the first halfway through.
        var hit = sound.soundsClip[SoundId.CharacterHit];
        sound.PlaySound(SoundId.CharacterHit);
        game.host.Advance(0.05f);
        sound.PlaySound(SoundId.CharacterHit);

        sound.Sound_On_Off();
        // Two values because both hits are still playing. A volume change must reach instances
        // already started, not just later ones.
        Assert.Equal([0f, 0f], recorder.Levels(hit));
        Assert.Equal([0f], recorder.Levels(music.clip));

        sound.Sound_On_Off();
        Assert.Equal([1f, 1f], recorder.Levels(hit));
        Assert.Equal([0.8f], recorder.Levels(music.clip));
    }

    /// <summary>The player's levels from Desktop.txt scale what the switch sets, the music by one and every effect by the other.</summary>
    [Fact]
    public void ThePlayersLevelsReachWhatTheBackendPlays()
    {
        using var game = new TestGame();
        // Written before Load, so that the player's levels are there when the sound is set up.
        File.WriteAllText(game.dataPath + "/Desktop.txt", "sound.musicVolume : 0.5 : System.Single ; sound.effectsVolume : 0.25 : System.Single");
        var (sound, recorder) = Load(game);
        var music = sound.musicSource!;
        music.clip = new AudioClip("music", new float[44100], 44100);
        music.loop = true;
        music.Play();
        var hit = sound.soundsClip[SoundId.CharacterHit];
        // The clock is not advanced after this, so the hit is still sounding at every check below;
        // once it ended, Levels would have no value for it.
        sound.PlaySound(SoundId.CharacterHit);

        // The scene's own volumes (0.5 and 0.3) times the levels.
        Assert.Equal([0.25f], recorder.Levels(music.clip));
        // 0.3 x 0.25 = 0.075 for the effect, beside 0.5 x 0.5 = 0.25 for the music.
        Assert.Equal(0.075f, recorder.Levels(hit).Single(), 6);

        // The effects level of 2 is cut to 1, so the hit plays at 0.3 x 1 = 0.3 and not at 0.6.
        sound.SetLevels(1f, 2f);
        Assert.Equal([0.5f], recorder.Levels(music.clip));
        Assert.Equal([0.3f], recorder.Levels(hit));
        // A new store reads the file again, which shows that SetLevels has already saved, and that
        // it saved the limited 1 and not the 2 passed in.
        Assert.Equal(new DesktopOptions(true, 1f, 1f, false), DesktopOptions.Read(new PreferenceStore(game.dataPath + "/Desktop.txt")));

        // The switch still silences all of it and brings back its fixed levels, now under the player's.
        sound.SetLevels(0.5f, 0.5f);
        sound.Sound_On_Off();
        Assert.Equal([0f, 0f], recorder.Levels(music.clip).Concat(recorder.Levels(hit)));
        sound.Sound_On_Off();
        // The switch's 0.8 and 1 replace the scene's 0.5 and 0.3, then the player's 0.5 scales
        // them: 0.8 x 0.5 = 0.4 and 1 x 0.5 = 0.5.
        Assert.Equal([0.4f, 0.5f], recorder.Levels(music.clip).Concat(recorder.Levels(hit)));
    }
}
