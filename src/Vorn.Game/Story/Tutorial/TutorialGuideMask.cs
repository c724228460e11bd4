using Vorn;
using Applet;
using System.Numerics;
using Vorn.Engine;

/// <summary>
/// The guide's dark mask: covers its rectangle, with a hole over the guided control through which touches pass to
/// what lies below; everywhere else it takes the touch.
/// </summary>
public sealed class TutorialGuideMask : UIImage
{
    private bool m_TargetActive = true;
    private Rect m_TargetRect = new(-50, -50, 100, 100);

    /// <summary>Whether the hole is cut.</summary>
    public bool TargetActive
    {
        get => m_TargetActive;
        set
        {
            if (m_TargetActive == value) return;
            m_TargetActive = value;
            SetLayoutDirty();
            SetDrawDirty();
            HitAreaChanged();
        }
    }

    /// <summary>The hole, in the mask's own space.</summary>
    public Rect TargetRect
    {
        get => m_TargetRect;
        set
        {
            if (m_TargetRect == value) return;
            m_TargetRect = value;
            SetLayoutDirty();
            SetDrawDirty();
            HitAreaChanged();
        }
    }

    /// <summary>
    /// The pieces drawn, written into <paramref name="pieces"/> (room for eight): the whole rectangle without a hole,
    /// otherwise the cells of the grid whose inner lines are the hole's edges, leaving the centre cell open. Returns
    /// how many were written.
    /// </summary>
    public static int Pieces(Rect rect, Rect? hole, Span<Rect> pieces)
    {
        if (hole is not { } h)
        {
            pieces[0] = rect;
            return 1;
        }
        Span<float> xs = [rect.XMin, Math.Clamp(h.XMin, rect.XMin, rect.XMax), Math.Clamp(h.XMax, rect.XMin, rect.XMax), rect.XMax];
        Span<float> ys = [rect.YMin, Math.Clamp(h.YMin, rect.YMin, rect.YMax), Math.Clamp(h.YMax, rect.YMin, rect.YMax), rect.YMax];
        int count = 0;
        for (int column = 0; column < 3; column++)
            for (int row = 0; row < 3; row++)
            {
                if (column == 1 && row == 1) continue;
                var cell = new Rect(xs[column], ys[row], xs[column + 1] - xs[column], ys[row + 1] - ys[row]);
                if (cell.Width > 0 && cell.Height > 0)
                    pieces[count++] = cell;
            }
        return count;
    }

    protected override void Draw(DrawList list, Matrix3x2 transform, Rect rect, Color tint)
    {
        Span<Rect> pieces = stackalloc Rect[8];
        int count = Pieces(rect, m_TargetActive ? m_TargetRect : null, pieces);
        for (int i = 0; i < count; i++)
            list.AddRect(pieces[i], tint, transform, Material);
    }

    /// <summary>A point in the open hole passes through; every other point of the rectangle is taken.</summary>
    public override bool HitsLocalPoint(Vector2 local, Rect rect) =>
        rect.Contains(local) && !(m_TargetActive && m_TargetRect.Contains(local));
}
