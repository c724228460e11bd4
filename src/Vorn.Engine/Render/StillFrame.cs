using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// Tells a frame that would draw exactly what the window already shows, so that the window can keep its picture
/// instead of drawing it again: drawing a screen where nothing moves would otherwise cost a core's worth of
/// rasterising a second for no visible change. It keeps a copy of the last drawn list with the versions of what the
/// commands point at (a relaid text, a material's parameters and a texture's pixels change in place), and the
/// picture is drawn again at least every <see cref="MaxKeepSeconds"/> however still it is, since a window can lose
/// what it showed.
/// </summary>
internal sealed class StillFrame
{
    private struct Drawn
    {
        public DrawCommand Command;
        public int TextureVersion;
        public int MaterialVersion;
        public int TextVersion;
    }

    private Drawn[] _drawn = new Drawn[64];
    private int _count;
    private bool _any;
    private Vector2 _size;
    private Color _clear;
    private double _drawnAt;

    /// <summary>Longest time a picture is kept before it is drawn again anyway.</summary>
    public double MaxKeepSeconds { get; set; } = 0.5;

    /// <summary>Forgets the kept picture: the next frame draws.</summary>
    public void Forget() => _any = false;

    /// <summary>Whether the list draws what was last drawn, on a screen of the same size, within the keeping time.</summary>
    public bool Shows(DrawList list, Vector2 size, Color clear, double now)
    {
        if (!_any || list.Count != _count || size != _size || !DrawList.SameBits(clear, _clear) || now - _drawnAt >= MaxKeepSeconds)
            return false;
        var i = 0;
        foreach (ref readonly var c in list)
        {
            ref readonly var d = ref _drawn[i++];
            if (!Same(c, d))
                return false;
        }
        return true;
    }

    /// <summary>Keeps the list as the picture the window now shows.</summary>
    public void Keep(DrawList list, Vector2 size, Color clear, double now)
    {
        if (_drawn.Length < list.Count)
            _drawn = new Drawn[Math.Max(list.Count, _drawn.Length * 2)];
        var i = 0;
        foreach (ref readonly var c in list)
        {
            ref var d = ref _drawn[i++];
            d.Command = c;
            d.TextureVersion = c.Texture?.Version ?? 0;
            d.MaterialVersion = c.Material?.Version ?? 0;
            d.TextVersion = c.Text?.Version ?? 0;
        }
        // Drop references to what the list no longer draws, so the copy holds nothing alive.
        _drawn.AsSpan(i, Math.Max(0, _count - i)).Clear();
        _count = i;
        _size = size;
        _clear = clear;
        _drawnAt = now;
        _any = true;
    }

    private static bool Same(in DrawCommand c, in Drawn d)
    {
        ref readonly var o = ref d.Command;
        return c.Kind == o.Kind
            && ReferenceEquals(c.Texture, o.Texture) && (c.Texture?.Version ?? 0) == d.TextureVersion
            && ReferenceEquals(c.Material, o.Material) && (c.Material?.Version ?? 0) == d.MaterialVersion
            && ReferenceEquals(c.Text, o.Text) && (c.Text?.Version ?? 0) == d.TextVersion
            && DrawList.SameBits(c.Rect, o.Rect)
            && DrawList.SameBits(c.Transform, o.Transform)
            && DrawList.SameBits(c.Color, o.Color)
            && DrawList.SameBits(c.Uv, o.Uv)
            && DrawList.SameBits(c.Border, o.Border)
            && DrawList.SameBits(c.BorderUv, o.BorderUv)
            && DrawList.SameBits(c.Style, o.Style)
            && c.Alignment == o.Alignment;
    }
}
