/// <summary>
/// Packs two or three ints into one 64-bit key for tables keyed by several columns.
/// Each part is cut to a fixed width; every bit not listed stays 0. Tables look packed keys up with
/// <see cref="Comparer{K}"/>: the default hash of a long folds its halves together, so parts that are equal or
/// alike, as (group, level) pairs are, would fall on few hash values and make a large table's load quadratic.
/// </summary>
public static class MasterTupleKey
{
    /// <summary>The comparer a table of keys of type K uses: one that spreads packed keys for long, else the default.</summary>
    public static IEqualityComparer<K>? Comparer<K>() => typeof(K) == typeof(long) ? (IEqualityComparer<K>)(object)PackedKeyComparer.Instance : null;

    /// <summary>Equality as a long's; the hash mixes every bit of the key into every bit of the result.</summary>
    public sealed class PackedKeyComparer : IEqualityComparer<long>
    {
        public static readonly PackedKeyComparer Instance = new();

        private PackedKeyComparer()
        {
        }

        public bool Equals(long x, long y) => x == y;

        public int GetHashCode(long key)
        {
            // The finishing mix of a well-known 64-bit hash: each input bit flips about half of the output bits.
            ulong x = (ulong)key;
            x ^= x >> 33;
            x *= 0xFF51AFD7ED558CCDUL;
            x ^= x >> 33;
            x *= 0xC4CEB9FE1A85EC53UL;
            x ^= x >> 33;
            return (int)x;
        }
    }

    private const long MASK_31 = 0x7FFFFFFF;
    private const long MASK_15 = 0x7FFF;

    /// <summary>Bits 0-30: key1; bits 32-62: key2.</summary>
    public static long Two(int key1, int key2)
        => (key1 & MASK_31) | ((key2 & MASK_31) << 32);

    /// <summary>Bits 0-14: key1; bits 16-30: key2; bits 32-46: key3. Parts above 32767 are cut to 15 bits.</summary>
    public static long Three(int key1, int key2, int key3)
        => (key1 & MASK_15) | ((key2 & MASK_15) << 16) | ((key3 & MASK_15) << 32);
}
