using System.Numerics;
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
        var root = Canvas.CreateRoot("SceneObject", SORTING_ORDER);
        var system = root.AddComponent<SceneSystem>();

        var panel = UiParts.Rect(root, "BGMPanel", 760, 130);
        var rt = panel.RectTransform!;
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 0.82f);
        rt.Pivot = new Vector2(0, 0.5f);
        rt.AnchoredPosition = new Vector2(SceneSystem.BGM_PANEL_HIDDEN_X, 0);
        UiParts.Image(panel, new Color(0.05f, 0.04f, 0.08f, 0.8f), raycast: false);
        system.musicText = UiParts.Text(panel, "MusicText", "", 700, 60, 0, 25, 40, TextAlignment.MiddleLeft);
        system.artistText = UiParts.Text(panel, "ArtistText", "", 700, 44, 0, -35, 28, TextAlignment.MiddleLeft);
        system.artistText.Color = Color.FromHex("#BDB6C8");
        system.bgmPanel = rt;
        panel.SetActive(false);

        // The fader catches every touch while it shows.
        var fader = UiParts.Stretched(root, "FaderPanel");
        UiParts.Image(fader, Color.Black with { A = 0 });
        fader.SetActive(false);

        var indicator = UiParts.Stretched(root, "IndicatorPanel");
        UiParts.Image(indicator, Color.Clear);
        var spinner = UiParts.Rect(indicator, "Spinner", 72, 72, -80, 80);
        var spinnerRect = spinner.RectTransform!;
        spinnerRect.AnchorMin = spinnerRect.AnchorMax = new Vector2(1, 0);
        UiParts.Image(spinner, UiParts.Accent, raycast: false);
        spinner.AddComponent<IndicatorSpin>();
        TipsBehaviour.BuildOverlay(UiParts.Stretched(indicator, "Tips")).SetActive(false);
        indicator.SetActive(false);
        return root;
    }
}

/// <summary>Turns the busy indicator's mark while it shows.</summary>
public sealed class IndicatorSpin : Behaviour
{
    public float degreesPerSecond = -240f;

    protected override void Update() => Transform.LocalRotation += degreesPerSecond * Time.UnscaledDeltaTime;
}
