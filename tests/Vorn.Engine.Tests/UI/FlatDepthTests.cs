/*
 * Checks that a z scale of 0, which leaves a 4 by 4 matrix without an inverse, does not break
 * conversions in the plane: once through a button under a flattened model, once on PlanarMatrix
 * directly.
 */
using System.Numerics;

namespace Vorn.Engine.Tests.UI;

/// <summary>Models are scaled flat in depth (a z scale of 0): what lies under them still converts and hits in the plane.</summary>
[Collection("Engine")]
public sealed class FlatDepthTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1920, height: 1080);
    private readonly SceneObject _canvas = Ui.Canvas();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Under_a_flat_object_screen_points_convert_finitely_and_taps_still_hit()
    {
        var model = Ui.Rect(_canvas, "Model", 400, 400);
        model.Transform.LocalScale = new Vector3(2, 2, 0);
        var button = Ui.Button(model, "Touch", 100, 100);
        int taps = 0;
        button.OnClick.AddListener(() => taps++);
        _host.RunFrame();

        Assert.True(button.Owner.RectTransform!.ScreenPointToLocalPoint(new Vector2(960 + 50, 540), out var local));
        Assert.True(float.IsFinite(local.X) && float.IsFinite(local.Y));
        // The point is 50 pixels right of the centre and the model doubles its children, so it is
        // 25 in the button's units.
        Assert.Equal(25, local.X, 0.01f);
        var back = model.Transform.InverseTransformPoint(new Vector3(960 + 100, 540, 0));
        Assert.True(float.IsFinite(back.X) && float.IsFinite(back.Y) && float.IsFinite(back.Z));

        _host.Tap(button.Owner);
        Assert.Equal(1, taps);
    }

    [Fact]
    public void A_plane_that_collapses_gives_the_identity_not_a_matrix_of_nans()
    {
        // Here x itself collapses, so even the plane has no inverse: the call returns false.
        Assert.False(PlanarMatrix.TryInvert(Matrix4x4.CreateScale(0, 1, 1), out var inverse));
        Assert.Equal(Matrix4x4.Identity, inverse);
        Assert.True(PlanarMatrix.TryInvert(Matrix4x4.CreateScale(2, 4, 0) * Matrix4x4.CreateTranslation(10, 20, 0), out inverse));
        // Taking off the translation leaves (2, 4), and dividing by the scales gives (1, 1).
        Assert.Equal(new Vector3(1, 1, 0), Vector3.Transform(new Vector3(12, 24, 0), inverse));
    }
}
