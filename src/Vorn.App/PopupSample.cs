using System.Collections;
using Applet;
using Vorn.Engine;

namespace Vorn.App;

/// <summary>
/// A sample reached with <c>--sample popups</c>: a screen fades in, opens a yes/no dialog with a message of
/// the table and a toast, answers yes by itself after a while, and changes to a second screen with the fade.
/// For trying the popups by hand and for window screenshots.
/// </summary>
public static class PopupSample
{
    public const string ScenePath = "Samples/Popups";
    public const string NextScenePath = "Samples/Popups/Next";

    /// <summary>
    /// Frames from the start at which the dialog opens, the toast shows and the dialog is answered; counted in
    /// frames so that a screenshot after a set number of frames shows the same step on a slow machine.
    /// </summary>
    public const int DialogAt = 36;
    public const int ToastAt = 80;
    public const int AnswerAt = 150;

    [Scene(ScenePath)]
    private static void BuildFirst(Scene scene) => Build(scene, "彈出視窗範例", Color.FromHex("#1F3A5F"), true);

    [Scene(NextScenePath)]
    private static void BuildNext(Scene scene) => Build(scene, "下一個畫面", Color.FromHex("#3F5F2A"), false);

    private static void Build(Scene scene, string title, Color background, bool first)
    {
        var canvas = UiNode.Canvas("SampleScreen");
        canvas.Object.GetComponent<CanvasScaler>()!.MatchToCover(Input.ScreenSize);
        canvas.Fill("Background").Image(background);
        canvas.Box("Title", Place.Center.By(0, 400), 1400, 120).Label(title, TextSize.Large);
        canvas.Box("Caption", Place.Center.By(0, 300), 1400, 80).Label(first ? CommonStrings.BATTLE_UNIT_STATE : CommonStrings.EXCHANGE_COMPLETE, 44);
        // A row of six tiles across the lower half.
        for (int i = 0; i < 6; i++)
        {
            var tile = canvas.Box("Tile" + i, Place.Center.By(-600 + i * 240, -250), 220, 220);
            tile.Image(Color.FromHex(i % 2 == 0 ? "#E0A030" : "#C05050"));
            tile.Box("Text", Place.Center, 200, 60).Label(CommonStrings.Format(CommonStrings.BATTLE_TURN_COUNT_FORMAT, i + 1), TextSize.Info);
        }
        canvas.Add<PopupSampleScript>().first = first;
        scene.AddRoot(canvas.Object);
    }
}

/// <summary>The sample's own steps.</summary>
public sealed class PopupSampleScript : Behaviour
{
    public bool first;

    protected override void Start()
    {
        PopupSystem.This();
        var scenes = SceneSystem.This();
        if (first)
            scenes.ScreenColor(Color.Black);
        scenes.ScreenIn(null);
        if (first)
            StartRoutine(Run());
    }

    private IEnumerator Run()
    {
        yield return new WaitFrames(PopupSample.DialogAt);
        var popups = PopupSystem.This();
        var dialog = popups.CreateYesNoDialog(CommonStrings.CONFIRM, CommonStrings.BATTLE_RETIRE_MESSAGE,
            d =>
            {
                popups.DestroyDialog(d);
                // The bundled scenes of the sample load at once, so fade out first, as a screen leaving slowly would.
                var scenes = SceneSystem.This();
                scenes.ScreenOut(() => scenes.LoadScene(PopupSample.NextScenePath, null));
            },
            d => popups.DestroyDialog(d));
        yield return new WaitFrames(PopupSample.ToastAt - PopupSample.DialogAt);
        popups.CreateMessage(CommonStrings.MAIL_BOX_ALL_RECEIVE_MESSAGE, true);
        yield return new WaitFrames(PopupSample.AnswerAt - PopupSample.ToastAt);
        dialog.Press(0);
    }
}
