using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>The loading scene's layout: two picture layers with their credits, and the progress panel (bar, percentage, size).</summary>
public static class LoadingScene
{
    public const string NAME = "Loading";

    [Scene(SceneSystem.LOADING_SCENE, NAME)]
    private static void Build(Scene scene)
    {
        var root = Canvas.CreateRoot("LoadingCanvas");
        var controller = root.AddComponent<LoadingBehaviour>();
        UiParts.Image(UiParts.Stretched(root, "Back"), Color.FromHex("#120F18"), raycast: false);

        var pictures = UiParts.Stretched(root, "Pictures");
        var layers = new LoadingBgBehaviour[2];
        for (int i = 0; i < layers.Length; i++)
            layers[i] = Layer(pictures, "Picture" + i);
        controller._loadingBgBehaviours = layers;
        controller.BgSortingOrder = 10;

        var ui = UiParts.Rect(root, "UI", 1920, 220);
        var uiRect = ui.RectTransform!;
        uiRect.AnchorMin = uiRect.AnchorMax = new Vector2(0.5f, 0f);
        uiRect.Pivot = new Vector2(0.5f, 0f);
        uiRect.AnchoredPosition = Vector2.Zero;
        UiParts.Image(ui, new Color(0, 0, 0, 0.6f), raycast: false);

        var track = UiParts.Rect(ui, "ProgressSlider", 1500, 36, 0, 40);
        UiParts.Image(track, Color.FromHex("#3B3450"), raycast: false);
        var fill = UiParts.Stretched(track, "Fill");
        UiParts.Image(fill, UiParts.Accent, raycast: false);
        var slider = track.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.Interactable = false;
        controller.m_progressSlider = slider;

        controller.m_percentText = UiParts.Text(ui, "PercentText", "0.00%", 400, 70, 560, -40, 48, TextAlignment.MiddleRight);
        controller.m_sizeText = UiParts.Text(ui, "SizeText", "", 700, 70, -400, -40, 40, TextAlignment.MiddleLeft);
        controller.m_uiGO = ui;

        scene.AddRoot(root);
    }

    private static LoadingBgBehaviour Layer(SceneObject parent, string name)
    {
        var obj = UiParts.Stretched(parent, name);
        var image = UiParts.Image(obj, Color.White, raycast: false);
        image.PreserveAspect = true;
        var layer = obj.AddComponent<LoadingBgBehaviour>();
        layer._spriteRenderer = image;
        layer._illustratorText = UiParts.Text(obj, "IllustratorText", "", 800, 50, 400, 440, 34, TextAlignment.MiddleRight);
        layer._circleText = UiParts.Text(obj, "CircleText", "", 800, 50, 400, 390, 30, TextAlignment.MiddleRight);
        return layer;
    }
}
