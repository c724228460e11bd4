/*
 * Runs small screens through the real scene change to pin down the order of a screen's life: load
 * under cover with input off, fade in while Open runs, then input on and ready. The screens write
 * what they saw into static fields, because the scene system creates the instances and a test
 * can't hold one beforehand. The constructor registers their scenes and resets the statics that
 * steer or record a run; a test then sets its switches, opens a path and runs frames until a
 * condition holds. The last tests cover argument passing and the registry that screens and
 * templates come from.
 */
using System.Collections;
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.Core;

namespace Vorn.Game.Tests.Kit;

/// <summary>
/// The default of 1 is what a screen opened without arguments must see; it differs from the 0 that
/// SeenChapter is reset to, so a 1 there proves that Open ran.
/// </summary>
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
        // Sampled here because input is switched on only after Open has ended; a later look from
        // the test would find it on.
        InputWhenOpening = PentopSystem.This().IsEnabled();
        yield break;
    }
}

/// <summary>
/// Overrides nothing, so it shows how the base class behaves with its default fade and empty steps.
/// </summary>
public sealed class PlainScreen : ScreenBehaviour;

/// <summary>A screen with a load that takes frames; records its steps in order and what it saw as it loaded.</summary>
public sealed class LoadScreen : ScreenBehaviour
{
    /// <summary>
    /// Shared by successive instances, so the order holds across a scene change; the constructor
    /// clears it before a test.
    /// </summary>
    public static readonly List<string> Steps = [];
    public static int LoadFrames = 3;
    public static bool ShowsItself;
    /// <summary>A scene the load goes on to instead of showing the screen; null to stay.</summary>
    public static string? LeaveTo;
    public static bool CoveredWhileLoading;
    public static bool InputWhileLoading;

    /// <summary>
    /// A null colour tells the base class not to fade in; the screen then stays covered until it
    /// uncovers itself, and Shown is not called.
    /// </summary>
    protected override Color? FadeColor => ShowsItself ? null : Color.Black;

    protected override IEnumerator Load()
    {
        Steps.Add("load");
        // Sampling comes after the yield, so the values belong to a later frame than the one Load
        // began in. The last frame's sample is the one kept, and with LoadFrames at 0 nothing is
        // sampled.
        for (int i = 0; i < LoadFrames; i++)
        {
            yield return null;
            CoveredWhileLoading = SceneSystem.This().FaderAlpha >= 1f;
            InputWhileLoading = PentopSystem.This().IsEnabled();
        }
        if (LeaveTo != null)
            SceneSystem.This().LoadScene(LeaveTo, null);
        // Still reached after LoadScene was asked for another scene, since that call does not end
        // this coroutine; a test can therefore wait for "loaded" before looking at what follows.
        Steps.Add("loaded");
    }

    protected override IEnumerator Open()
    {
        // Tells whether Open started while the cover was still up. The frame yielded next
        // separates the start of Open from its end.
        Steps.Add(SceneSystem.This().IsScreenOut() ? "open while fading" : "open shown");
        yield return null;
        Steps.Add("opened");
    }

    /// <summary>
    /// Records the input state too, which fixes the order: input is on before Shown is called.
    /// </summary>
    protected override void Shown() => Steps.Add(PentopSystem.This().IsEnabled() ? "shown, input on" : "shown, input off");
}

/// <summary>A scene builder of the wrong shape: the registry must say so instead of skipping it.</summary>
public static class MisshapenBuilder
{
    /// <summary>
    /// The attribute alone makes registration of this assembly fail, so only the test that expects
    /// the error may register it.
    /// </summary>
    [Scene("Assets/Vorn/Scenes/KitMisshapen.unity")]
    public static SceneObject Build() => new("Misshapen");
}

[Collection("Engine")]
public sealed class ScreenKitTests : PopupTestBase
{
    private const string ArgsPath = "Assets/Vorn/Scenes/KitArgs.unity";
    private const string PlainPath = "Assets/Vorn/Scenes/KitPlain.unity";
    private const string LoadPath = "Assets/Vorn/Scenes/KitLoad.unity";

    /// <summary>
    /// Registration only stores the builders; a screen is created when its path is opened.
    /// LoadFrames and the switches return to their defaults here, so a test may change them without
    /// undoing it.
    /// </summary>
    public ScreenKitTests()
    {
        SceneManager.RegisterBundleScene(ArgsPath, scene => scene.AddRoot(Root<ArgsScreen>("ArgsScreen")));
        SceneManager.RegisterBundleScene(PlainPath, scene => scene.AddRoot(Root<PlainScreen>("PlainScreen")));
        SceneManager.RegisterBundleScene(LoadPath, scene => scene.AddRoot(Root<LoadScreen>("LoadScreen")));
        ArgsScreen.SeenChapter = 0;
        LoadScreen.Steps.Clear();
        LoadScreen.LoadFrames = 3;
        LoadScreen.ShowsItself = false;
        LoadScreen.LeaveTo = null;
    }

    private static SceneObject Root<T>(string name) where T : ScreenBehaviour, new()
    {
        var root = Canvas.CreateRoot(name);
        root.AddComponent<T>();
        return root;
    }

    /// <summary>
    /// A screen whose scene is gone may still be found, so the owner's life is checked. Returns
    /// null while no such screen is up, which the waiting conditions rely on.
    /// </summary>
    private static T? Live<T>() where T : ScreenBehaviour =>
        SceneObject.FindAllOfType<T>().FirstOrDefault(s => s.Owner.IsAlive);

    [Fact]
    public void Input_stays_off_while_the_screen_fades_in_and_comes_on_when_it_is_open()
    {
        Screens.Open(PlainPath);
        Assert.True(Host.RunUntil(() => Live<PlainScreen>() != null, 3f));
        var screen = Live<PlainScreen>()!;
        // Enough for the screen to start, yet too few for the fade to end, so the three checks
        // below see the state in between.
        Host.RunFrames(2);
        Assert.True(Scenes.IsScreenOut());
        Assert.False(InputOn);
        Assert.False(screen.IsReady);

        Assert.True(Host.RunUntil(() => screen.IsReady, 2f), "the screen never opened");
        Assert.True(InputOn);
        Assert.False(Scenes.IsScreenOut());
    }

    [Fact]
    public void The_screen_loads_covered_with_input_off_then_fades_in_and_is_ready_once_open_is_over()
    {
        // Longer than the default 3, so that the cover and input are sampled well after the scene
        // change itself.
        LoadScreen.LoadFrames = 20;
        Screens.Open(LoadPath);
        Assert.True(Host.RunUntil(() => Live<LoadScreen>() is { IsReady: true }, 6f), "the screen never became ready");

        Assert.True(LoadScreen.CoveredWhileLoading);
        Assert.False(LoadScreen.InputWhileLoading);
        Assert.Equal(["load", "loaded", "open while fading", "opened", "shown, input on"], LoadScreen.Steps);
        Assert.True(InputOn);
        Assert.False(Scenes.IsScreenOut());
    }

    [Fact]
    public void A_screen_that_shows_itself_gets_input_back_right_after_its_load_and_no_fade()
    {
        LoadScreen.ShowsItself = true;
        Screens.Open(LoadPath);
        Assert.True(Host.RunUntil(() => Live<LoadScreen>() is { IsReady: true }, 6f), "the screen never became ready");

        // Open still sees the screen covered, and "shown, input on" is missing because no fade
        // took place.
        Assert.Equal(["load", "loaded", "open while fading", "opened"], LoadScreen.Steps);
        Assert.True(InputOn);
        Assert.True(Scenes.IsScreenOut(), "the kit faded in a screen that shows itself");
    }

    [Fact]
    public void A_screen_whose_load_goes_elsewhere_neither_fades_in_nor_becomes_ready_and_the_next_screen_opens()
    {
        LoadScreen.LeaveTo = PlainPath;
        Screens.Open(LoadPath);
        Assert.True(Host.RunUntil(() => LoadScreen.Steps.Contains("loaded"), 4f));
        // Taken before the next scene replaces it, as Live would no longer find it afterwards. It
        // may already be null, which the check below counts as not ready.
        var left = Live<LoadScreen>();

        Assert.True(Host.RunUntil(() => Live<PlainScreen>() is { IsReady: true }, 6f), "the next screen never opened");
        Assert.Equal(["load", "loaded"], LoadScreen.Steps);
        Assert.False(left?.IsReady ?? false);
        Assert.True(InputOn);
    }

    [Fact]
    public void The_current_screen_of_a_class_is_the_live_one_and_none_once_its_scene_is_gone()
    {
        Screens.Open(PlainPath);
        Assert.True(Host.RunUntil(() => Live<PlainScreen>() is { IsReady: true }, 4f));
        Assert.Same(Live<PlainScreen>(), ScreenBehaviour.Current<PlainScreen>());
        Assert.Null(ScreenBehaviour.Current<ArgsScreen>());

        Screens.Open(ArgsPath);
        Assert.True(Host.RunUntil(() => Live<ArgsScreen>() is { IsReady: true }, 4f));
        Assert.Null(ScreenBehaviour.Current<PlainScreen>());
        Assert.Same(Live<ArgsScreen>(), ScreenBehaviour.Current<ArgsScreen>());
    }

    [Fact]
    public void A_screen_left_while_it_fades_in_leaves_input_to_the_scene_change_which_switches_it_on()
    {
        Screens.Open(PlainPath);
        Assert.True(Host.RunUntil(() => Live<PlainScreen>() != null, 3f));
        Host.RunFrames(2);
        Assert.False(InputOn);

        // Leaving in mid-fade must not let the first screen switch input on or block the second
        // from doing so.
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
        // Asking for the wrong type yields null but leaves the argument in place, so the next call
        // still gets the string; that call removes it.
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

        // The registries outlive a test, so this call must overwrite existing entries and not skip
        // them. HostedTest's constructor depends on that.
        ScreenRegistry.RegisterAll();

        Assert.True(Templates.TryGet(PopupTemplates.YES_DIALOG_PATH, out var dialog));
        Assert.Equal("YesDialog", dialog.Name);
        Assert.Equal(BootScenes.LOGO_NAME, SceneManager.BuiltInName(BootScenes.LOGO));
    }
}
