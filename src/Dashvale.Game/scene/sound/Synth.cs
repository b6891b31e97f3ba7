namespace Dashvale.Game.Scene;

/// <summary>
/// The small toolbox the game's sounds are made with: oscillators, envelopes, a seeded noise
/// source and a couple of filters, all on plain float buffers at 44.1 kHz.
/// </summary>
internal static class Synth
{
    public const int Rate = 44100;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * Rate)];

    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>A quick linear rise then an exponential fall; zero before the start.</summary>
    public static float Envelope(float t, float attack, float decay) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    /// <summary>Scales so the loudest sample sits at <paramref name="peak"/>.</summary>
    public static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        foreach (float v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }

        if (max <= 0f)
        {
            return;
        }

        float k = peak / max;
        for (int i = 0; i < s.Length; i++)
        {
            s[i] *= k;
        }
    }

    /// <summary>Ramps the first and last few milliseconds to silence so a one-shot never clicks.</summary>
    public static void FadeEdges(float[] s, float fadeIn = 0.001f, float fadeOut = 0.008f)
    {
        int a = Math.Min(s.Length, (int)(fadeIn * Rate));
        for (int i = 0; i < a; i++)
        {
            s[i] *= (float)i / a;
        }

        int b = Math.Min(s.Length, (int)(fadeOut * Rate));
        for (int i = 0; i < b; i++)
        {
            s[s.Length - 1 - i] *= (float)i / b;
        }
    }

    public static void SoftClip(float[] s, float drive)
    {
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = MathF.Tanh(s[i] * drive);
        }
    }

    /// <summary>One-pole low-pass, cutoff in Hz.</summary>
    public static void LowPass(float[] s, float cutoff)
    {
        float k = 1f - MathF.Exp(-MathF.Tau * cutoff / Rate);
        float y = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            y += k * (s[i] - y);
            s[i] = y;
        }
    }
}
