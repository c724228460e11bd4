namespace Vorn.Engine;

/// <summary>
/// The scrambled head of a downloadable picture: the first 128 bytes XOR-ed with a block made of a fixed
/// 4-byte key followed by the file's own last 124 bytes. The key turns a PNG signature into the marker
/// "VORN", so a scrambled file is known by its first four bytes; XOR-ing again restores the file.
/// </summary>
public static class ScrambledHead
{
    public const int HeadLength = 128;
    private const int TailLength = HeadLength - 4;

    /// <summary>The marker a scrambled file starts with.</summary>
    public static ReadOnlySpan<byte> Marker => "VORN"u8;

    // PNG signature bytes 0..3 XOR "VORN".
    private static ReadOnlySpan<byte> Key => [0x89 ^ (byte)'V', (byte)'P' ^ (byte)'O', (byte)'N' ^ (byte)'R', (byte)'G' ^ (byte)'N'];

    /// <summary>Files shorter than this cannot be scrambled: the tail that keys the head would overlap it.</summary>
    public const int MinimumLength = HeadLength + TailLength;

    public static bool IsScrambled(ReadOnlySpan<byte> bytes) => bytes.Length >= MinimumLength && bytes[..4].SequenceEqual(Marker);

    /// <summary>Scrambles a PNG file in a copy; a file too short or not a PNG is returned unchanged.</summary>
    public static byte[] Scramble(byte[] png)
    {
        var copy = (byte[])png.Clone();
        if (png.Length < MinimumLength || png[0] != 0x89 || png[1] != (byte)'P') return copy;
        Apply(copy);
        return copy;
    }

    /// <summary>Restores a scrambled file in place; false (nothing changed) when it is not scrambled.</summary>
    public static bool Restore(byte[] bytes)
    {
        if (!IsScrambled(bytes)) return false;
        Apply(bytes);
        return true;
    }

    private static void Apply(byte[] bytes)
    {
        Span<byte> block = stackalloc byte[HeadLength];
        Key.CopyTo(block);
        bytes.AsSpan(bytes.Length - TailLength).CopyTo(block[4..]);
        for (int i = 0; i < HeadLength; i++) bytes[i] ^= block[i];
    }
}
