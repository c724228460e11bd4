using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

/// <summary>A screen scene under the popup and scene systems, on a fresh headless engine.</summary>
public abstract class PopupTestBase : HostedTest
{
    public const string ScreenA = "Assets/Vorn/Scenes/TestA.unity";
    public const string ScreenB = "Assets/Vorn/Scenes/TestB.unity";

    protected PopupTestBase()
    {
        SceneManager.RegisterBuiltIn(SceneSystem.TITLE_SCENE, "Title", scene => scene.AddRoot(Screen("TitleScreen")));
        SceneManager.RegisterBundleScene(ScreenA, scene => scene.AddRoot(Screen("ScreenA")));
        SceneManager.RegisterBundleScene(ScreenB, scene => scene.AddRoot(Screen("ScreenB")));
        SceneManager.LoadScene(ScreenA);
        Host.RunFrames(2);
        Popups = PopupSystem.This();
        Scenes = SceneSystem.This();
        Host.RunFrames(1);
    }

    protected PopupSystem Popups { get; }
    protected SceneSystem Scenes { get; }

    protected static bool InputOn => PentopSystem.This().IsEnabled();

    /// <summary>A screen: a canvas with a back button that counts its presses in <see cref="ScreenBackPresses"/>.</summary>
    private static SceneObject Screen(string name)
    {
        var canvas = Canvas.CreateRoot(name);
        var button = UiNode.Of(canvas).Box("BackButton", Place.Center.By(-800, 450), 200, 100);
        button.Image(Color.White);
        button.Add<Button>().OnClick.AddListener(() => ScreenBackPresses++);
        button.Add<BackKeyBehavior>();
        return canvas;
    }

    protected static int ScreenBackPresses;

    /// <summary>Runs frames until input is on again (the end of a pop), failing after two seconds.</summary>
    protected void SettleInput() => Assert.True(Host.RunUntil(() => InputOn, 2f), "input stayed off");

    protected SceneObject Button(SceneObject dialog, string name) => dialog.Find("Frame/" + name)!;
}
