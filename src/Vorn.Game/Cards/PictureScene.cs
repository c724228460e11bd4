using Applet;
using Vorn;
using Vorn.Engine;

/// <summary>The picture scene: background, the panel that holds the list and headers, and the farewell background.</summary>
public static class PictureScene
{
    [Scene(PictureBehaviour.SCENE_PATH)]
    private static void Build(Scene scene)
    {
        // Narrow, the card list takes its narrow form (its columns fit the width), and so do the details.
        var root = UiNode.Canvas("PictureCanvas").NarrowForm();
        root.Fill("Back").Image(UIColor.Backdrop, raycast: false);
        var bg = root.Fill("BG");
        var recycleBg = root.Fill("RecycleBG");
        recycleBg.Image(UIColor.Enemy, raycast: false);
        recycleBg.Hidden();
        var panel = root.Fill("UIPanel");
        var picture = root.Add<PictureBehaviour>();
        picture.m_bgTR = bg.Object.Transform;
        picture.m_recycleBgGO = recycleBg.Object;
        picture.m_uiPanelRT = panel.Rect;
        scene.AddRoot(root.Object);
    }
}
