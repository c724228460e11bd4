/// <summary>
/// Packs two or three ints into one 64-bit key for tables keyed by several columns.
/// Each part is cut to a fixed width; every bit not listed stays 0.
/// </summary>
public static class MasterTupleKey
{
    private const long MASK_31 = 0x7FFFFFFF;
    private const long MASK_15 = 0x7FFF;

    /// <summary>Bits 0-30: key1; bits 32-62: key2.</summary>
    public static long Two(int key1, int key2)
        => (key1 & MASK_31) | ((key2 & MASK_31) << 32);

    /// <summary>Bits 0-14: key1; bits 16-30: key2; bits 32-46: key3. Parts above 32767 are cut to 15 bits.</summary>
    public static long Three(int key1, int key2, int key3)
        => (key1 & MASK_15) | ((key2 & MASK_15) << 16) | ((key3 & MASK_15) << 32);
}
