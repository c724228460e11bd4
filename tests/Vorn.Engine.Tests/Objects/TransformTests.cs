using System.Numerics;

namespace Vorn.Engine.Tests.Objects;

[Collection("Engine")]
public sealed class TransformTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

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
        };
        Assert.Equal(Composed(leaf.Transform), leaf.Transform.WorldMatrix);
        foreach (var (what, change) in steps)
        {
            change();
            Assert.True(Composed(leaf.Transform) == leaf.Transform.WorldMatrix, $"after {what}");
            var copy = SceneObject.Instantiate(leaf, leaf.Parent);
            Assert.True(leaf.Transform.WorldMatrix == copy.Transform.WorldMatrix, $"a copy after {what}");
            SceneObject.DestroyImmediate(copy);
        }
    }
}
