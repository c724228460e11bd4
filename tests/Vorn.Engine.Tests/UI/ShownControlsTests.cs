/*
 * Builds small scenes and checks which texts the host reports as shown and which buttons as
 * tappable. Each scene mixes one control that counts with others ruled out for different reasons,
 * then runs a frame before the host is asked. The lists are compared whole, so a wrongly included
 * control fails a test just as a missing one does.
 */
namespace Vorn.Engine.Tests.UI;

/// <summary>What the headless host reads as seen and as tappable: what a player sees and can press, not every live object.</summary>
[Collection("Engine")]
public sealed class ShownControlsTests : IDisposable
{
    private readonly HeadlessHost _host = new(width: 1280, height: 720);
    private readonly SceneObject _canvas;

    public ShownControlsTests() => _canvas = Ui.Canvas();

    public void Dispose() => _host.Dispose();

    private List<string> Texts() => _host.ShownTexts().Select(t => t.Text).ToList();

    private List<string> Buttons() => _host.TappableButtons().Select(b => b.Owner.Name).ToList();

    [Fact]
    public void Only_texts_that_show_on_the_screen_are_read()
    {
        Ui.Label(_canvas, "Shown", "shown");
        Ui.Label(_canvas, "Blank", "  ");
        Ui.Label(_canvas, "Clear", "clear").Color = new Color(1, 1, 1, 0);
        Ui.Label(_canvas, "Off", "off").Enabled = false;
        // The canvas is 1920 units wide, so 2000 from its centre is well past the right edge at
        // 960.
        Ui.Label(_canvas, "Away", "away").Owner.RectTransform!.AnchoredPosition = new System.Numerics.Vector2(2000, 0);
        var group = Ui.Rect(_canvas, "Group", 400, 100);
        group.AddComponent<CanvasGroup>().Alpha = 0;
        Ui.Label(group, "Faded", "faded");
        var hidden = Ui.Rect(_canvas, "Hidden", 400, 100);
        Ui.Label(hidden, "Inside", "inside");
        hidden.SetActive(false);
        _host.RunFrame();

        Assert.Equal(["shown"], Texts());
    }

    [Fact]
    public void Only_buttons_a_tap_would_press_are_read_and_a_shade_above_hides_those_under_it()
    {
        Ui.Button(_canvas, "Open", 200, 80, x: -300);
        Ui.Button(_canvas, "Locked", 200, 80, x: 0).Interactable = false;
        Ui.Button(_canvas, "Away", 200, 80, x: 2000);
        var groupRect = Ui.Rect(_canvas, "Group", 200, 80, x: 300);
        // The button inside keeps its own Interactable; the group above it is what rules it out.
        groupRect.AddComponent<CanvasGroup>().Interactable = false;
        Ui.Button(groupRect, "InGroup", 200, 80);
        _host.RunFrame();
        Assert.Equal(["Open"], Buttons());

        // A dialog's shade on a canvas above takes every tap, but the dialog's own button.
        var dialog = Ui.Canvas("Dialog", order: 10);
        // The shade reaches 640 units to each side of the centre, so it covers "Open", which spans
        // -400 to -200.
        Ui.Image(dialog, "Shade", 1280, 720, color: new Color(0, 0, 0, 0.5f));
        // Made after the shade, the button is drawn over it and so still takes a tap.
        Ui.Button(dialog, "Close", 200, 80, y: -200);
        _host.RunFrame();
        Assert.Equal(["Close"], Buttons());

        // With the dialog gone "Open" counts again, so the shade had hidden it without changing
        // the button itself.
        SceneObject.DestroyImmediate(dialog);
        _host.RunFrame();
        Assert.Equal(["Open"], Buttons());
    }
}
