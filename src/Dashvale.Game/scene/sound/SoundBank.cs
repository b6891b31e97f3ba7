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

    /// <summary>
    /// The feedback sounds, in the order of <see cref="Cue"/>. They sit under the effects, and the
    /// ones that come often (a point, a warning, a count step, a button) are quieter still.
    /// Pitched ones keep to the music's C major.
    /// </summary>
    public static readonly AudioClip[] cues =
    [
        Clip("cue_near_miss", 0.34f, MakeNearMiss, 0.6f),
        Clip("cue_point", 0.06f, MakePoint, 0.3f),
        Clip("cue_new_best", 0.95f, MakeNewBest, 0.72f),
        Clip("cue_count_tick", 0.03f, MakeCountTick, 0.22f),
        Clip("cue_button", 0.07f, MakeButtonPress, 0.4f),
        Clip("cue_panel_open", 0.17f, () => MakePanelSwish(0.17f, true), 0.42f),
        Clip("cue_panel_close", 0.17f, () => MakePanelSwish(0.17f, false), 0.42f),
        Clip("cue_sniper_sting", 0.72f, MakeSniperSting, 0.66f),
        Clip("cue_impact", 0.42f, MakeImpact, 0.23f),
        Clip("cue_fall", 0.6f, MakeFall, 0.45f),
        Clip("cue_warning", 0.11f, MakeWarning, 0.26f),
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

    /// <summary>"Close!": a swoosh of air rising past, then a bright chime, G6 over E6.</summary>
    private static float[] MakeNearMiss()
    {
        const float seconds = 0.34f;
        var s = Synth.Buffer(seconds);
        var noise = new Noise(83u);
        var band = new BandPass(3f);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float u = MathF.Min(1f, t / 0.16f);
            float swoosh = t < 0.16f ? band.Next(noise.Next(), 900f + (4200f * u * u)) * MathF.Sin(MathF.PI * u) * 1.6f : 0f;
            s[i] = swoosh;
        }

        // The chime glides up into its notes, so the whole sound rises.
        AddChime(s, 0.07f, Synth.Midi(88), 0.5f, 0.06f, 0.96f);
        AddChime(s, 0.12f, Synth.Midi(91), 0.6f, 0.09f, 0.96f);
        return s;
    }

    /// <summary>A soft round blip: a pure C6 with no bite, so hundreds of them never grate.</summary>
    private static float[] MakePoint()
    {
        var s = Synth.Buffer(0.06f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float f = Synth.Midi(84) * (1f + (0.04f * MathF.Exp(-t / 0.006f)));
            phase += MathF.Tau * f / Synth.Rate;
            s[i] = (MathF.Sin(phase) + (0.1f * MathF.Sin(2f * phase))) * Synth.Envelope(t, 0.003f, 0.014f);
        }

        return s;
    }

    /// <summary>A little fanfare: C E G up the arpeggio, then a held C major chord with a shimmer.</summary>
    private static float[] MakeNewBest()
    {
        var s = Synth.Buffer(0.95f);
        foreach (var (start, note, level) in new[] { (0f, 72, 0.85f), (0.085f, 76, 0.85f), (0.17f, 79, 0.95f) })
        {
            AddBrass(s, start, Synth.Midi(note), level, 0.075f, 0.05f);
        }

        // The last note holds, with the chord under it and a bell on top.
        foreach (var (note, level) in new[] { (84, 0.6f), (79, 0.26f), (76, 0.22f), (72, 0.2f) })
        {
            AddBrass(s, 0.255f, Synth.Midi(note), level, 0.5f, 0.16f);
        }

        AddChime(s, 0.255f, Synth.Midi(96), 0.22f, 0.22f, 1f);
        AddChime(s, 0.36f, Synth.Midi(91), 0.12f, 0.18f, 1f);
        return s;
    }

    /// <summary>One step of a count: a faint high tick, shorter than the gap between steps.</summary>
    private static float[] MakeCountTick()
    {
        var s = Synth.Buffer(0.03f);
        var noise = new Noise(89u);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float ph = MathF.Tau * Synth.Midi(96) * t;
            s[i] = (MathF.Sin(ph) * Synth.Envelope(t, 0.0008f, 0.005f)) + (0.25f * noise.Next() * Synth.Envelope(t, 0.0002f, 0.0012f));
        }

        return s;
    }

    /// <summary>A soft click-pop: a round dropping tone under a tiny dulled tap.</summary>
    private static float[] MakeButtonPress()
    {
        var s = Synth.Buffer(0.07f);
        var noise = new Noise(97u);
        float phase = 0f, tap = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float f = 520f + (380f * MathF.Exp(-t / 0.008f));
            phase += MathF.Tau * f / Synth.Rate;
            tap += 0.3f * (noise.Next() - tap);
            s[i] = (MathF.Sin(phase) * Synth.Envelope(t, 0.001f, 0.014f)) + (0.5f * tap * Synth.Envelope(t, 0.0003f, 0.002f));
        }

        return s;
    }

    /// <summary>A swish of air and a popping tone that rise when a panel opens and fall when it closes.</summary>
    private static float[] MakePanelSwish(float seconds, bool opening)
    {
        var s = Synth.Buffer(seconds);
        var noise = new Noise(opening ? 101u : 103u);
        var band = new BandPass(2.5f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float u = MathF.Min(1f, t / 0.12f);
            float sweep = opening ? u : 1f - u;
            float air = band.Next(noise.Next(), 700f + (2600f * sweep)) * MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.14f))), 1.5f);

            // G4 up to G5, or back down: an octave in key.
            float f = Synth.Midi(67) * MathF.Pow(2f, opening ? u : 1f - u);
            phase += MathF.Tau * f / Synth.Rate;
            float pop = MathF.Sin(phase) * Synth.Envelope(t - 0.02f, 0.01f, 0.04f);
            s[i] = (0.7f * air) + (0.8f * pop);
        }

        return s;
    }

    /// <summary>Something is about to happen: two low stabs, then a thin whine climbing to the shot.</summary>
    private static float[] MakeSniperSting()
    {
        const float seconds = 0.72f;
        var s = Synth.Buffer(seconds);
        var noise = new Noise(107u);
        foreach (float start in new[] { 0f, 0.15f })
        {
            // C and its tritone, an octave up, darkened: a warning, not a tune.
            float phase = 0f, grit = 0f;
            for (int i = (int)(start * Synth.Rate); i < s.Length; i++)
            {
                float t = (i / (float)Synth.Rate) - start;
                if (t > 0.35f)
                {
                    break;
                }

                float f = Synth.Midi(36) * (1f + (0.5f * MathF.Exp(-t / 0.01f)));
                phase += MathF.Tau * f / Synth.Rate;
                float v = MathF.Sin(phase) + (0.5f * MathF.Sin(2f * phase)) + (0.35f * MathF.Sin(2.828f * phase)) + (0.2f * MathF.Sin(4f * phase));
                grit += 0.2f * (noise.Next() - grit);
                s[i] += (v + (0.6f * grit * MathF.Exp(-t / 0.01f))) * Synth.Envelope(t, 0.002f, 0.05f) * 0.7f;
            }
        }

        // The whine: climbs from G5 towards C7 with a nervous vibrato, swelling, cut off short.
        float wph = 0f;
        for (int i = (int)(0.26f * Synth.Rate); i < s.Length; i++)
        {
            float t = (i / (float)Synth.Rate) - 0.26f;
            float u = t / (seconds - 0.26f);
            float f = Synth.Midi(79) * MathF.Pow(2f, 1.4f * u * u) * (1f + (0.012f * MathF.Sin(MathF.Tau * 11f * t)));
            wph += MathF.Tau * f / Synth.Rate;
            float env = MathF.Min(1f, t / 0.05f) * (0.25f + (0.75f * u)) * MathF.Min(1f, (1f - u) / 0.08f);
            s[i] += 0.45f * env * (MathF.Sin(wph) + (0.15f * MathF.Sin(2f * wph)));
        }

        Synth.SoftClip(s, 1.3f);
        return s;
    }

    /// <summary>
    /// The blow under the flash: a sub thump below the hit effect's thud and a bright crack above
    /// its smack, so together they make one bigger hit instead of doubling. The two play at once
    /// and there is little headroom over the hit, so this one stays under it.
    /// </summary>
    private static float[] MakeImpact()
    {
        var s = Synth.Buffer(0.42f);
        var noise = new Noise(109u);
        var band = new BandPass(1.2f);
        float phase = 0f, prev = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float f = 34f + (40f * MathF.Exp(-t / 0.05f));
            phase += MathF.Tau * f / Synth.Rate;

            // It swells in over the hit's first swings and swings the other way, so the two do not pile up.
            // The second harmonic lets small speakers, which lose the sub, still hear the weight.
            float thump = -(MathF.Sin(phase) + (0.3f * MathF.Sin(2f * phase))) * Synth.Envelope(t, 0.035f, 0.16f);
            float n = noise.Next();

            // The difference of successive samples keeps only the hiss: the crack's edge.
            float crack = (n - prev) * Synth.Envelope(t, 0.0004f, 0.006f);
            prev = n;
            float snap = band.Next(n, 4200f - (1800f * MathF.Min(1f, t / 0.03f))) * Synth.Envelope(t, 0.0005f, 0.02f) * 2f;
            s[i] = thump + (0.35f * crack) + (0.35f * snap);
        }

        Synth.SoftClip(s, 1.2f);
        return s;
    }

    /// <summary>Falling away: a whistle sliding down from C7 to near C5, with a breath of air under it.</summary>
    private static float[] MakeFall()
    {
        const float seconds = 0.6f;
        var s = Synth.Buffer(seconds);
        var noise = new Noise(113u);
        var band = new BandPass(4f);
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float u = t / seconds;
            float f = Synth.Midi(96) * MathF.Pow(2f, -2f * MathF.Pow(u, 0.8f)) * (1f + (0.006f * MathF.Sin(MathF.Tau * 7f * t)));
            phase += MathF.Tau * f / Synth.Rate;
            float env = MathF.Min(1f, t / 0.03f) * MathF.Min(1f, (1f - u) / 0.3f);
            float air = band.Next(noise.Next(), f);
            s[i] = env * (MathF.Sin(phase) + (0.06f * MathF.Sin(2f * phase)) + (0.5f * air));
        }

        return s;
    }

    /// <summary>A short soft blip on E6, gentle enough to come again and again.</summary>
    private static float[] MakeWarning()
    {
        const float seconds = 0.11f;
        var s = Synth.Buffer(seconds);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            float ph = MathF.Tau * Synth.Midi(88) * t;

            // Two quick pulses in one blip: reads as an alert without a harsh edge.
            float gate = Pulse(t, 0f, 0.04f) + (0.7f * Pulse(t, 0.055f, 0.04f));
            s[i] = (MathF.Sin(ph) + (0.2f * MathF.Sin(3f * ph))) * gate;
        }

        return s;
    }

    // A raised-cosine bump from start lasting length seconds; 0 outside.
    private static float Pulse(float t, float start, float length)
    {
        float u = (t - start) / length;
        return u <= 0f || u >= 1f ? 0f : 0.5f - (0.5f * MathF.Cos(MathF.Tau * u));
    }

    /// <summary>Adds a bell note at start that glides up into freq from glide times it.</summary>
    private static void AddChime(float[] s, float start, float freq, float level, float decay, float glide)
    {
        float phase = 0f;
        for (int i = (int)(start * Synth.Rate); i < s.Length; i++)
        {
            float t = (i / (float)Synth.Rate) - start;
            float f = freq * (1f - ((1f - glide) * MathF.Exp(-t / 0.012f)));
            phase += MathF.Tau * f / Synth.Rate;
            float v = MathF.Sin(phase) + (0.25f * MathF.Sin(2f * phase)) + (0.1f * MathF.Sin(3.01f * phase) * MathF.Exp(-t / 0.02f));
            s[i] += level * v * Synth.Envelope(t, 0.002f, decay);
        }
    }

    /// <summary>Adds a bright brassy note: held for hold seconds, then fading over release.</summary>
    private static void AddBrass(float[] s, float start, float freq, float level, float hold, float release)
    {
        float phase = 0f;
        for (int i = (int)(start * Synth.Rate); i < s.Length; i++)
        {
            float t = (i / (float)Synth.Rate) - start;
            float vib = 1f + (0.005f * MathF.Sin(MathF.Tau * 6f * t) * MathF.Min(1f, t / 0.2f));
            phase += MathF.Tau * freq * vib / Synth.Rate;

            // Odd and even harmonics that bloom at the start like a blown note.
            float bloom = 0.6f + (0.4f * MathF.Exp(-t / 0.04f));
            float v = MathF.Sin(phase) + (0.45f * bloom * MathF.Sin(2f * phase)) + (0.25f * bloom * MathF.Sin(3f * phase)) + (0.1f * bloom * MathF.Sin(4f * phase));
            float env = MathF.Min(1f, t / 0.008f) * (t <= hold ? 1f - (0.25f * t / MathF.Max(hold, 1e-3f)) : 0.75f * MathF.Exp(-(t - hold) / release));
            s[i] += level * v * env;
        }
    }
}
