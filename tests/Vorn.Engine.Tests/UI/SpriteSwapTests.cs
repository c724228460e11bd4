/*
 * Checks which sprite a Selectable shows as it is pressed, disabled, selected or released. Named
 * sprites are handed to a control as a SpriteState, its state is changed through the pointer or
 * its properties, and the name of the sprite on its target image is read back. Pointer input is
 * read after a frame, while property changes must show at once. Two tests ask SpriteState.For
 * directly, to pin the order of precedence and the fallback to the normal picture.
 */
namespace Vorn.Engine.Tests.UI;

/// <summary>A control's picture follows its state: pressed, disabled and selected each show their own.</summary>
[Collection("Engine")]
public sealed class SpriteSwapTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1280, height: 720);
    private readonly SceneObject _canvas;

    public SpriteSwapTests() => _canvas = Ui.Canvas();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The 16 zero bytes are 2 x 2 pixels of 4 bytes. The pictures look the same, so it is the name
    /// that tells them apart.
    /// </summary>
    private static Sprite Picture(string name) =>
        Sprite.Create(Texture.FromPixels(2, 2, new byte[16], name), name);

    /// <summary>
    /// Static, so the tests share these sprites while each test has its own host and canvas.
    /// </summary>
    private static readonly Sprite Normal = Picture("normal"), Pressed = Picture("pressed"), Disabled = Picture("disabled"), Selected = Picture("selected");

    private static SpriteState All => new() { Normal = Normal, Pressed = Pressed, Disabled = Disabled, Selected = Selected };

    /// <summary>
    /// The cast needs the control's target graphic to be a UIImage. A missing sprite gives null
    /// rather than an exception.
    /// </summary>
    private static string? Shown(Selectable control) => ((UIImage)control.TargetGraphic!).Sprite?.Name;

    [Fact]
    public void AButtonShowsThePictureOfEachStateAndGoesBackWhenReleased()
    {
        var button = Ui.Button(_canvas, "B", 200, 80);
        button.Sprites = All;
        _host.RunFrame();
        Assert.Equal("normal", Shown(button));

        _host.PointerDown(ScreenPoints.CenterOf(button.Owner)!.Value);
        _host.RunFrame();
        Assert.Equal("pressed", Shown(button));
        _host.PointerUp();
        _host.RunFrames(2);
        Assert.Equal("normal", Shown(button));

        // From here on no frame runs: the setters themselves must change the picture.
        button.Selected = true;
        Assert.Equal("selected", Shown(button));
        // The button is still selected at this point, so this also shows that disabled wins over
        // selected.
        button.Interactable = false;
        Assert.Equal("disabled", Shown(button));
        button.Interactable = true;
        button.Selected = false;
        Assert.Equal("normal", Shown(button));
    }

    [Theory]
    [InlineData(SelectableTransition.ColorTint)]
    [InlineData(SelectableTransition.None)]
    public void InteractableSetAgainToWhatItIsShowsWhatPuttingTheStateOnAfreshShows(SelectableTransition transition)
    {
        // A list cell sets its button's Interactable at every fill, mostly to what it is. Each step moves one thing the
        // state follows; without a tint only the picture tells a stale state.
        var holder = Ui.Rect(_canvas, "Group", 400, 200);
        var group = holder.AddComponent<CanvasGroup>();
        var button = Ui.Button(holder, "B", 200, 80);
        button.Sprites = All;
        button.Transition = transition;
        var image = (UIImage)button.TargetGraphic!;
        _host.RunFrame();
        // The steps build on one another: the button and group keep what earlier steps did. By
        // "selected", for instance, the button is already not interactable.
        var steps = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("pressed and switched off", () =>
            {
                _host.PointerDown(ScreenPoints.CenterOf(button.Owner)!.Value);
                _host.RunFrame();
                // Switching the object off in mid-press leaves the pointer down, and the release
                // comes only in the next step, when the object is on again.
                button.Owner.SetActive(false);
            }),
            ("switched on again and released", () =>
            {
                button.Owner.SetActive(true);
                _host.PointerUp();
                _host.RunFrame();
            }),
            ("its picture set by hand", () => image.Sprite = Selected),
            ("its tint set by hand", () => image.StateTint = Color.Red),
            ("the group above shut", () => group.Interactable = false),
            ("the group above open again", () => group.Interactable = true),
            ("made not interactable", () => button.Interactable = false),
            ("selected", () => button.Selected = true),
        };
        foreach (var (what, change) in steps)
        {
            change();
            // Assigning the value it already has looks like a no-op, but this must still bring
            // tint and picture up to date. A setter that returned early would leave, for example,
            // the tint set by hand in place.
            button.Interactable = button.Interactable;
            var kept = (image.StateTint, Shown(button));
            // ApplyState puts the look on from scratch, so any difference from what was kept means
            // that the setter left something stale.
            button.ApplyState();
            Assert.True(kept == (image.StateTint, Shown(button)), $"{what}: {kept} against {(image.StateTint, Shown(button))} put on afresh");
        }
    }

    [Fact]
    public void AToggleShowsItsSelectedPictureWhileOnEvenWhenTurnedFromCode()
    {
        var img = Ui.Image(_canvas, "T", 200, 80);
        // The toggle is added to the image's own object, and that image is the one whose sprite it
        // swaps.
        var toggle = img.Owner.AddComponent<Toggle>();
        toggle.Sprites = All;
        _host.RunFrame();
        Assert.Equal("normal", Shown(toggle));
        _host.Tap(toggle.Owner);
        Assert.Equal("selected", Shown(toggle));
        // Skipping the notification must not skip the picture, which changes here without a frame.
        toggle.SetIsOnWithoutNotify(false);
        Assert.Equal("normal", Shown(toggle));
    }

    [Theory]
    [InlineData(SelectionState.Normal, false, "normal")]
    [InlineData(SelectionState.Highlighted, false, "normal")]
    [InlineData(SelectionState.Pressed, false, "normal")]
    [InlineData(SelectionState.Disabled, true, "normal")]
    [InlineData(SelectionState.Normal, true, "normal")]
    public void AStateWithoutAPictureOfItsOwnShowsTheNormalOne(SelectionState state, bool selected, string shown)
    {
        // Only the normal picture is set, so each row asks for one that is missing. With disabled
        // and selected together, both are missing and the answer is still the normal one.
        var onlyNormal = new SpriteState { Normal = Normal };
        Assert.Equal(shown, onlyNormal.For(state, selected)?.Name);
    }

    /// <summary>
    /// A selected control that is highlighted shows "selected", since highlighting has no picture
    /// of its own; once it is pressed or disabled, that picture takes over.
    /// </summary>
    [Theory]
    [InlineData(SelectionState.Pressed, true, "pressed")]
    [InlineData(SelectionState.Disabled, true, "disabled")]
    [InlineData(SelectionState.Highlighted, true, "selected")]
    [InlineData(SelectionState.Highlighted, false, "normal")]
    public void PressedAndDisabledComeBeforeSelected(SelectionState state, bool selected, string shown) =>
        Assert.Equal(shown, All.For(state, selected)?.Name);

    [Fact]
    public void AControlWithoutPicturesLeavesTheSpriteItWasGiven()
    {
        var button = Ui.Button(_canvas, "B", 200, 80);
        var own = Picture("own");
        ((UIImage)button.TargetGraphic!).Sprite = own;
        // Disabled and selected would both swap the picture if the button had any. The check is by
        // reference, so even an equal copy of the sprite would fail.
        button.Interactable = false;
        button.Selected = true;
        _host.RunFrame();
        Assert.Same(own, ((UIImage)button.TargetGraphic).Sprite);
    }
}
