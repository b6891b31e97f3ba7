namespace Dashvale.Game.Scene;

/// <summary>Seeded white noise in -1..1; the same seed always gives the same sound.</summary>
public sealed class Noise(uint seed)
{
    private uint state = seed == 0 ? 0x9E3779B9u : seed;

    public float Next()
    {
        // xorshift32: cheap and plenty for noise bursts.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return (state / (float)uint.MaxValue * 2f) - 1f;
    }
}
