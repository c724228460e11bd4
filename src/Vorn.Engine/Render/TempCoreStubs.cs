// Temporary stand-ins for the core types until the engine core lands; removed on merge.
using System.Globalization;
using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// Channels are plain floats that nothing here clamps, so products and constructor values may leave
/// 0..1; equality compares them exactly, with no tolerance.
/// </summary>
public readonly struct Color : IEquatable<Color>
{
    public readonly float R, G, B, A;
    public Color(float r, float g, float b, float a = 1f) { R = r; G = g; B = b; A = a; }
    public static Color White => new(1, 1, 1, 1);
    public static Color Black => new(0, 0, 0, 1);
    public static Color Clear => new(0, 0, 0, 0);
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);
    /// <summary>
    /// Reads two hex digits per channel after dropping any leading '#': "#FF8000" gives R 1, G
    /// 128/255 (about 0.5), B 0. Alpha is read only from eight digits up, otherwise it is opaque;
    /// fewer than six digits or a non-hex one throws.
    /// </summary>
    public static Color FromHex(string hex)
    {
        var s = hex.TrimStart('#');
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        return FromBytes(P(0), P(2), P(4), s.Length >= 8 ? P(6) : (byte)255);
    }
    public bool Equals(Color o) => R == o.R && G == o.G && B == o.B && A == o.A;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(R, G, B, A);
    public static bool operator ==(Color a, Color b) => a.Equals(b);
    public static bool operator !=(Color a, Color b) => !a.Equals(b);
    /// <summary>
    /// Tints channel by channel, alpha included, so White leaves the other colour unchanged.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}

public struct Rect
{
    public float X, Y, Width, Height;
    public Rect(float x, float y, float width, float height) { X = x; Y = y; Width = width; Height = height; }
    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Center => new(X + Width / 2, Y + Height / 2);
    /// <summary>
    /// Minimum edges are inside and maximum edges outside: a 10 x 10 rect at the origin holds (0,
    /// 0) but not (10, 5). Rects sharing an edge therefore never both claim a point on it, and a
    /// zero or negative size holds none.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.X >= XMin && p.X < XMax && p.Y >= YMin && p.Y < YMax;
}

public static class Log
{
    public static void Info(string s) => Console.WriteLine(s);
    public static void Warning(string s) => Console.WriteLine(s);
    /// <summary>
    /// Goes to standard error, while the other two levels share standard output with no prefix to
    /// tell them apart.
    /// </summary>
    public static void Error(string s) => Console.Error.WriteLine(s);
}
