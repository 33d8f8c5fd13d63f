namespace Engine.Physics;

/// <summary>
/// Hashes keys packed from two 32-bit numbers (a pair of ids, a cell's two coordinates) by mixing all their bits.
/// A long's own hash is its two halves xor'ed together, and such halves lie close to each other (the ids of a
/// prop's trigger and of its neighbour's box, the cells along a diagonal), so thousands of keys would share a
/// handful of hashes and every look-up would walk them all.
/// </summary>
internal sealed class PackedKeys : IEqualityComparer<long>
{
    public static readonly PackedKeys Instance = new();
    public bool Equals(long a, long b) => a == b;
    public int GetHashCode(long key) => (int)(((ulong)key * 0x9E3779B97F4A7C15UL) >> 32);
}
