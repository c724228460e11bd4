using System.Numerics;
using Vorn;
using Vorn.Engine;

namespace Applet;

/// <summary>
/// The scene-system object, built in code: one canvas above the screens and below the popup layers,
/// holding the music title panel, the fader and the busy indicator (with the place of the loading tips).
/// </summary>
public static class SceneTemplates
{
    /// <summary>Sorting order of the scene-system canvas: above every screen, below dialogs and toasts.</summary>
    public const int SORTING_ORDER = 900;

    [Template(SceneSystem.TEMPLATE_PATH)]
    private static SceneObject Build()
    {
        // Narrow, like the screens that have a narrow form, so the music title reads as their texts do.
        var root = UiNode.Canvas("SceneObject", SORTING_ORDER).NarrowForm();
        // The music title slides in and out over screens that otherwise stand: the canvas moves what its panel drew
        // rather than walk all it holds again at each step.
        root.Object.GetComponent<Canvas>()!.KeepsStillSubtrees = true;
        var system = root.Add<SceneSystem>();

        // The music title slides in from the left edge into a band that is free on the screens whose music starts:
        // below the battle's enemy panel and above its command buttons, between the home's delivery panel and its
        // news button, and left of the title's logo, which the band's width leaves clear.
        // A screen whose controls lie there moves the band by a MusicBand of its own (the quests below their tabs).
        var band = root.Box("BGMBand", Place.TopLeft.By(0, -MusicBand.DEFAULT_TOP), 310, 110);
        var panel = band.Box("BGMPanel", Place.Left, 310, 110);
        panel.Rect.AnchoredPosition = new Vector2(SceneSystem.BGM_PANEL_HIDDEN_X, 0);
        panel.Frame("plate", raycast: false);
        system.musicText = panel.Box("MusicText", Place.Center.By(0, 22), 280, 60).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        system.artistText = panel.Box("ArtistText", Place.Center.By(0, -28), 280, 44).Label("", TextSize.Caption, TextAlignment.MiddleLeft);
        system.artistText.Color = UIColor.InkMuted;
        system.bgmPanel = panel.Rect;
        panel.Hidden();

        // The fader catches every touch while it shows.
        root.Fill("FaderPanel").Hidden().Image(Color.Black with { A = 0 });

        // The busy mark and the loading tips keep the look they have on the wide canvas.
        var indicator = root.Fill("IndicatorPanel").KeepWide();
        indicator.Image(Color.Clear);
        var spinner = indicator.Box("Spinner", Place.BottomRight, 72, 72);
        spinner.Rect.Pivot = new Vector2(0.5f, 0.5f);
        spinner.Rect.AnchoredPosition = new Vector2(-80, 80);
        spinner.Image(UIColor.Accent, raycast: false);
        spinner.Add<IndicatorSpin>();
        TipsBehaviour.BuildOverlay(indicator.Fill("Tips")).Object.SetActive(false);
        indicator.Hidden();
        return root.Object;
    }
}

/// <summary>Turns the busy indicator's mark while it shows.</summary>
public sealed class IndicatorSpin : Behaviour
{
    public float degreesPerSecond = -240f;

    protected override void Update() => Transform.LocalRotation += degreesPerSecond * Time.UnscaledDeltaTime;
}
