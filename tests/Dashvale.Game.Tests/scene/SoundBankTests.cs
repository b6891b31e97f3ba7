using Dashvale.Engine.Audio;
using Dashvale.Game.Presentation;
using Dashvale.Game.Scene;

namespace Dashvale.Game.Tests.Scene;

public class SoundBankTests
{
    private static readonly Dictionary<string, AudioClip> Clips = SoundBank.effects
        .Concat(SoundBank.cues)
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
        Assert.Equal(clip.sampleCount, clip.samples.Length);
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

    /// <summary>
    /// Other parts of the game play the cues by these ids. The cues sit under the effects, and the
    /// ones heard again and again stay short and quiet.
    /// </summary>
    [Theory]
    [InlineData(Cue.NearMiss, "cue_near_miss", 0.2f, 0.45f, 0.45f, 0.7f)]
    [InlineData(Cue.Point, "cue_point", 0.03f, 0.1f, 0.15f, 0.4f)]
    [InlineData(Cue.NewBest, "cue_new_best", 0.8f, 1f, 0.6f, 0.8f)]
    [InlineData(Cue.CountTick, "cue_count_tick", 0.015f, 0.05f, 0.1f, 0.3f)]
    [InlineData(Cue.ButtonPress, "cue_button", 0.03f, 0.1f, 0.2f, 0.5f)]
    [InlineData(Cue.PanelOpen, "cue_panel_open", 0.1f, 0.3f, 0.25f, 0.55f)]
    [InlineData(Cue.PanelClose, "cue_panel_close", 0.1f, 0.3f, 0.25f, 0.55f)]
    [InlineData(Cue.SniperSting, "cue_sniper_sting", 0.6f, 0.8f, 0.6f, 0.8f)]
    [InlineData(Cue.Impact, "cue_impact", 0.25f, 0.5f, 0.15f, 0.4f)]
    [InlineData(Cue.Fall, "cue_fall", 0.5f, 0.7f, 0.35f, 0.6f)]
    [InlineData(Cue.Warning, "cue_warning", 0.05f, 0.15f, 0.15f, 0.4f)]
    public void CuesSitAtTheirIdsUnderTheEffects(Cue cue, string name, float shortest, float longest, float quietest, float loudest)
    {
        Assert.Equal(Enum.GetValues<Cue>().Length, SoundBank.cues.Length);
        var clip = SoundBank.cues[(int)cue];
        Assert.Equal(name, clip.name);
        Assert.InRange(clip.length, shortest, longest);
        Assert.InRange(Peak(clip), quietest, loudest);
    }

    /// <summary>A ball hit starts the hit effect and the impact cue on the same frame: their sum must not clip.</summary>
    [Fact]
    public void TheHitAndItsImpactTogetherStayUnderFullScale()
    {
        var hit = Clips["hit"].samples;
        var impact = SoundBank.cues[(int)Cue.Impact].samples;
        float peak = 0f;
        for (int i = 0; i < Math.Max(hit.Length, impact.Length); i++)
        {
            float sum = (i < hit.Length ? hit[i] : 0f) + (i < impact.Length ? impact[i] : 0f);
            peak = MathF.Max(peak, MathF.Abs(sum));
        }

        Assert.True(peak <= 1f, $"hit and impact together peak at {peak}");
    }

    /// <summary>No cue borrows another sound: each is heard as its own event.</summary>
    [Fact]
    public void EveryCueIsASoundOfItsOwn()
    {
        var others = Clips.Values.Where(c => c != SoundBank.music).ToList();
        foreach (var cue in SoundBank.cues)
        {
            Assert.All(others.Where(o => o != cue), o => Assert.False(o.samples.AsSpan().SequenceEqual(cue.samples), $"{cue.name} sounds just like {o.name}"));
        }
    }

    /// <summary>A one-shot that starts or stops away from zero clicks when it plays.</summary>
    [Theory]
    [MemberData(nameof(OneShotNames))]
    public void OneShotsStartAndEndInSilence(string name)
    {
        var clip = Clips[name];
        Assert.True(MathF.Abs(clip.samples[0]) < 1e-3f, $"{name} starts at {clip.samples[0]}");
        Assert.True(MathF.Abs(clip.samples[^1]) < 1e-3f, $"{name} ends at {clip.samples[^1]}");
        Assert.InRange(clip.length, 0.02f, 1f);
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
