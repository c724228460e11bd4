using System.Collections;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Kit;

public sealed class KitArgs
{
    public int Chapter = 1;
}

/// <summary>A screen opened with arguments; records what it saw when it started.</summary>
public sealed class ArgsScreen : ScreenBehaviour<KitArgs>
{
    public static int SeenChapter;
    public static bool InputWhenOpening;

    protected override IEnumerator Open()
    {
        SeenChapter = Args.Chapter;
        InputWhenOpening = PentopSystem.This().IsEnabled();
        yield break;
    }
}

public sealed class PlainScreen : ScreenBehaviour;

/// <summary>A scene builder of the wrong shape: the registry must say so instead of skipping it.</summary>
public static class MisshapenBuilder
{
    [Scene("Assets/Vorn/Scenes/KitMisshapen.unity")]
    public static SceneObject Build() => new("Misshapen");
}

[Collection("Engine")]
public sealed class ScreenKitTests : PopupTestBase
{
    private const string ArgsPath = "Assets/Vorn/Scenes/KitArgs.unity";
    private const string PlainPath = "Assets/Vorn/Scenes/KitPlain.unity";

    public ScreenKitTests()
    {
        SceneManager.RegisterBundleScene(ArgsPath, scene => scene.AddRoot(Root<ArgsScreen>("ArgsScreen")));
        SceneManager.RegisterBundleScene(PlainPath, scene => scene.AddRoot(Root<PlainScreen>("PlainScreen")));
        ArgsScreen.SeenChapter = 0;
    }

    private static SceneObject Root<T>(string name) where T : ScreenBehaviour, new()
    {
        var root = Canvas.CreateRoot(name);
        root.AddComponent<T>();
        return root;
    }

    private static T? Live<T>() where T : ScreenBehaviour =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(s => s.Owner.IsAlive);

    [Fact]
    public void Input_stays_off_while_the_screen_fades_in_and_comes_on_when_it_is_open()
    {
        Screens.Open(PlainPath);
        Assert.True(Host.RunUntil(() => Live<PlainScreen>() != null, 3f));
        var screen = Live<PlainScreen>()!;
        Host.RunFrames(2);
        Assert.True(Scenes.IsScreenOut());
        Assert.False(InputOn);
        Assert.False(screen.IsReady);

        Assert.True(Host.RunUntil(() => screen.IsReady, 2f), "the screen never opened");
        Assert.True(InputOn);
        Assert.False(Scenes.IsScreenOut());
    }

    [Fact]
    public void A_screen_left_while_it_fades_in_leaves_input_to_the_scene_change_which_switches_it_on()
    {
        Screens.Open(PlainPath);
        Assert.True(Host.RunUntil(() => Live<PlainScreen>() != null, 3f));
        Host.RunFrames(2);
        Assert.False(InputOn);

        Screens.Open(ArgsPath);
        Assert.True(Host.RunUntil(() => Live<ArgsScreen>() is { IsReady: true }, 4f), "the next screen never opened");
        Assert.True(InputOn);
    }

    [Theory]
    [InlineData(true, 7)]
    [InlineData(false, 1)]
    public void A_screen_reads_the_arguments_it_was_opened_with_or_their_defaults(bool passed, int chapter)
    {
        Screens.Open(ArgsPath, passed ? new KitArgs { Chapter = 7 } : null);
        Assert.True(Host.RunUntil(() => Live<ArgsScreen>() is { IsReady: true }, 4f));
        Assert.Equal(chapter, ArgsScreen.SeenChapter);
        Assert.Equal(chapter, Live<ArgsScreen>()!.Args.Chapter);
        Assert.False(ArgsScreen.InputWhenOpening);
    }

    [Fact]
    public void Arguments_of_another_type_are_not_taken_and_taken_arguments_are_gone()
    {
        ScreenArgs.Pass("not the screen's");
        Assert.Null(ScreenArgs.Take<KitArgs>());
        Assert.Equal("not the screen's", ScreenArgs.Take<string>());
        Assert.Null(ScreenArgs.Take<string>());
    }

    [Fact]
    public void A_builder_of_the_wrong_shape_is_named_when_its_assembly_is_registered()
    {
        var error = Assert.Throws<InvalidOperationException>(() => ScreenRegistry.Register(typeof(MisshapenBuilder).Assembly));
        Assert.Contains("MisshapenBuilder.Build", error.Message);
    }

    [Fact]
    public void Registering_again_restores_a_replaced_template_and_scene()
    {
        Templates.Register(PopupTemplates.YES_DIALOG_PATH, () => new SceneObject("Replaced"));
        SceneManager.RegisterBuiltIn(BootScenes.LOGO, "Replaced", _ => { });

        ScreenRegistry.RegisterAll();

        Assert.True(Templates.TryGet(PopupTemplates.YES_DIALOG_PATH, out var dialog));
        Assert.Equal("YesDialog", dialog.Name);
        Assert.Equal(BootScenes.LOGO_NAME, SceneManager.BuiltInName(BootScenes.LOGO));
    }
}
