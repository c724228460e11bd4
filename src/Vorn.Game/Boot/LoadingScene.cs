/*
 * Builds the loading screen's node tree in code and hands the finished root to the scene. Build
 * puts the controller on the canvas first, then stores in its fields each part that it will need
 * at run time. Layer makes one picture layer with its own behaviour and is called once per
 * picture. Only the starting state is set here.
 */
using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>The loading scene's layout: two picture layers with their credits, and the progress panel (bar, percentage, size).</summary>
public static class LoadingScene
{
    public const string NAME = "Loading";

    [Scene(SceneSystem.LOADING_SCENE, NAME)]
    private static void Build(Scene scene)
    {
        var root = UiNode.Canvas("LoadingCanvas");
        var controller = root.Add<LoadingBehaviour>();
        root.Fill("Back").Image(UIColor.Backdrop, raycast: false);

        var pictures = root.Fill("Pictures");
        var layers = new LoadingBgBehaviour[2];
        for (int i = 0; i < layers.Length; i++)
            layers[i] = Layer(pictures, "Picture" + i);
        controller._loadingBgBehaviours = layers;
        controller.BgSortingOrder = 10;

        // The progress panel runs along the bottom edge.
        var ui = root.Box("UI", Place.Bottom, 1920, 220);
        ui.Image(UIColor.Scrim, raycast: false);

        var track = ui.Box("ProgressSlider", Place.Center.By(0, 40), 1500, 36);
        var fill = track.Gauge();
        var slider = track.Add<Slider>();
        slider.FillRect = fill.Rect;
        // The bar only displays progress, so the player cannot drag it.
        slider.Interactable = false;
        controller.m_progressSlider = slider;

        controller.m_percentText = ui.Box("PercentText", Place.Center.By(560, -40), 400, 70).Label("0.00%", TextSize.DialogHead, TextAlignment.MiddleRight);
        // The left edge falls at -400 - 700/2 = -750, flush with the 1500-wide track.
        controller.m_sizeText = ui.Box("SizeText", Place.Center.By(-400, -40), 700, 70).Label("", TextSize.Strong, TextAlignment.MiddleLeft);
        controller.m_uiGO = ui.Object;

        scene.AddRoot(root.Object);
    }

    private static LoadingBgBehaviour Layer(UiNode parent, string name)
    {
        var node = parent.Fill(name);
        var image = node.Image(Color.White, raycast: false);
        // The node fills its parent, so without this a picture of another shape would be
        // stretched.
        image.PreserveAspect = true;
        var layer = node.Add<LoadingBgBehaviour>();
        layer._spriteRenderer = image;
        layer._illustratorText = node.Box("IllustratorText", Place.Center.By(400, 440), 800, 50).Label("", 34, TextAlignment.MiddleRight);
        // Sits 50 below the illustrator line, exactly one box height, so the two credits touch
        // without overlapping.
        layer._circleText = node.Box("CircleText", Place.Center.By(400, 390), 800, 50).Label("", TextSize.Small, TextAlignment.MiddleRight);
        return layer;
    }
}
