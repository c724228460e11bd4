using Vorn.Engine;

namespace Vorn.Game.Tests.Widgets;

/// <summary>A hosted test with a screen canvas in the active scene.</summary>
public abstract class CanvasTest : HostedTest
{
    protected SceneObject Canvas { get; }

    protected CanvasTest()
    {
        Canvas = Vorn.Engine.Canvas.CreateRoot("Canvas");
        SceneManager.ActiveScene.AddRoot(Canvas);
    }
}
