/*
 * Exercises the popup system on a real screen scene: how dialogs stack, who gets input, and what
 * the back key reaches. The open dialog lives on the dialog canvas, dialogs it covers are parked
 * on the ground-back canvas, and error dialogs have a canvas of their own. Opening a dialog
 * switches input off until its pop-in ends, so tests call SettleInput before tapping. Answering
 * does not close a dialog; it stays counted until DestroyDialog or a sibling call removes it.
 * Reparenting is checked after at least one frame has run.
 */
using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

[Collection("Engine")]
public sealed class PopupSystemTests : PopupTestBase
{
    /// <summary>
    /// Canvas of the dialog currently shown; it is inactive when no dialog is open.
    /// </summary>
    private Transform DialogLayer => Popups.dialogCanvas;
    /// <summary>
    /// Holds covered dialogs, oldest first, until the one above them is destroyed.
    /// </summary>
    private Transform Parking => Popups.groundBackCanvas;

    [Fact]
    public void A_covered_dialog_is_parked_and_comes_back_newest_first()
    {
        var a = Popups.CreateYesDialog("A", "a", null).Owner;
        SettleInput();
        var b = Popups.CreateYesDialog("B", "b", null).Owner;
        Host.RunFrames(1);
        Assert.Same(Parking.Owner, a.Parent);
        Assert.Same(DialogLayer.Owner, b.Parent);
        var c = Popups.CreateYesDialog("C", "c", null).Owner;
        Host.RunFrames(1);
        // Child order is the stacking order: the last child, b, is the next to come back. Parked
        // dialogs still count as open, hence 3.
        Assert.Equal([a, b], Parking.Owner.Children);
        Assert.Equal(3, Popups.PopUpDialogCount);

        Popups.DestroyDialog(c);
        Host.RunFrames(1);
        Assert.Same(DialogLayer.Owner, b.Parent);
        Popups.DestroyDialog(b);
        Host.RunFrames(1);
        Assert.Same(DialogLayer.Owner, a.Parent);
        Assert.True(Popups.groundCanvas.Owner.ActiveSelf);

        Popups.DestroyDialog(a);
        // Unlike the reparenting above, the count and the hiding of the canvases take effect
        // without another frame.
        Assert.Equal(0, Popups.PopUpDialogCount);
        Assert.False(Popups.groundCanvas.Owner.ActiveSelf);
        Assert.False(DialogLayer.Owner.ActiveSelf);
    }

    /// <summary>
    /// The tap makes the button inert at once, but the answer waits for the pop-out, and input is
    /// on again by the time it has come. The count is still 1 at the end because the callback here
    /// does not destroy the dialog.
    /// </summary>
    [Fact]
    public void A_dialog_takes_input_until_its_pop_in_ends_and_its_button_works_by_a_real_tap()
    {
        SceneObject? answered = null;
        var dialog = Popups.CreateYesDialog("確認", CommonStrings.RECYCLE_WARNING_MESSAGE, d => answered = d);
        Assert.False(InputOn);
        SettleInput();
        Assert.Equal(CommonStrings.RECYCLE_WARNING_MESSAGE, Host.LabelText(dialog.Owner.Find("Frame/BodyText")!));

        Host.Tap(Button(dialog.Owner, "YesButton"));
        Assert.False(dialog.yesButton!.Interactable);
        Assert.True(Host.RunUntil(() => answered != null, 2f));
        Assert.Same(dialog.Owner, answered);
        Assert.True(InputOn);
        Assert.Equal(1, Popups.PopUpDialogCount);
    }

    /// <summary>
    /// With no pop-out there is nothing to wait for: the callback runs within the tap and the
    /// button stays usable.
    /// </summary>
    [Fact]
    public void Yes_without_pop_out_answers_at_once()
    {
        int answers = 0;
        var dialog = Popups.CreateYesDialog("h", "b", _ => answers++, popupOut: false);
        SettleInput();
        Host.Tap(Button(dialog.Owner, "YesButton"));
        Assert.Equal(1, answers);
        Assert.True(dialog.yesButton!.Interactable);
    }

    /// <summary>
    /// One press disables both buttons, so neither a repeated tap nor a tap on the other button can
    /// add an answer during the pop-out. The extra second gives a late second answer time to show
    /// up.
    /// </summary>
    [Theory]
    [InlineData("YesButton", "yes")]
    [InlineData("NoButton", "no")]
    public void Yes_no_buttons_go_inert_after_one_press_and_answer_once(string pressed, string expected)
    {
        var answers = new List<string>();
        var dialog = Popups.CreateYesNoDialog("h", "b", d => answers.Add("yes"), d => answers.Add("no"));
        SettleInput();
        Host.Tap(Button(dialog.Owner, pressed));
        Assert.False(dialog.yesButton!.Interactable);
        Assert.False(dialog.noButton!.Interactable);
        Host.Tap(Button(dialog.Owner, "YesButton"));
        Host.Tap(Button(dialog.Owner, "NoButton"));
        Host.RunSeconds(1);
        Assert.Equal([expected], answers);
    }

    /// <summary>
    /// The error dialog does not park the one below, which stays on its own layer. The lower button
    /// still being interactable proves that the tap never got to it, since a press would have made
    /// it inert.
    /// </summary>
    [Fact]
    public void Error_dialog_sits_above_an_open_dialog_and_takes_the_taps()
    {
        var answers = new List<string>();
        var below = Popups.CreateYesNoDialog("h", "b", _ => answers.Add("below yes"), _ => answers.Add("below no"));
        SettleInput();
        var error = Popups.ErrorYesDialog("錯誤", "error body", d => answers.Add("error"));
        Assert.Same(Popups.errorCanvas.Owner, error.Owner.Parent);
        Assert.True(Popups.errorCanvas.Owner.ActiveSelf);
        SettleInput();

        // The open dialog's buttons lie under the error dialog's back panel.
        Host.Tap(Button(below.Owner, "NoButton"));
        Assert.True(below.noButton!.Interactable);
        Host.Tap(Button(error.Owner, "YesButton"));
        Assert.True(Host.RunUntil(() => answers.Count > 0, 2f));
        Assert.Equal(["error"], answers);
    }

    /// <summary>
    /// The error dialog must be answerable even while other code holds input off. It switches input
    /// on for its own button and restores the off state before the callback runs, so the caller
    /// finds input as it left it.
    /// </summary>
    [Fact]
    public void Error_dialog_shown_while_input_is_off_gives_input_for_its_button_and_takes_it_back()
    {
        PentopSystem.This().DisableEvent();
        bool? inputInCallback = null;
        var error = Popups.ErrorYesNoDialog("h", "b", _ => inputInCallback = InputOn, null);
        SettleInput();
        Assert.True(error.Press(0));
        Assert.True(Host.RunUntil(() => inputInCallback != null, 2f));
        Assert.False(inputInCallback);
        Assert.False(InputOn);
    }

    /// <summary>
    /// On a yes-no dialog the back key presses No. B destroys itself in its callback, which brings
    /// A back for the second press; the screen's own back button must see neither.
    /// </summary>
    [Fact]
    public void The_back_key_presses_the_top_dialog_only()
    {
        var answers = new List<string>();
        Popups.CreateYesNoDialog("A", "a", _ => answers.Add("A yes"), _ => answers.Add("A no"));
        SettleInput();
        var b = Popups.CreateYesNoDialog("B", "b", _ => answers.Add("B yes"), d => { answers.Add("B no"); Popups.DestroyDialog(d); });
        SettleInput();
        // The counter is static and shared by the tests that use this base class, so it is reset
        // before counting.
        ScreenBackPresses = 0;

        Host.PressBack();
        Assert.True(Host.RunUntil(() => answers.Count > 0, 2f));
        Assert.Equal(["B no"], answers);
        // Gives A time to leave the parking canvas before the key is pressed again.
        Host.RunFrames(2);

        Host.PressBack();
        Assert.True(Host.RunUntil(() => answers.Count > 1, 2f));
        Assert.Equal(["B no", "A no"], answers);
        Assert.Equal(0, ScreenBackPresses);
    }

    /// <summary>
    /// OnBackKey returns false when the key is blocked. Input is switched on again before the
    /// screen is coloured, so the second refusal comes from the colour alone, for which an alpha of
    /// 0.3 is enough. The count stays at 1 through both.
    /// </summary>
    [Fact]
    public void The_back_key_reaches_the_screen_when_no_dialog_is_open_and_nothing_while_input_is_off_or_the_screen_is_faded()
    {
        ScreenBackPresses = 0;
        Host.PressBack();
        Assert.Equal(1, ScreenBackPresses);

        PentopSystem.This().DisableEvent();
        Assert.False(BackKeyBehavior.OnBackKey());
        PentopSystem.This().EnableEvent();

        Scenes.ScreenColor(new Color(0, 0, 0, 0.3f));
        Assert.False(BackKeyBehavior.OnBackKey());
        Scenes.ScreenClear();
        Assert.Equal(1, ScreenBackPresses);
    }

    [Fact]
    public void The_back_key_without_any_marked_button_counts_as_handled()
    {
        // ToList copies the roots first, because destroying them changes the collection being
        // walked. It also unregisters their back buttons at once, as the next line shows.
        SceneManager.ActiveScene.Roots.ToList().ForEach(SceneObject.DestroyImmediate);
        Assert.Empty(BackKeyBehavior.Registered);
        Assert.True(BackKeyBehavior.OnBackKey());
    }

    /// <summary>
    /// The first tap on the back panel removes its EventTrigger immediately, which is why a second
    /// tap cannot answer again while the dialog pops out.
    /// </summary>
    [Fact]
    public void A_tap_outside_the_frame_acts_as_the_back_key_and_a_second_tap_does_nothing()
    {
        var answers = new List<string>();
        var dialog = Popups.CreateYesNoDialog("h", "b", _ => answers.Add("yes"), _ => answers.Add("no"));
        SettleInput();
        var back = dialog.Owner.Find("BackPanel")!;
        Host.TapAt(new Vector2(60, 60));
        Assert.Null(back.GetComponent<EventTrigger>());
        Host.TapAt(new Vector2(60, 60));
        Host.RunSeconds(1);
        Assert.Equal(["no"], answers);

        // A tap on the frame is not a tap outside.
        var other = Popups.CreateYesNoDialog("h", "b", _ => answers.Add("yes 2"), _ => answers.Add("no 2"));
        SettleInput();
        Host.Tap(other.Owner.Find("Frame/HeadText")!);
        Host.RunSeconds(1);
        Assert.Equal(["no"], answers);
    }

    /// <summary>
    /// A panel owned by the screen is only lent to the popup system: adding it reparents and
    /// activates it, and removing it returns it to the old parent, inactive, rather than destroying
    /// it.
    /// </summary>
    [Fact]
    public void Added_panel_goes_back_to_its_parent_when_removed()
    {
        var screen = SceneManager.ActiveScene.Roots[0];
        var panel = UiNode.Of(screen).Box("Panel", Place.Center, 300, 300).Object;
        panel.SetActive(false);
        bool popped = false;
        Popups.AddDialog(panel, () => popped = true);
        Assert.Same(DialogLayer.Owner, panel.Parent);
        Assert.True(panel.ActiveSelf);
        SettleInput();
        Assert.True(popped);

        Popups.RemoveDialog(panel);
        Assert.Same(screen, panel.Parent);
        Assert.False(panel.ActiveSelf);
        Assert.False(Popups.groundCanvas.Owner.ActiveSelf);
    }

    /// <summary>
    /// With delay the callback has not run when CreateDialog returns; without it, it has. In both
    /// cases the callback must find input on, so it may react to the player directly.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Loaded_dialog_calls_back_after_its_pop_in_or_at_once(bool delay)
    {
        SceneObject? opened = null;
        bool inputAtCallback = true;
        Popups.CreateDialog(PopupTemplates.YES_DIALOG_PATH, d => { opened = d; inputAtCallback = InputOn; }, delay);
        // With delay false, opened must be set here; with delay true, it must still be null.
        Assert.Equal(!delay, opened != null);
        Assert.True(Host.RunUntil(() => opened != null, 2f));
        Assert.True(inputAtCallback);
        Assert.True(Popups.IsDialog(opened!));
        Assert.Same(DialogLayer.Owner, opened!.Parent);
        SettleInput();
    }

    [Fact]
    public void A_dialog_that_cannot_be_loaded_calls_back_with_nothing_and_leaves_the_screen_usable()
    {
        // A separate flag is needed because null is the expected argument, so opened alone cannot
        // tell whether the callback ran.
        bool called = false;
        SceneObject? opened = null;
        Popups.CreateDialog("Assets/Vorn/Graphics/UI/Prefab/NoSuchDialog.prefab", d => { called = true; opened = d; }, delay: true);
        Assert.True(Host.RunUntil(() => called, 2f));
        Assert.Null(opened);
        Assert.True(InputOn);
        Assert.False(Popups.groundCanvas.Owner.ActiveSelf);
        Assert.Contains(Log.Captured, e => e.Message.Contains("NoSuchDialog", StringComparison.Ordinal));
    }

    [Fact]
    public void Destroying_all_dialogs_empties_every_layer()
    {
        Popups.CreateYesDialog("A", "a", null);
        Popups.CreateYesNoDialog("B", "b", null, null);
        Popups.ErrorYesDialog("E", "e", null);
        // Lets B park A, so that the parking, dialog and error canvases each hold a dialog before
        // everything is destroyed.
        Host.RunFrames(1);
        Popups.DestroyDialogs();
        Host.RunFrames(1);
        Assert.Equal(0, Popups.PopUpDialogCount);
        Assert.Empty(DialogLayer.Owner.Children);
        Assert.Empty(Parking.Owner.Children);
        Assert.Empty(Popups.errorCanvas.Owner.Children);
        Assert.False(Popups.groundCanvas.Owner.ActiveSelf);
        SettleInput();
    }

    /// <summary>
    /// DestroyDialogsOpenNow destroys nothing by itself; it remembers the open dialogs and returns
    /// an action that removes just those. Q opens between the two calls, so it survives, even
    /// though A has meanwhile moved to the parking canvas.
    /// </summary>
    [Fact]
    public void Destroying_the_dialogs_open_before_a_scene_change_spares_one_the_new_scene_opened()
    {
        Popups.CreateYesDialog("A", "a", null);
        Popups.ErrorYesDialog("E", "e", null);
        Host.RunFrames(1);
        var leave = Popups.DestroyDialogsOpenNow();
        // The new screen's question comes in over them (and parks what lay on the dialog layer).
        var question = Popups.CreateYesNoDialog("Q", "q", null, null).Owner;
        Host.RunFrames(1);
        leave();
        Host.RunFrames(1);
        Assert.Equal(1, Popups.PopUpDialogCount);
        Assert.Equal([question], DialogLayer.Owner.Children);
        Assert.Empty(Parking.Owner.Children);
        Assert.Empty(Popups.errorCanvas.Owner.Children);
        Assert.True(Popups.groundCanvas.Owner.ActiveSelf);
        Assert.True(question.ActiveInHierarchy);
        SettleInput();
    }

    /// <summary>
    /// The pop-in took input away and would normally give it back at its end. Destroying the dialog
    /// cuts it off, so the destruction has to return input or the screen would stay dead.
    /// </summary>
    [Fact]
    public void A_dialog_destroyed_during_its_pop_in_gives_input_back()
    {
        var dialog = Popups.CreateYesDialog("A", "a", null);
        Host.RunFrames(2);
        Assert.False(InputOn);
        Popups.DestroyDialog(dialog.Owner);
        Host.RunFrames(1);
        Assert.True(InputOn);
    }
}
