namespace Dashvale.Game.Scene;

/// <summary>A state-variable band-pass whose centre can move every sample.</summary>
public sealed class BandPass(float q)
{
    private float low, band;

    public float Next(float input, float centre)
    {
        float f = 2f * MathF.Sin(MathF.PI * Math.Clamp(centre, 20f, Synth.Rate / 6f) / Synth.Rate);
        low += f * band;
        float high = input - low - (band / q);
        band += f * high;
        return band;
    }
}
