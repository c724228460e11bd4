/*
 * Checks the layout helpers that build UI from code: how a Place's inset turns into an offset,
 * where a box lands inside its parent, how a button finds its handler, and which objects a UiNode
 * accepts. Nodes are built directly with UiNode.Root, so no scene is loaded.
 */
using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Kit;

[Collection("Engine")]
public sealed class UiBuilderTests
{
    /// <summary>
    /// With y pointing up, inward from the top is negative y and inward from the right is negative
    /// x. An axis on which the place touches no edge stays 0.
    /// </summary>
    public static TheoryData<string, float, float> Insets() => new()
    {
        { nameof(Place.TopLeft), 40, -40 },
        { nameof(Place.TopRight), -40, -40 },
        { nameof(Place.BottomLeft), 40, 40 },
        { nameof(Place.BottomRight), -40, 40 },
        { nameof(Place.Top), 0, -40 },
        { nameof(Place.Left), 40, 0 },
        { nameof(Place.Center), 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Insets))]
    public void An_inset_moves_inward_from_the_edges_the_place_lies_on(string name, float x, float y)
    {
        // The rows carry names, so Place's entries must stay public static fields; for a property
        // GetField returns null and the test throws.
        var place = (Place)typeof(Place).GetField(name)!.GetValue(null)!;
        Assert.Equal(new Vector2(x, y), place.Inset(40).Offset);
    }

    [Fact]
    public void A_box_in_a_corner_sits_inside_that_corner_of_its_parent()
    {
        var parent = UiNode.Root("Parent", 1000, 500);
        var box = parent.Box("Button", Place.TopRight.Inset(300, 40), UiSize.CornerButton);

        // Parent coordinates: the centre is the origin, y up.
        var rect = box.Rect.Rect;
        // Placement plus the rectangle's minimum is the lower left corner: 500 - 300 - 240 = -40
        // and 250 - 40 - 90 = 120.
        var position = box.Rect.LocalPlacement;
        Assert.Equal(new Vector2(500 - 300 - 240, 250 - 40 - 90), new Vector2(position.X + rect.X, position.Y + rect.Y));
        Assert.Same(parent.Object, box.Object.Parent);
    }

    [Fact]
    public void A_button_calls_its_target_and_shows_its_caption_in_a_child()
    {
        var root = UiNode.Root("Root");
        var counter = root.Add<ClickCounter>();
        // The handler is given as an object and a method name, so Click is reached by name and not
        // through a delegate.
        var button = root.Box("Go", Place.Center, UiSize.Button).Button("前進", counter, nameof(ClickCounter.Click));

        button.OnClick.Invoke();

        Assert.Equal(1, counter.Clicks);
        Assert.Equal("前進", button.Owner.Find("Text")!.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Only_a_ui_object_has_a_handle()
    {
        Assert.Throws<ArgumentException>(() => UiNode.Of(new SceneObject("Plain")));
    }
}

public sealed class ClickCounter : Behaviour
{
    public int Clicks;

    public void Click() => Clicks++;
}
