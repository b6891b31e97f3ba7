using Dashvale.Engine.Replay;

namespace Dashvale.Engine.Loop;

/// <summary>
/// A seeded pseudo-random generator (xoshiro128**). The same seed gives the same draws on every
/// machine and every run.
/// </summary>
public sealed class RandomSource
{
    // 2^24 - 1: float draws take 24 bits so both ends of a range can come up.
    private const float FloatSteps = 16777215f;
    private uint s0, s1, s2, s3;

    public RandomSource(int seed)
    {
        Reseed(seed);
    }

    public void Reseed(int seed)
    {
        // SplitMix64 spreads the seed over the whole state; a zero state would stick at zero.
        ulong x = unchecked((ulong)seed);
        s0 = (uint)SplitMix(ref x);
        s1 = (uint)SplitMix(ref x);
        s2 = (uint)SplitMix(ref x);
        s3 = (uint)SplitMix(ref x);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            s0 = 1;
        }
    }

    public uint NextUInt()
    {
        uint result = RotateLeft(s1 * 5, 7) * 9;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value() => (NextUInt() >> 8) / FloatSteps;

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max)
    {
        float t = Value();
        if (t >= 1f)
        {
            return max;
        }

        return min + ((max - min) * t);
    }

    /// <summary>An integer from min up to but not including max; min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        ulong span = (ulong)((long)max - min);
        ulong draw = ((ulong)NextUInt() << 32) | NextUInt();
        return (int)(min + (long)(draw % span));
    }

    /// <summary>Where the stream stands (its whole state), for a recording's checkpoints.</summary>
    internal void AddTo(ref CheckpointHash hash)
    {
        hash.Add(((ulong)s0 << 32) | s1);
        hash.Add(((ulong)s2 << 32) | s3);
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
