/*
 * Checks the generated sound clips sample by sample, with no playback. A table gathers the effects
 * and the single clips by name, and the theories draw their cases from its keys, so a new effect
 * comes under the general checks as soon as it is in the bank. Effects are also looked up by id,
 * and the music loop has its own tests for level, seam and repeatability.
 */
using Dashvale.Engine.Audio;
using Dashvale.Game.Presentation;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Scene;

public class SoundBankTests
{
    /// <summary>
    /// ToDictionary throws on a repeated key, so two clips sharing a name fail the tests that use
    /// this table.
    /// </summary>
    private static readonly Dictionary<string, AudioClip> Clips = SoundBank.effects
        .Append(SoundBank.music)
        .Append(SoundBank.click)
        .Append(SoundBank.musicalPop)
        .Append(SoundBank.beep)
        .ToDictionary(c => c.name);

    public static TheoryData<string> ClipNames() => [.. Clips.Keys];

    // The music loops; every other clip plays once from start to end.
    public static TheoryData<string> OneShotNames() => [.. Clips.Keys.Where(n => n != SoundBank.music.name)];

    [Theory]
    [MemberData(nameof(ClipNames))]
    public void EveryClipIsAudibleAndNeverClips(string name)
    {
        var clip = Clips[name];
        Assert.Equal(44100, clip.sampleRate);
        Assert.All(clip.samples, s => Assert.True(float.IsFinite(s) && MathF.Abs(s) <= 1f, $"{name} has a sample of {s}"));
        Assert.True(Peak(clip) > 0.1f, $"{name} is nearly silent");
    }

    /// <summary>The game plays effects by these ids, so their order is part of the contract.</summary>
    [Theory]
    [InlineData(SoundId.BallBounce, "ball_bounce_a", 0.12f, 0.2f)]
    [InlineData(SoundId.BallBounceAlt, "ball_bounce_b", 0.12f, 0.2f)]
    [InlineData(SoundId.Whoosh, "whoosh", 0.2f, 0.8f)]
    [InlineData(SoundId.CoinCollected, "coin", 0.15f, 0.35f)]
    [InlineData(SoundId.CharacterHit, "hit", 0.25f, 0.45f)]
    [InlineData(SoundId.SpecialBallFired, "sniper_shot", 0.35f, 0.65f)]
    [InlineData(SoundId.ProductSelected, "product_tick", 0.04f, 0.12f)]
    public void EffectsSitAtTheirIdsWithShortLengthsAndEvenLoudness(int id, string name, float shortest, float longest)
    {
        // An effect added to the bank without raising the count, or the reverse, fails here on
        // each row.
        Assert.Equal(SoundId.Count, SoundBank.effects.Length);
        var clip = SoundBank.effects[id];
        Assert.Equal(name, clip.name);
        Assert.InRange(clip.length, shortest, longest);
        Assert.InRange(Peak(clip), 0.7f, 0.9f);
    }

    /// <summary>A one-shot that starts or stops away from zero clicks when it plays.</summary>
    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void OneShotsStartAndEndInSilence(string name)
    {
        var clip = Clips[name];
        Assert.True(MathF.Abs(clip.samples[0]) < 1e-3f, $"{name} starts at {clip.samples[0]}");
        Assert.True(MathF.Abs(clip.samples[^1]) < 1e-3f, $"{name} ends at {clip.samples[^1]}");
        Assert.InRange(clip.length, 0.02f, 0.8f);
    }

    [Fact]
    public void TheTwoBouncesSoundDifferent()
    {
        var (a, b) = (SoundBank.effects[SoundId.BallBounce], SoundBank.effects[SoundId.BallBounceAlt]);
        Assert.NotEqual(a.samples.Length, b.samples.Length);
        // Different lengths alone could be one sound cut short, so the first 2000 samples, about
        // 45 ms at 44100 per second, must differ too.
        Assert.NotEqual(a.samples.Take(2000), b.samples.Take(2000));
    }

    [Fact]
    public void MusicIsAQuietLoopWithoutASeam()
    {
        var s = SoundBank.music.samples;
        Assert.InRange(SoundBank.music.length, 16f, 24f);
        Assert.InRange(Peak(SoundBank.music), 0.2f, 0.5f);

        // The jump from the last sample back to the first is no bigger than an ordinary step.
        float typical = 0f;
        for (int i = 1; i < s.Length; i++)
        {
            typical += MathF.Abs(s[i] - s[i - 1]);
        }

        typical /= s.Length - 1;
        float seam = MathF.Abs(s[^1] - s[0]);
        // With a typical step of 0.005 the seam must stay under 0.02; once the typical step passes
        // 0.0075 the fixed limit of 0.03 is the tighter one.
        Assert.True(seam < 0.03f && seam < typical * 4f, $"the loop jumps by {seam} where a step is typically {typical}");
    }

    [Fact]
    public void MusicIsTheSameEveryTimeItIsMade()
    {
        // Renders the loop afresh and compares it sample for sample, so anything random or
        // time-dependent in it fails.
        Assert.Equal(SoundBank.music.samples, MusicLoop.Render());
    }

    /// <summary>
    /// Negative swings count as well: samples of 0.2 and -0.8 peak at 0.8. An empty clip makes Max
    /// throw.
    /// </summary>
    private static float Peak(AudioClip clip) => clip.samples.Max(MathF.Abs);
}
