using Dashvale.Engine.Audio;
using Dashvale.Game.Presentation;

namespace Dashvale.Game.Scene;

/// <summary>
/// Every sound of the game: mono, 44.1 kHz, within -1..1. Noise comes from fixed seeds, so the
/// sounds are the same on every run. Each is synthesized when its samples are first read, or on
/// the pool's threads after <see cref="Prepare"/>; a run without sound never makes them. The
/// game keeps time with their lengths, which are declared here and checked when made.
/// </summary>
public static class SoundBank
{
    public const int SampleRate = Synth.Rate;

    private const float EffectPeak = 0.82f;

    /// <summary>The effect clips, in the order of their <see cref="SoundId"/>s.</summary>
    public static readonly AudioClip[] effects =
    [
        Clip("ball_bounce_a", 0.16f, () => MakeBounce(0.16f, 250f, 92f, 11u)),
        Clip("ball_bounce_b", 0.14f, () => MakeBounce(0.14f, 300f, 112f, 23u)),
        Clip("whoosh", 0.45f, MakeWhoosh),
        Clip("coin", 0.26f, MakeCoin),
        Clip("hit", 0.35f, MakeHit),
        Clip("sniper_shot", 0.5f, MakeShot),
        Clip("product_tick", 0.08f, MakeTick),
    ];

    /// <summary>The feedback sounds, in the order of <see cref="Cue"/>.</summary>
    public static readonly AudioClip[] cues =
    [
        Clip("cue_near_miss", 0.18f, MakePop),
        Clip("cue_point", 0.045f, MakeClick),
        Clip("cue_new_best", 0.18f, MakePop),
        Clip("cue_count_tick", 0.045f, MakeClick),
        Clip("cue_button", 0.045f, MakeClick),
        Clip("cue_panel_open", 0.16f, MakeBeep),
        Clip("cue_panel_close", 0.16f, MakeBeep),
        Clip("cue_sniper_sting", 0.16f, MakeBeep),
        Clip("cue_impact", 0.35f, MakeHit),
        Clip("cue_fall", 0.45f, MakeWhoosh),
        Clip("cue_warning", 0.16f, MakeBeep),
    ];

    /// <summary>The looping background tune; its last sample flows into its first.</summary>
    public static readonly AudioClip music = new("music", MusicLoop.Length, SampleRate, MusicLoop.Render);

    public static readonly AudioClip click = Clip("ui_click", 0.045f, MakeClick);

    public static readonly AudioClip musicalPop = Clip("ui_pop", 0.18f, MakePop);

    public static readonly AudioClip beep = Clip("ui_beep", 0.16f, MakeBeep);

    /// <summary>Starts synthesizing every sound on the pool's threads, so they are ready by the time they play.</summary>
    public static void Prepare()
    {
        // The longest first, so it is not left to run alone at the end.
        music.Prepare();
        foreach (var clip in effects)
        {
            clip.Prepare();
        }

        foreach (var clip in cues)
        {
            clip.Prepare();
        }

        click.Prepare();
        musicalPop.Prepare();
        beep.Prepare();
    }

    // The length is the one Synth.Buffer gives the recipe's seconds.
    private static AudioClip Clip(string name, float seconds, Func<float[]> make, float peak = EffectPeak) =>
        new(name, (int)MathF.Round(seconds * Synth.Rate), SampleRate, () =>
        {
            var samples = make();
            Synth.FadeEdges(samples);
            Synth.Normalize(samples, peak);
            return samples;
        });

    /// <summary>A rubbery bounce: a dropping, slightly wobbling tone over a tiny slap of noise.</summary>
    private static float[] MakeBounce(float seconds, float from, float to, uint seed)
    {
        var s = Synth.Buffer(seconds);
        var noise = new Noise(seed);
        float phase = 0f, slap = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float wobble = 1f + (0.07f * MathF.Sin(MathF.Tau * 26f * t) * MathF.Exp(-t / 0.05f));
            float f = (to + ((from - to) * MathF.Exp(-t / 0.035f))) * wobble;
            phase += MathF.Tau * f / Synth.Rate;
            float tone = MathF.Sin(phase) + (0.22f * MathF.Sin(2f * phase));
            slap += 0.25f * (noise.Next() - slap);
            s[i] = (tone * Synth.Envelope(t, 0.003f, seconds * 0.3f)) + (0.45f * slap * Synth.Envelope(t, 0.0005f, 0.008f));
        }

        Synth.SoftClip(s, 1.4f);
        return s;
    }

    private static float[] MakeWhoosh()
    {
        const float seconds = 0.45f;
        var s = Synth.Buffer(seconds);
        var noise = new Noise(31u);
        var band = new BandPass(2.2f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float u = t / seconds;
            float centre = 350f + (2600f * MathF.Sin(MathF.PI * MathF.Pow(u, 0.8f)));
            float env = MathF.Pow(MathF.Sin(MathF.PI * u), 2f);
            s[i] = band.Next(noise.Next(), centre) * env;
        }

        return s;
    }

    /// <summary>Two bright bell notes a fifth apart.</summary>
    private static float[] MakeCoin()
    {
        var s = Synth.Buffer(0.26f);
        foreach (var (start, freq, decay) in new[] { (0f, 1046.5f, 0.06f), (0.07f, 1568f, 0.09f) })
        {
            for (int i = (int)(start * Synth.Rate); i < s.Length; i++)
            {
                float t = (i / (float)Synth.Rate) - start;
                float ph = MathF.Tau * freq * t;
                float v = MathF.Sin(ph) + (0.3f * MathF.Sin(2f * ph)) + (0.12f * MathF.Sin(3.01f * ph) * MathF.Exp(-t / 0.03f));
                s[i] += 0.5f * v * Synth.Envelope(t, 0.0015f, decay);
            }
        }

        return s;
    }

    /// <summary>A thump with a noisy smack on top.</summary>
    private static float[] MakeHit()
    {
        var s = Synth.Buffer(0.35f);
        var noise = new Noise(47u);
        float phase = 0f, smack = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float f = 42f + (130f * MathF.Exp(-t / 0.04f));
            phase += MathF.Tau * f / Synth.Rate;
            float thud = MathF.Sin(phase) * Synth.Envelope(t, 0.002f, 0.09f);
            smack += 0.35f * (noise.Next() - smack);
            float burst = smack * Synth.Envelope(t, 0.001f, 0.045f);
            s[i] = thud + (0.9f * burst);
        }

        Synth.SoftClip(s, 2f);
        return s;
    }

    /// <summary>A rifle crack: a hard click, a bright burst, a low boom and two faint echoes.</summary>
    private static float[] MakeShot()
    {
        const float seconds = 0.5f;
        var s = Synth.Buffer(seconds);
        var noise = new Noise(59u);
        var band = new BandPass(1.1f);
        float phase = 0f, tail = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float n = noise.Next();
            float crack = n * Synth.Envelope(t, 0.0003f, 0.004f);
            float body = band.Next(n, 2200f - (1400f * MathF.Min(1f, t / 0.05f))) * Synth.Envelope(t, 0.0005f, 0.03f) * 2.5f;
            float f = 38f + (70f * MathF.Exp(-t / 0.05f));
            phase += MathF.Tau * f / Synth.Rate;
            float boom = 0.55f * MathF.Sin(phase) * Synth.Envelope(t, 0.002f, 0.11f);
            tail += 0.06f * (n - tail);
            float rumble = tail * 1.4f * Synth.Envelope(t, 0.01f, 0.16f);
            s[i] = crack + body + boom + rumble;
        }

        // Echoes off the hills: delayed, darker copies.
        var echo = (float[])s.Clone();
        Synth.LowPass(echo, 1800f);
        foreach (var (delay, gain) in new[] { (0.085f, 0.28f), (0.19f, 0.12f) })
        {
            int d = (int)(delay * Synth.Rate);
            for (int i = s.Length - 1; i >= d; i--)
            {
                s[i] += echo[i - d] * gain;
            }
        }

        Synth.SoftClip(s, 1.5f);
        return s;
    }

    private static float[] MakeTick()
    {
        var s = Synth.Buffer(0.08f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float ph = MathF.Tau * (1900f - (300f * t / 0.08f)) * t;
            s[i] = (MathF.Sin(ph) + (0.25f * MathF.Sin(1.5f * ph))) * Synth.Envelope(t, 0.001f, 0.016f);
        }

        return s;
    }

    private static float[] MakeClick()
    {
        var s = Synth.Buffer(0.045f);
        var noise = new Noise(71u);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            s[i] = (0.6f * noise.Next() * Synth.Envelope(t, 0.0003f, 0.0025f)) + (MathF.Sin(MathF.Tau * 2400f * t) * Synth.Envelope(t, 0.0005f, 0.008f));
        }

        return s;
    }

    /// <summary>A bubbly pop that rises as it fades.</summary>
    private static float[] MakePop()
    {
        var s = Synth.Buffer(0.18f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float f = 380f + (640f * (1f - MathF.Exp(-t / 0.02f)));
            phase += MathF.Tau * f / Synth.Rate;
            s[i] = (MathF.Sin(phase) + (0.2f * MathF.Sin(2f * phase))) * Synth.Envelope(t, 0.002f, 0.045f);
        }

        return s;
    }

    private static float[] MakeBeep()
    {
        const float seconds = 0.16f;
        var s = Synth.Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float ph = MathF.Tau * 880f * t;
            float v = MathF.Sin(ph) + (0.18f * MathF.Sin(3f * ph)) + (0.07f * MathF.Sin(5f * ph));
            float gate = MathF.Min(1f, t / 0.005f) * MathF.Min(1f, (seconds - t) / 0.03f);
            s[i] = v * gate;
        }

        return s;
    }
}
