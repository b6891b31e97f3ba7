namespace Dashvale.Engine.Replay;

/// <summary>
/// A running FNV-1a hash (64 bits) of the numbers a checkpoint notes, a word at a time. Floats
/// go in as their bits, so only the very same value hashes alike. A value type passed by
/// reference: hashing a frame makes no garbage.
/// </summary>
public struct CheckpointHash
{
    private const ulong Offset = 14695981039346656037UL;
    private const ulong Prime = 1099511628211UL;

    // The hash XOR the offset basis, so that a new (zeroed) value is the hash of nothing.
    private ulong mixed;

    public readonly ulong value => mixed ^ Offset;

    public void Add(ulong word)
    {
        ulong h = mixed ^ Offset;

        // Byte by byte, as FNV-1a goes.
        for (int i = 0; i < 8; i++)
        {
            h = (h ^ (byte)(word >> (i * 8))) * Prime;
        }

        mixed = h ^ Offset;
    }

    public void Add(long word) => Add(unchecked((ulong)word));

    public void Add(int word) => Add(unchecked((ulong)(uint)word));

    public void Add(bool flag) => Add(flag ? 1UL : 0UL);

    public void Add(float number) => Add((ulong)BitConverter.SingleToUInt32Bits(number));

    public void Add(double number) => Add(BitConverter.DoubleToUInt64Bits(number));
}
