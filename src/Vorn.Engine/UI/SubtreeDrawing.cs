using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// What one subtree of a canvas that keeps them (see <see cref="Canvas.KeepsStillSubtrees"/>) added to the draw list
/// the last time a draw walk went through it, and what it was drawn from: its own matrix on the screen and its
/// rectangle, the clip, screen and group opacity around it, and the clip the list stood at after it. A walk that comes
/// to the subtree again while nothing in it was marked but its own move (see <see cref="DrawChanges"/>) adds these
/// commands instead of walking it: as they were when it stands where it stood, moved with it when it or its parent only
/// moved in the plane (a scrolling list's content and its cells), so that a canvas in which one thing changes draws
/// that thing afresh and adds the rest. A subtree with a mask inside is not moved (its clip would cut elsewhere), and
/// neither is one that left out something a move would bring into view.
/// </summary>
internal sealed class SubtreeDrawing
{
    public KeptCommands Commands;
    public bool Any;
    /// <summary>Whether a walk added the commands again since they were kept.</summary>
    public bool Reused;
    public int ClipDepthChange;
    /// <summary>The frame the commands were kept in, and the epoch then.</summary>
    public long At, Epoch;
    public Matrix3x2 Placement;
    public Rect Rect, Screen, Clip;
    public bool HasClip;
    public float Alpha;
    /// <summary>The clip the list stood at after the last graphic.</summary>
    public bool ExitClipOn;
    public Rect ExitClip;
    /// <summary>Whether its commands may be moved: no mask inside.</summary>
    public bool Movable;
    /// <summary>Whether it was kept as one that moves as a whole, which keeps more than a subtree that stands.</summary>
    public bool Moves;
    /// <summary>
    /// Whether graphics that came into view as it moved were kept since, their commands after the others: the commands
    /// are then no longer in drawing order, and it holds graphics a walk where it was kept would not draw, so it is
    /// added graphic by graphic, each culled where it stands, as a moved drawing is.
    /// </summary>
    public bool Gained;
    /// <summary>A box on the screen around what the walk left out as unseen, if it left anything out.</summary>
    public bool AnyLeftOut;
    public Rect LeftOut;
    /// <summary>The graphics drawn, in order (their commands and clip depths counted from the first's).</summary>
    public DrawnEntry[] Entries = [];
    public int EntryCount;

    /// <summary>
    /// Whether the kept commands draw the subtree under this placement, and by how much they must move: a subtree with
    /// nothing marked in it but its own move, of the same rectangle, under the same clip, screen and opacity, whose
    /// matrix is the kept one or the kept one moved, with nothing left out that the move brings into <paramref name="shows"/>.
    /// </summary>
    public bool Fits(SceneObject o, in Matrix3x2 placement, in Rect rect, in Rect clip, bool hasClip, float alpha, in Rect screen,
        in Rect shows, out Vector2 by)
    {
        by = default;
        if (!Any || Epoch != DrawChanges.Epoch || o.InnerMark >= At || HasClip != hasClip) return false;
        if (!DrawList.SameBits(Rect, rect) || !DrawList.SameBits(Screen, screen) || !DrawList.SameBits(Alpha, alpha)
            || hasClip && !DrawList.SameBits(Clip, clip))
            return false;
        if (!DrawList.SameBits(placement.M11, Placement.M11) || !DrawList.SameBits(placement.M12, Placement.M12)
            || !DrawList.SameBits(placement.M21, Placement.M21) || !DrawList.SameBits(placement.M22, Placement.M22))
            return false;
        if (DrawList.SameBits(placement.M31, Placement.M31) && DrawList.SameBits(placement.M32, Placement.M32)) return true;
        if (!Movable) return false;
        by = new Vector2(placement.M31 - Placement.M31, placement.M32 - Placement.M32);
        if (!float.IsFinite(by.X) || !float.IsFinite(by.Y)) return false;
        // a margin over the rounding of a matrix worked out afresh against one moved by the offset
        return !AnyLeftOut || !Grown(Moved(LeftOut, by), 0.5f).Overlaps(shows);
    }

    /// <summary>
    /// Whether a graphic it holds the commands of had its own looks changed since it was kept (see
    /// <see cref="DrawChanges.Repainted"/>), which marks nothing above the graphic: it is to be drawn again.
    /// </summary>
    public bool Repainted()
    {
        if (At > DrawChanges.LastRepaint) return false;
        foreach (ref readonly var e in Entries.AsSpan(0, EntryCount))
            if (!e.Waiting && e.Graphic!.RepaintedAt >= At) return true;
        return false;
    }

    /// <summary>Keeps the graphics a walk drew in the subtree.</summary>
    public void KeepEntries(ReadOnlySpan<DrawnEntry> entries, int from, int clipDepth)
    {
        if (Entries.Length < entries.Length)
        {
            KeptRoom<DrawnEntry>.GiveBack(Entries);
            Entries = KeptRoom<DrawnEntry>.Take(Math.Max(entries.Length, Entries.Length * 2));
        }
        FirstDrawn = -1;
        // copied at once and mended in place: an entry copied whole, one by one, costs several times its few changes
        entries.CopyTo(Entries);
        for (var i = 0; i < entries.Length; i++)
        {
            if (entries[i].Waiting) continue;
            if (FirstDrawn < 0) FirstDrawn = i;
            Entries[i].At -= from;
            Entries[i].ClipDepth -= clipDepth;
        }
        // what lies past the entries kept now holds nothing
        Entries.AsSpan(entries.Length, EntryCount > entries.Length ? EntryCount - entries.Length : 0).Clear();
        EntryCount = entries.Length;
    }

    /// <summary>
    /// Takes a graphic it held as waiting, come into view as it moved and drawn where it shows now, as kept: its
    /// <paramref name="count"/> commands lie at <paramref name="at"/>, after the others (see <see cref="KeptCommands.Append(DrawList, int, Vector2)"/>),
    /// under the clip its other graphics stand under (nothing inside it clips). A walk adds them from here on rather
    /// than draw it anew.
    /// </summary>
    public void KeepGained(int i, int at, int count)
    {
        ref var gained = ref Entries[i];
        ref readonly var first = ref Entries[FirstDrawn];
        (gained.Waiting, gained.At, gained.Commands) = (false, at, count);
        (gained.ClipOn, gained.Clip, gained.ClipDepth) = (first.ClipOn, first.Clip, first.ClipDepth);
        FirstDrawn = Math.Min(FirstDrawn, i);
        Gained = true;
    }

    /// <summary>The first entry that drew (not waiting out of view), or -1.</summary>
    public int FirstDrawn = -1;

    /// <summary>The most drawings held for subtrees to come.</summary>
    private const int MOST_FREE = 1024;

    private static readonly Stack<SubtreeDrawing> s_free = new();

    /// <summary>
    /// A drawing for a subtree that keeps for the first time: one a destroyed subtree gave back, with its room, when
    /// there is one (a battle's panels and effects are made anew at each battle).
    /// </summary>
    public static SubtreeDrawing Take()
    {
        lock (s_free)
            if (s_free.TryPop(out var d)) return d;
        return new SubtreeDrawing();
    }

    /// <summary>
    /// Takes back the drawing of a destroyed subtree, keeping nothing. Its commands' room goes back too, to be handed
    /// on from the next drawing (the list may still hold them till then, see <see cref="KeptRoom{T}"/>): a drawing
    /// taken again starts as a new one, its room as large as what it keeps asks, whatever subtree held it before.
    /// </summary>
    public static void GiveBack(SubtreeDrawing d)
    {
        d.Any = false;
        d.Reused = false;
        d.Moves = false;
        d.Gained = false;
        d.Commands.GiveBack();
        d.Entries.AsSpan(0, d.EntryCount).Clear();
        d.EntryCount = 0;
        d.FirstDrawn = -1;
        lock (s_free)
            if (s_free.Count < MOST_FREE) s_free.Push(d);
    }

    public static Rect Moved(Rect r, Vector2 by) => new(r.X + by.X, r.Y + by.Y, r.Width, r.Height);

    private static Rect Grown(Rect r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}

/// <summary>
/// One graphic a draw walk met: its box on the screen, whether a walk culls it by that box, where its commands start
/// in the list and how many there are, and the clip the list stood at for them; and what draws it again (the graphic,
/// its matrix on the screen, its rectangle and the group opacity over it). A graphic left out as unseen is waiting:
/// it has no commands, and a subtree that only moves draws it once it comes into view.
/// </summary>
internal struct DrawnEntry
{
    public Rect Bounds;
    public bool Culls;
    public bool Waiting;
    public int At;
    public int Commands;
    public bool ClipOn;
    public Rect Clip;
    public int ClipDepth;
    public Graphic? Graphic;
    public Matrix3x2 Matrix;
    public Rect LocalRect;
    public float Alpha;
}
