/*
 * Drives toasts, touch ripples and the text input dialog through a hosted engine, checking what
 * the player would see after a given number of frames. The tests create popups through Popups or
 * by simulated taps and typing, advance the host, then read the live objects back. Frame counts
 * matter, because toast positions, toast times and ripple animations change as frames run. Input
 * dialog tests go through OpenInput, which records the dialog's callbacks in a list so that a test
 * can check which answer came and how many times.
 */
using System.Numerics;
using Applet;
using Vorn.Engine;

namespace Vorn.Game.Tests.Core;

[Collection("Engine")]
public sealed class ToastAndInputDialogTests : PopupTestBase
{
    private static int EffectsPlaying() => SoundSystem.This().seSource.OneShotCount;

    [Fact]
    public void A_fourth_toast_takes_over_the_oldest_without_sound_and_the_list_never_exceeds_three()
    {
        // The catalogue is set before SoundSystem.This() is called, so that the toast sounds load
        // from it.
        AssetLoader.Catalogue = new SilentClipCatalogue();
        SoundSystem.This();
        Host.RunFrame();
        var first = Popups.CreateMessage("one", true)!;
        Host.RunFrame();
        Popups.CreateMessage("two", true);
        Popups.CreateMessage("three", false);
        Host.RunFrame();
        // Toasts one and two ask for sound and three does not, hence 2. The fourth also asks for
        // sound, yet the count must still be 2 afterwards.
        Assert.Equal(2, EffectsPlaying());
        Host.RunFrames(30);

        var fourth = Popups.CreateMessage("four", true)!;
        Host.RunFrame();
        Assert.Same(first, fourth);
        Assert.Equal(2, EffectsPlaying());
        Assert.Equal(3, Popups.Messages.Count);
        Assert.Same(first, Popups.Messages[^1]);
        Assert.Equal("four", Host.LabelText(first.Owner.Find("Text")!));
        // A toast that is taken over gets its full display time back. The tolerance covers the
        // frame run since then.
        Assert.Equal(PopupSystem.c_dsptime, first.time, 0.05f);
        Assert.Equal(3, Popups.messageCanvas.Owner.Children.Count);
    }

    [Fact]
    public void Toasts_stack_upwards_by_ten_units_a_frame_and_leave_after_three_seconds()
    {
        var older = Popups.CreateMessage("older", false)!;
        var newer = Popups.CreateMessage("newer", false)!;
        Host.RunFrames(5);
        // Five frames at ten units each put the older toast at 50. Ten more would make 150, but it
        // stops at 100, its resting place above the newer one.
        Assert.Equal(50f, older.node!.AnchoredPosition.Y, 3);
        Assert.Equal(0f, newer.node!.AnchoredPosition.Y, 3);
        Host.RunFrames(10);
        Assert.Equal(100f, older.node.AnchoredPosition.Y, 3);

        // The 15 frames already run plus 2.6 s stay short of the three seconds, so both toasts are
        // still listed. The next half second takes them past it.
        Host.RunSeconds(2.6f);
        Assert.Equal(2, Popups.Messages.Count);
        Assert.True(Host.RunUntil(() => Popups.Messages.Count == 0, 0.5f));
        // A toast leaves the Messages list first and its object is destroyed later, so an empty
        // list does not mean that nothing is on screen.
        Assert.True(older.Owner.IsAlive, "the toast leaves with its out-motion");
        Assert.True(Host.RunUntil(() => !older.Owner.IsAlive && !newer.Owner.IsAlive, 1f));
    }

    [Fact]
    public void With_all_three_ripples_playing_a_new_touch_restarts_the_last()
    {
        var ripples = Popups.TouchEffects;
        Assert.Equal(3, ripples.Count);
        Popups.CreateTouchEffect(100, 100);
        Popups.CreateTouchEffect(200, 200);
        Popups.CreateTouchEffect(300, 300);
        Assert.All(ripples, r => Assert.True(r.gameObject.ActiveSelf));
        // These frames carry the first ripple past 0.05 s, which sets it apart from the restarted
        // last one, still below 0.01 s.
        Host.RunFrames(5);
        Popups.CreateTouchEffect(900, 500);
        Assert.True(ripples[2].animation!.Time < 0.01f);
        Assert.True(ripples[0].animation!.Time > 0.05f);
        Host.RunSeconds(1);
        Assert.All(ripples, r => Assert.False(r.gameObject.ActiveSelf));
    }

    [Fact]
    public void A_touch_shows_a_ripple_where_the_finger_went_down()
    {
        Host.TapAt(new Vector2(960, 540));
        var ripple = Popups.TouchEffects.Single(r => r.gameObject.ActiveSelf);
        var centre = ripple.gameObject.RectTransform!.WorldRect.Center;
        Assert.Equal(960f, centre.X, 1);
        Assert.Equal(540f, centre.Y, 1);
    }

    private InputDialogBehaviour OpenInput(out List<string> answers, int limit = 0, bool blankSafe = false, string text = "")
    {
        // A lambda cannot capture an out parameter, so the callbacks write to this local, which is
        // the same list the caller receives.
        var got = new List<string>();
        answers = got;
        // Both callbacks must destroy the dialog themselves after recording the answer. A refused
        // decision calls neither, so it leaves the list empty and the dialog open.
        InputDialogBehaviour.Show("名稱", (d, t) => { got.Add("decide:" + t); PopupSystem.This().DestroyDialog(d); },
            d => { got.Add("cancel"); PopupSystem.This().DestroyDialog(d!); }, text, "請輸入", limit, blankSafe, "請輸入名稱");
        SettleInput();
        return SceneObject.FindAllOfType<InputDialogBehaviour>().Single();
    }

    [Fact]
    public void Deciding_an_empty_text_where_blanks_are_not_allowed_shows_the_blank_message_and_stays_open()
    {
        var dialog = OpenInput(out var answers);
        Host.Tap(dialog.m_decideButton!.Owner);
        Assert.Empty(answers);
        Assert.Contains(Popups.Messages, m => Host.LabelText(m.Owner.Find("Text")!) == "請輸入名稱");
        Assert.True(dialog.m_decideButton.Interactable);
        Assert.True(Popups.IsDialog(dialog.Owner));
    }

    [Fact]
    public void Typed_marks_surrogates_and_controls_are_refused()
    {
        var dialog = OpenInput(out _);
        Host.Tap(dialog.m_inputField!.Owner);
        // The input holds an emoji (a surrogate pair), a combining accent (U+0301) and a control
        // character (U+0007). Only the three plain letters remain.
        Host.Type("a😀b\u0301c\u0007");
        Assert.Equal("abc", dialog.Text);
    }

    [Fact]
    public void A_text_over_the_limit_is_refused_as_it_is_typed_and_enter_decides_it_once()
    {
        var dialog = OpenInput(out var answers, limit: 10);
        Host.Tap(dialog.m_inputField!.Owner);
        Host.Type("123456789012345");
        Assert.Equal("1234567890", dialog.Text);
        // Enter locks the decide button, so the tap that follows must add no second answer. The
        // half second run after the first answer gives a late duplicate time to show up.
        Host.PressEnter();
        Assert.False(dialog.m_decideButton!.Interactable);
        Host.Tap(dialog.m_decideButton.Owner);
        Assert.True(Host.RunUntil(() => answers.Count > 0, 2f));
        Host.RunSeconds(0.5f);
        Assert.Equal(["decide:1234567890"], answers);
        Assert.True(InputOn);
    }

    [Fact]
    public void Deciding_an_empty_text_again_and_again_shows_one_toast_clear_of_the_buttons()
    {
        var dialog = OpenInput(out _);
        for (int i = 0; i < 3; i++)
        {
            Host.Tap(dialog.m_decideButton!.Owner);
            Host.RunFrames(3);
        }
        var toast = Assert.Single(Popups.Messages);
        // The repeated message reuses the one toast and renews its time; the tolerance allows for
        // the frames run since the last tap.
        Assert.Equal(PopupSystem.c_dsptime, toast.time, 0.2f);
        // The toast is given time to move into place before its rectangle is compared with the
        // buttons.
        Host.RunFrames(20);
        var shown = toast.Owner.RectTransform!.WorldRect;
        foreach (var button in new[] { dialog.m_decideButton!, dialog.m_cancelButton! })
            Assert.False(shown.Overlaps(button.Owner.RectTransform!.WorldRect), button.Owner.Name + " is under the toast");
    }

    /// <summary>
    /// A button comes or goes at the foot of the screen between two toasts (a payment prompt opening or closing):
    /// the newer toast stands clear of what is there now, and the older one stands on it, never on top of it.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Toasts_placed_at_different_heights_still_stack_one_above_the_other(bool buttonBefore, bool buttonAfter)
    {
        var foot = UiNode.Of(Host.Find("ScreenA")!).Box("FootButton", Place.Bottom.By(0, 60), 1400, 200);
        foot.Image(Color.White);
        foot.Add<Button>();
        // The button's state at this point decides where the older toast is placed, and its state
        // after the switch decides the newer one. The rows cover a button appearing and one
        // disappearing.
        foot.Object.SetActive(buttonBefore);
        Host.RunFrame();
        var older = Popups.CreateMessage("checking", false)!;
        Host.RunFrames(5);
        foot.Object.SetActive(buttonAfter);
        Host.RunFrame();
        var newer = Popups.CreateMessage("bought", false)!;
        Rect below = default;
        // The check runs on all 30 frames, since toasts that end up apart could still cross while
        // moving.
        for (int frame = 0; frame < 30; frame++)
        {
            Host.RunFrame();
            var above = older.Owner.RectTransform!.WorldRect;
            below = newer.Owner.RectTransform!.WorldRect;
            Assert.False(below.Overlaps(above), $"frame {frame}: the toasts lie on one another: {below} and {above}");
            // Y grows upwards here. The overlap check alone would also accept the older toast
            // lying below the newer one.
            Assert.True(above.YMin >= below.YMax, $"frame {frame}: the older toast {above} is not above the newer {below}");
        }
        if (buttonAfter)
            Assert.False(below.Overlaps(foot.Rect.WorldRect), "the newer toast covers the button");
    }

    [Fact]
    public void Different_toasts_still_stack_and_a_repeat_comes_back_as_the_newest()
    {
        var first = Popups.CreateMessage("one", false)!;
        Popups.CreateMessage("two", false);
        Host.RunFrames(2);
        // Repeating "one" returns the existing toast and moves it to the end, turning one, two
        // into two, one.
        var again = Popups.CreateMessage("one", false)!;
        Assert.Same(first, again);
        Assert.Equal(["two", "one"], Popups.Messages.Select(m => Host.LabelText(m.Owner.Find("Text")!)));
    }

    [Fact]
    public void Cancel_answers_once_and_locks_both_buttons()
    {
        var dialog = OpenInput(out var answers, text: "x");
        Host.Tap(dialog.m_cancelButton!.Owner);
        // Only cancel was tapped, so a locked decide button shows that either answer locks both.
        Assert.False(dialog.m_decideButton!.Interactable);
        Assert.True(Host.RunUntil(() => answers.Count > 0, 2f));
        Assert.Equal(["cancel"], answers);
        Assert.Equal(0, Popups.PopUpDialogCount);
    }
}
