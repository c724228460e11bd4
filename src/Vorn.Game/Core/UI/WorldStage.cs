using System.Numerics;
using Applet;
using Vorn.Engine;

/// <summary>The world part of a screen with models: its root object "{name}Object" and the screen's camera "{name}Camera".</summary>
public static class WorldStage
{
    /// <summary>Adds the root to the scene with an orthographic camera on the shared area and its backdrop colour.</summary>
    public static SceneObject Root(Scene scene, string name, Color background)
    {
        var root = new SceneObject(name + "Object");
        scene.AddRoot(root);
        var camera = new SceneObject(name + "Camera");
        camera.SetParent(root);
        camera.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = CameraArea.BASE_SIZE;
        cam.BackgroundColor = background;
        camera.AddComponent<CameraArea>();
        return root;
    }
}
