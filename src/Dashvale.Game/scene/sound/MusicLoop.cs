namespace Dashvale.Game.Scene;

/// <summary>
/// The background tune: eight bars in C major at 112.5 bpm (a sixteenth is exactly 5880
/// samples, so the loop is a whole number of steps). Every note is written into the buffer
/// modulo its length, so tails that run past the end land at the start and the loop has no seam.
/// </summary>
internal static class MusicLoop
{
    public const int StepSamples = 5880;
    public const int StepsPerBar = 16;
    public const int Bars = 8;
    public const int Length = StepSamples * StepsPerBar * Bars;
    public const float Peak = 0.45f;

    private const float StepSeconds = StepSamples / (float)Synth.Rate;

    // Bass root (MIDI) and chord tones per bar: C G Am F | C G F G, the last bar leading home.
    private static readonly int[] BassRoots = [36, 43, 45, 41, 36, 43, 41, 43];
    private static readonly int[][] Chords =
    [
        [60, 64, 67], [62, 67, 71], [60, 64, 69], [60, 65, 69],
        [60, 64, 67], [62, 67, 71], [60, 65, 69], [62, 67, 71],
    ];

    // Melody as (step in bar, length in steps, MIDI note), bar by bar.
    private static readonly (int step, int length, int note)[][] Melody =
    [
        [(0, 4, 76), (4, 2, 79), (6, 2, 76), (8, 4, 74), (12, 4, 72)],
        [(0, 4, 74), (4, 2, 67), (6, 2, 71), (8, 6, 74)],
        [(0, 4, 72), (4, 2, 76), (6, 2, 81), (8, 4, 79), (12, 4, 76)],
        [(0, 4, 77), (4, 2, 76), (6, 2, 72), (8, 8, 69)],
        [(0, 2, 76), (2, 2, 79), (4, 4, 84), (8, 2, 83), (10, 2, 79), (12, 4, 76)],
        [(0, 4, 74), (4, 2, 71), (6, 2, 74), (8, 8, 79)],
        [(0, 4, 81), (4, 2, 79), (6, 2, 77), (8, 4, 76), (12, 4, 72)],
        [(0, 6, 74), (6, 2, 76), (8, 2, 74), (10, 2, 71), (12, 4, 67)],
    ];

    private static readonly int[] ArpOrder = [0, 1, 2, 3, 2, 1, 2, 1];

    public static float[] Render()
    {
        var mix = new float[Length];
        var noise = new Noise(0x5EED1234u);

        for (int bar = 0; bar < Bars; bar++)
        {
            int barStart = bar * StepsPerBar;
            Bass(mix, bar, barStart);
            Arpeggio(mix, bar, barStart);
            foreach (var (step, length, note) in Melody[bar])
            {
                Bell(mix, Start(barStart + step), length * StepSeconds, Synth.Midi(note), 0.32f);
            }

            for (int step = 0; step < StepsPerBar; step++)
            {
                int at = Start(barStart + step);
                if (step % 8 == 0 || (bar % 4 == 3 && step == 14))
                {
                    Kick(mix, at, 0.55f);
                }

                if (step % 8 == 4)
                {
                    Clap(mix, at, noise, 0.16f);
                }

                if (step % 4 == 2)
                {
                    Hat(mix, at, noise, 0.09f, 0.03f);
                }
                else if (step % 2 == 1 && bar % 2 == 1)
                {
                    Hat(mix, at, noise, 0.035f, 0.015f);
                }
            }
        }

        // Gentle limiting keeps the busy moments from poking out, then set the overall level.
        for (int i = 0; i < mix.Length; i++)
        {
            mix[i] = MathF.Tanh(mix[i] * 1.2f);
        }

        Synth.Normalize(mix, Peak);
        return mix;
    }

    private static int Start(int step) => step * StepSamples;

    /// <summary>Adds one sample, wrapping round the end of the loop.</summary>
    private static void Add(float[] mix, int index, float value) => mix[index % Length] += value;

    private static void Bass(float[] mix, int bar, int barStart)
    {
        float root = Synth.Midi(BassRoots[bar]);
        foreach (var (step, length, ratio, level) in new[] { (0, 5, 1f, 1f), (6, 2, 1f, 0.7f), (8, 4, 1.5f, 0.85f), (12, 2, 1f, 0.8f), (14, 2, 2f, 0.6f) })
        {
            int at = Start(barStart + step);
            float f = root * ratio;
            float dur = length * StepSeconds;
            int n = (int)((dur + 0.08f) * Synth.Rate);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Synth.Rate;
                float env = Synth.Envelope(t, 0.006f, 0.22f) * Release(t, dur, 0.06f);
                float ph = MathF.Tau * f * t;
                Add(mix, at + i, 0.3f * level * env * (MathF.Sin(ph) + (0.18f * MathF.Sin(2f * ph)) + (0.06f * MathF.Sin(3f * ph))));
            }
        }
    }

    private static void Arpeggio(float[] mix, int bar, int barStart)
    {
        var chord = Chords[bar];
        for (int k = 0; k < 8; k++)
        {
            int idx = ArpOrder[k];
            float note = idx < 3 ? chord[idx] : chord[0] + 12;
            float f = Synth.Midi(note);
            int at = Start(barStart + (k * 2));
            int n = (int)(0.3f * Synth.Rate);
            float level = k % 2 == 0 ? 0.11f : 0.08f;
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)Synth.Rate;
                float env = Synth.Envelope(t, 0.003f, 0.07f);
                float ph = MathF.Tau * f * t;

                // A soft pluck: a few odd harmonics that fade faster than the fundamental.
                float bright = MathF.Exp(-t / 0.03f);
                float v = MathF.Sin(ph) + (bright * ((0.35f * MathF.Sin(3f * ph)) + (0.15f * MathF.Sin(5f * ph))));
                Add(mix, at + i, level * env * v);
            }
        }
    }

    private static void Bell(float[] mix, int at, float dur, float f, float level)
    {
        int n = (int)((dur + 0.35f) * Synth.Rate);
        float ph = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float env = Synth.Envelope(t, 0.005f, 0.35f) * Release(t, dur, 0.12f);
            float vib = 1f + (0.004f * MathF.Sin(MathF.Tau * 5.5f * t) * MathF.Min(1f, t * 4f));
            ph += MathF.Tau * f * vib / Synth.Rate;
            float v = MathF.Sin(ph) + (0.3f * MathF.Exp(-t / 0.08f) * MathF.Sin(2f * ph)) + (0.08f * MathF.Sin(4.01f * ph) * MathF.Exp(-t / 0.05f));
            Add(mix, at + i, level * env * v);
        }
    }

    private static void Kick(float[] mix, int at, float level)
    {
        int n = (int)(0.22f * Synth.Rate);
        float phase = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float f = 48f + (72f * MathF.Exp(-t / 0.03f));
            phase += MathF.Tau * f / Synth.Rate;
            Add(mix, at + i, level * Synth.Envelope(t, 0.002f, 0.07f) * MathF.Sin(phase));
        }
    }

    private static void Clap(float[] mix, int at, Noise noise, float level)
    {
        var band = new BandPass(1.4f);
        int n = (int)(0.16f * Synth.Rate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float v = band.Next(noise.Next(), 1600f);
            Add(mix, at + i, level * Synth.Envelope(t, 0.002f, 0.045f) * v * 2f);
        }
    }

    private static void Hat(float[] mix, int at, Noise noise, float level, float decay)
    {
        int n = (int)((decay * 5f) * Synth.Rate);
        float prev = 0f;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)Synth.Rate;
            float x = noise.Next();

            // The difference of successive samples leaves only the hiss.
            float v = x - prev;
            prev = x;
            Add(mix, at + i, level * Synth.Envelope(t, 0.001f, decay) * v * 0.6f);
        }
    }

    /// <summary>1 while a note is held, then a smooth fall over <paramref name="release"/> seconds.</summary>
    private static float Release(float t, float held, float release) =>
        t <= held ? 1f : t >= held + release ? 0f : 0.5f + (0.5f * MathF.Cos(MathF.PI * (t - held) / release));
}
