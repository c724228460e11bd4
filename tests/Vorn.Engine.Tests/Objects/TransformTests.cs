/*
 * Checks that the kept matrices and rectangles of transforms always equal what their current
 * values give. Helpers work the results out afresh by walking up the parents, and the tests
 * compare them with the engine's after each change. The first two tests run a list of changes that
 * build on one another, so their order matters, and also compare a fresh copy after each step. The
 * last one compares bit by bit, for values where skipping a multiplication could alter the result.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.Objects;

[Collection("Engine")]
public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Scale comes first, then the turn (degrees to radians), then the move, because vectors here
    /// are rows multiplied from the left. Each parent's matrix therefore goes on the right, up to
    /// the root.
    /// </summary>
    private static Matrix4x4 Composed(Transform t)
    {
        var m = Matrix4x4.Identity;
        for (var o = t.Owner; o != null; o = o.Parent)
        {
            var x = o.Transform;
            m *= Matrix4x4.CreateScale(x.LocalScale) * Matrix4x4.CreateRotationZ(x.LocalRotation * MathF.PI / 180f)
                * Matrix4x4.CreateTranslation(x.LocalPosition);
        }
        return m;
    }

    [Fact]
    public void AWorldMatrixFollowsEachChangeOfItsObjectAndThoseAbove()
    {
        // Local matrices are kept between changes: after each one the world matrix must be what its values make now.
        var root = SceneObject.Spawn("Root");
        var middle = SceneObject.Spawn("Middle", root);
        var leaf = SceneObject.Spawn("Leaf", middle);
        var other = SceneObject.Spawn("Other");
        // placed once, as the other parent will have been when the leaf moves under it
        var twin = SceneObject.Spawn("Twin");
        twin.Transform.LocalPosition = new Vector3(-5, 3, 0);
        // Each change works on the state left by the ones before. "A store elsewhere" moves the
        // root when the leaf no longer hangs under it, so the leaf's matrix must stay as it was.
        var steps = new (string What, Action Change)[]
        {
            ("moved", () => leaf.Transform.LocalPosition = new Vector3(3, 4, 0)),
            ("turned", () => leaf.Transform.LocalRotation = 30),
            ("scaled", () => leaf.Transform.LocalScale = new Vector3(2, 0.5f, 1)),
            ("the parent turned", () => middle.Transform.LocalRotation = -45),
            ("the root moved", () => root.Transform.LocalPosition = new Vector3(-10, 2, 1)),
            ("the root scaled flat in depth", () => root.Transform.LocalScale = new Vector3(1.5f, 1.5f, 0)),
            ("set through its world position", () => leaf.Transform.Position = new Vector3(7, 7, 0)),
            ("moved under another parent", () => leaf.SetParent(other)),
            ("the new parent moved", () => other.Transform.LocalPosition = new Vector3(5, 0, 0)),
            ("a store elsewhere", () => root.Transform.LocalPosition = new Vector3(1, 1, 1)),
            ("moved under a parent placed as often", () => leaf.SetParent(twin)),
        };
        // Reading the matrix before the first change makes sure there is a kept value that could
        // go stale.
        Assert.Equal(Composed(leaf.Transform), leaf.Transform.WorldMatrix);
        foreach (var (what, change) in steps)
        {
            change();
            // Exact equality, with no tolerance, works because both sides should do the same float
            // operations in the same order.
            Assert.True(Composed(leaf.Transform) == leaf.Transform.WorldMatrix, $"after {what}");
            // A copy under the same parent has to land in the same place, so no stale matrix may
            // come along with it. It is destroyed at once, leaving the scene as it was for the
            // next step.
            var copy = SceneObject.Instantiate(leaf, leaf.Parent);
            Assert.True(leaf.Transform.WorldMatrix == copy.Transform.WorldMatrix, $"a copy after {what}");
            SceneObject.DestroyImmediate(copy);
        }
    }

    /// <summary>A rectangle laid out afresh from its own values and every rectangle above it.</summary>
    private static Rect Laid(RectTransform t)
    {
        // Works from the topmost rectangle down; with no rectangle above, the parent counts as
        // empty. The size is the share of the parent between the anchors plus SizeDelta: stretched
        // from (0, 0) to (1, 1) with (-10, -20), it is the parent's size less 10 and 20. The pivot
        // lies at the rectangle's own origin, so a pivot of (0, 1) puts the top edge at y = 0.
        var parent = t.Owner.Parent?.Transform is RectTransform p ? Laid(p) : default;
        var size = parent.Size * (t.AnchorMax - t.AnchorMin) + t.SizeDelta;
        return new Rect(-t.Pivot.X * size.X, -t.Pivot.Y * size.Y, size.X, size.Y);
    }

    /// <summary>A rectangle's world matrix made afresh: each local matrix from its values and its parent's rectangle laid afresh.</summary>
    private static Matrix4x4 LaidWorld(Transform t)
    {
        var m = Matrix4x4.Identity;
        for (var o = t.Owner; o != null; o = o.Parent)
        {
            var x = o.Transform;
            var at = x.LocalPosition;
            if (x is RectTransform r)
            {
                var parent = o.Parent?.Transform is RectTransform p ? Laid(p) : default;
                // The pivot picks a point between the two anchors, which is then scaled to the
                // parent's rectangle and shifted by AnchoredPosition. With anchors at y 0.5 and 1
                // and a pivot of y 1, that point is the parent's top edge. LocalPosition is added
                // on top, and depth comes from it alone.
                var reference = parent.Min + parent.Size * (r.AnchorMin + (r.AnchorMax - r.AnchorMin) * r.Pivot) + r.AnchoredPosition;
                at = new Vector3(reference.X + at.X, reference.Y + at.Y, at.Z);
            }
            m *= Matrix4x4.CreateScale(x.LocalScale) * Matrix4x4.CreateRotationZ(x.LocalRotation * MathF.PI / 180f) * Matrix4x4.CreateTranslation(at);
        }
        return m;
    }

    [Fact]
    public void ARectangleAndItsWorldMatrixFollowEachChangeOfItsOwnValuesAndThoseAbove()
    {
        // Rectangles and matrices are kept between changes anywhere: after each change, a rectangle three levels down
        // (and its parent, read first or not at all) must be what the values make now.
        var root = SceneObject.Spawn("Root", ui: true);
        var middle = SceneObject.Spawn("Middle", root, ui: true);
        var leaf = SceneObject.Spawn("Leaf", middle, ui: true);
        var other = SceneObject.Spawn("Other", ui: true);
        var (r, m, l) = (root.RectTransform!, middle.RectTransform!, leaf.RectTransform!);
        // The changes touch the leaf, its parent and the root in turn, so a result kept in the
        // leaf has to notice changes one and two levels above it as well as its own.
        var steps = new (string What, Action Change)[]
        {
            ("the leaf stretched over its parent", () => (l.AnchorMin, l.AnchorMax, l.SizeDelta) = (Vector2.Zero, Vector2.One, new Vector2(-10, -20))),
            ("the root resized", () => r.SizeDelta = new Vector2(1920, 1080)),
            ("the middle anchored to the root's top half", () => (m.AnchorMin, m.AnchorMax) = (new Vector2(0, 0.5f), Vector2.One)),
            ("the middle's pivot", () => m.Pivot = new Vector2(0, 1)),
            ("the middle's top anchor lowered", () => m.AnchorMax = new Vector2(1, 0.8f)),
            ("the leaf's bottom anchor raised", () => l.AnchorMin = new Vector2(0, 0.2f)),
            ("the middle moved", () => m.AnchoredPosition = new Vector2(30, -40)),
            ("the root scaled and turned", () => (r.LocalScale, r.LocalRotation) = (new Vector3(0.5f, 0.5f, 1), 90)),
            ("the leaf moved in depth", () => l.LocalPosition = new Vector3(0, 0, 5)),
            ("the leaf under another parent", () => leaf.SetParent(other)),
            ("the new parent resized", () => other.RectTransform!.SizeDelta = new Vector2(300, 200)),
            ("back under the middle", () => leaf.SetParent(middle)),
            ("the root resized again", () => r.SizeDelta = new Vector2(1280, 720)),
        };
        // Fills the kept rectangle and matrix before the first change, so the first step already
        // tests that they are renewed.
        _ = l.Rect;
        _ = l.WorldMatrix;
        foreach (var (what, change) in steps)
        {
            change();
            // The leaf is read before its parent, so it can't rely on someone having brought the
            // middle up to date first. The middle is checked only afterwards.
            Assert.True(Laid(l) == l.Rect, $"after {what} the leaf is {l.Rect}, not {Laid(l)}");
            Assert.True(LaidWorld(l) == l.WorldMatrix, $"after {what} the leaf's world matrix is otherwise");
            Assert.True(Laid(m) == m.Rect && LaidWorld(m) == m.WorldMatrix, $"after {what} the middle is otherwise");
            var copy = SceneObject.Instantiate(leaf, leaf.Parent);
            Assert.True(l.Rect == copy.RectTransform!.Rect && l.WorldMatrix == copy.Transform.WorldMatrix, $"a copy after {what}");
            SceneObject.DestroyImmediate(copy);
        }
    }

    /// <summary>A local matrix as the product of its scale, turn and translation, every time.</summary>
    private static Matrix4x4 Product(Vector3 scale, float rotation, Vector3 position) =>
        Matrix4x4.CreateScale(scale) * Matrix4x4.CreateRotationZ(rotation * MathF.PI / 180f) * Matrix4x4.CreateTranslation(position);

    /// <summary>
    /// Values for which leaving out a product with an identity matrix could show. Adding +0 turns
    /// -0 into +0, and infinity times 0 is NaN, so even an identity matrix can change signs or
    /// spread NaN into other cells.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3> Leaves => new()
    {
        { "unturned", new Vector3(1.1f, 0.9f, 1), 0, new Vector3(3, -2, 0.5f) },
        { "flipped", new Vector3(-1, 1, 1), 0, new Vector3(-3, 7, 0) },
        { "flat in depth", new Vector3(2, 2, 0), 0, new Vector3(1e-3f, 1e5f, 0) },
        { "turned", new Vector3(1, 1, 1), 30, new Vector3(1, 2, 0) },
        { "turned by a negative zero", new Vector3(1.5f, 1, 1), -0f, new Vector3(1, 2, 0) },
        { "a negative zero in the scale", new Vector3(-0f, 1, 1), 0, new Vector3(1, 2, 0) },
        { "a negative zero in the place", new Vector3(1, 1, 1), 0, new Vector3(-0f, 2, -0f) },
        { "an infinite scale", new Vector3(float.PositiveInfinity, 1, 1), 0, new Vector3(1, 2, 0) },
        { "a place not a number", new Vector3(1, 1, 1), 0, new Vector3(float.NaN, 2, 0) },
        { "an infinite place", new Vector3(1, 1, 1), 0, new Vector3(1, float.PositiveInfinity, 0) },
    };

    [Theory]
    [MemberData(nameof(Leaves))]
    public void AWorldMatrixIsTheProductOfTheLocalOnesFromTheLeafUpToTheBit(string what, Vector3 scale, float rotation, Vector3 position)
    {
        // Matrices are worked out without the products that cannot change them (an unturned one, objects at rest at
        // their parent's origin): they must still hold the bits the products give, whatever the values.
        var root = SceneObject.Spawn("Root");
        // The chain mixes one moved object with objects left at their defaults, so both kinds of
        // product occur on the way up from the leaf.
        var moved = SceneObject.Spawn("Moved", root);
        var rest = SceneObject.Spawn("Rest", moved);
        var leaf = SceneObject.Spawn("Leaf", rest);
        moved.Transform.LocalPosition = new Vector3(4, -1, 0);
        (leaf.Transform.LocalScale, leaf.Transform.LocalRotation, leaf.Transform.LocalPosition) = (scale, rotation, position);
        var local = Product(scale, rotation, position);
        // Compared by bits because == takes -0 and +0 as equal and NaN as unequal to itself, so it
        // would miss the first difference and fail on a correct NaN.
        Assert.True(DrawList.SameBits(local, leaf.Transform.LocalMatrix), $"{what}: the local matrix is {leaf.Transform.LocalMatrix}, not {local}");
        var atRest = Product(Vector3.One, 0, Vector3.Zero);
        // The factors are the leaf, Rest, Moved and Root, multiplied from left to right. Float
        // rounding depends on the grouping, so joining the upper matrices first could give other
        // bits.
        var world = local * atRest * Product(Vector3.One, 0, new Vector3(4, -1, 0)) * atRest;
        Assert.True(DrawList.SameBits(world, leaf.Transform.WorldMatrix), $"{what}: the world matrix is {leaf.Transform.WorldMatrix}, not {world}");
    }
}
