using System.Numerics;

namespace Vorn.Engine;

/// <summary>
/// Where a cast's point may stand, in one object's space, with what lies below hitting the same: inside every hit
/// rectangle it fell in and outside every other one met on the way, each by a margin far above the rounding of the
/// matrices. A region that cannot be told (a mask below, which clips on screen; a turn; a graphic that refines its
/// hit area) holds at no point.
/// </summary>
internal readonly struct CastRegion
{
    // Far beyond any screen, yet finite, so that taking it through a scale stays a number.
    private const float FAR = 1e30f;

    // Its corners, not a corner and a size: a size beside the far corner would lose the near one's digits.
    public readonly Vector2 Min;
    public readonly Vector2 Max;
    public readonly bool Any;

    private CastRegion(Vector2 min, Vector2 max) => (Min, Max, Any) = (min, max, true);

    public static CastRegion Everywhere => new(new Vector2(-FAR), new Vector2(FAR));
    public static CastRegion Nowhere => default;

    public bool Holds(Vector2 p) => Any && p.X > Min.X && p.X < Max.X && p.Y > Min.Y && p.Y < Max.Y;

    public CastRegion Meet(in CastRegion other) =>
        Any && other.Any ? Of(Vector2.Max(Min, other.Min), Vector2.Min(Max, other.Max)) : Nowhere;

    /// <summary>Inside a rectangle the point lies in, by the margin.</summary>
    public CastRegion Within(Rect r, Vector2 p)
    {
        var (min, max) = Corners(r);
        var m = Margin(min, max);
        var inside = Meet(Of(min + new Vector2(m), max - new Vector2(m)));
        return inside.Holds(p) ? inside : Nowhere;
    }

    /// <summary>
    /// Outside a rectangle the point lies outside of, by the margin: the widest of the parts of this region beside
    /// it that hold the point.
    /// </summary>
    public CastRegion Without(Rect r, Vector2 p)
    {
        if (!Any) return this;
        var (min, max) = Corners(r);
        var m = Margin(min, max);
        min -= new Vector2(m);
        max += new Vector2(m);
        var (a, b) = (Min, Max);
        // wholly beside this region already
        if (max.X <= a.X || min.X >= b.X || max.Y <= a.Y || min.Y >= b.Y) return this;
        var best = Nowhere;
        var bestArea = -1.0;
        void Take(CastRegion c)
        {
            if (!c.Holds(p)) return;
            var area = ((double)c.Max.X - c.Min.X) * ((double)c.Max.Y - c.Min.Y);
            if (area > bestArea) (best, bestArea) = (c, area);
        }
        if (p.X < min.X) Take(Of(a, new Vector2(min.X, b.Y)));
        if (p.X > max.X) Take(Of(new Vector2(max.X, a.Y), b));
        if (p.Y < min.Y) Take(Of(a, new Vector2(b.X, min.Y)));
        if (p.Y > max.Y) Take(Of(new Vector2(a.X, max.Y), b));
        return best;
    }

    /// <summary>This region taken into the parent's space through a local matrix; a turn or a depth keeps nothing.</summary>
    public CastRegion Through(in Matrix4x4 local)
    {
        if (!Any || local.M12 != 0 || local.M21 != 0 || local.M13 != 0 || local.M23 != 0 || local.M31 != 0 || local.M32 != 0 || local.M11 == 0 || local.M22 == 0)
            return Nowhere;
        var a = new Vector2(Min.X * local.M11 + local.M41, Min.Y * local.M22 + local.M42);
        var b = new Vector2(Max.X * local.M11 + local.M41, Max.Y * local.M22 + local.M42);
        if (!float.IsFinite(a.X) || !float.IsFinite(a.Y) || !float.IsFinite(b.X) || !float.IsFinite(b.Y)) return Nowhere;
        return Of(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private static CastRegion Of(Vector2 min, Vector2 max) => min.X < max.X && min.Y < max.Y ? new(min, max) : Nowhere;

    private static (Vector2 Min, Vector2 Max) Corners(Rect r)
    {
        var a = new Vector2(r.XMin, r.YMin);
        var b = new Vector2(r.XMax, r.YMax);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    // As the cast's own pass-by margin, twice over.
    private static float Margin(Vector2 min, Vector2 max)
    {
        var size = MathF.Max(MathF.Max(MathF.Abs(min.X), MathF.Abs(max.X)), MathF.Max(MathF.Abs(min.Y), MathF.Abs(max.Y)));
        return 2e-2f + 2e-4f * size;
    }
}

/// <summary>
/// What a cast met below an object, kept for the next cast: while nothing below it changed (its own move does not
/// count), under the same rectangle, clip, opacity and settings, a point that stays in the region, taken into the
/// object's space, hits what the point hit then. A list's content that only moved under a still pointer is so
/// passed by until the pointer leaves the cell it is over.
/// </summary>
internal sealed class CastRecall
{
    public long Below;
    public long Epoch;
    public Canvas? Layer;
    public Canvas? Canvas;
    public Canvas? Caster;
    public Rect Rect;
    public Rect Clip;
    public bool HasClip;
    public float Alpha;
    public bool Blocks;
    public CastRegion Region;
    /// <summary>The hits, each with its place among the graphics met below the object.</summary>
    public readonly List<RaycastHit> Hits = new();
    /// <summary>How many graphics the walk below the object met.</summary>
    public int Met;
    public bool Known;
    public Rect? Box;

    public bool Holds(SceneObject o, Canvas layer, Canvas canvas, Canvas caster, in Rect rect, in Rect clip, bool hasClip, float alpha, bool blocks, Vector2 at) =>
        Region.Holds(at) && Below == o.CastChangesBelow && Epoch == SceneChanges.BoundsEpoch && Layer == layer && Canvas == canvas && Caster == caster
        && DrawList.SameBits(Rect, rect) && HasClip == hasClip && (!hasClip || DrawList.SameBits(Clip, clip)) && DrawList.SameBits(Alpha, alpha) && Blocks == blocks;
}

/// <summary>
/// Where a cast's walk stood when it went into one object: what it walked the object with, and the places among the
/// layer's graphics met that the object's subtree took. While that object alone moved in its parent's plane, nothing
/// it was walked with changed, so a cast at the same point may walk that subtree again from here and keep the rest of
/// the hits (see <see cref="EventSystem"/>'s hover).
/// </summary>
internal struct CastStep
{
    public SceneObject Object;
    public Canvas Layer;
    public Canvas Canvas;
    public Matrix4x4 ParentWorld;
    public Rect ParentRect;
    public Rect Clip;
    public bool HasClip;
    public float Alpha;
    public bool Blocks;
    /// <summary>The walk's count of graphics met when it went in, and when it came out.</summary>
    public int Start, End;
    /// <summary>The ray caster's canvas and the layer's rank among the canvas layers, which order its hits.</summary>
    public Canvas? Caster;
    public int Rank;
}
