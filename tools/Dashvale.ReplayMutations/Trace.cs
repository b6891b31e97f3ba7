using Dashvale.Engine.Loop;

namespace Dashvale.ReplayMutations;

/// <summary>
/// A witness apart from the checkpoints: after every frame, one hash of the clock and of every
/// live object's active flag, place, turn and scale. A mutant whose trace equals the original's
/// changed nothing anyone could see; one whose trace differs and that a replay still accepts is
/// a drift the checkpoints missed.
/// </summary>
internal static class Trace
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    public static ulong Of(GameRuntime runtime)
    {
        ulong h = Offset;
        Add(ref h, (ulong)BitConverter.DoubleToInt64Bits(runtime.time));
        Add(ref h, (ulong)BitConverter.DoubleToInt64Bits(runtime.unscaledTime));
        Add(ref h, BitConverter.SingleToUInt32Bits(runtime.timeScale));
        var objects = runtime.Objects;
        Add(ref h, (ulong)objects.Count);
        for (int i = 0; i < objects.Count; i++)
        {
            var t = objects[i].transform;
            Add(ref h, objects[i].activeSelf ? 1UL : 0UL);
            Add(ref h, t.position);
            Add(ref h, t.localScale);
            var q = t.rotation;
            Add(ref h, BitConverter.SingleToUInt32Bits(q.Z));
            Add(ref h, BitConverter.SingleToUInt32Bits(q.W));
        }

        return h;
    }

    private static void Add(ref ulong h, Vector3 v)
    {
        Add(ref h, BitConverter.SingleToUInt32Bits(v.X));
        Add(ref h, BitConverter.SingleToUInt32Bits(v.Y));
        Add(ref h, BitConverter.SingleToUInt32Bits(v.Z));
    }

    private static void Add(ref ulong h, ulong word) => h = (h ^ word) * Prime;
}
