/*
 * Calls ExchangeCode.Exchange on a hand-built page and follows the button from the answer to the
 * end of its lock. Two clocks are involved: the network answer is awaited in real time with
 * RunUntilReal, and only then is the lock run down in engine time with RunSeconds. The button
 * turning inactive is the sign that the answer has arrived and the lock has begun.
 */
using Applet;
using Vorn.Engine;
using Vorn.Game.Tests.UserModel;

namespace Vorn.Game.Tests.Cards;

/// <summary>The gift-code button lock on a bare page: with and without its background, and a page gone before the lock ends.</summary>
[Collection("Engine")]
public sealed class ExchangeCodeTests : HostedTest
{
    private readonly List<string> _codes = [];

    public ExchangeCodeTests()
    {
        FixtureMaster.Load();
        User.Create();
        PopupSystem.This();
        NetworkSystem.ReplySeam = call =>
        {
            _codes.Add(call.RequestJson);
            return SeamAnswer.Reply("{\"status\":true}");
        };
        Host.RunFrames(2);
    }

    /// <summary>
    /// The background starts inactive, so that seeing it active later can only come from the
    /// exchange. It is null when the page has none.
    /// </summary>
    private static (SceneObject Page, InputField Field, Button Button, SceneObject? Background) Page(bool withBackground)
    {
        var page = Canvas.CreateRoot("Page");
        SceneManager.ActiveScene.AddRoot(page);
        var node = UiNode.Of(page);
        var field = node.Box("Field", Place.Center, UiSize.Field).TextField(UIColor.Field, UIColor.Ink, "", TextSize.Body);
        field.Text = "CODE";
        var button = node.Box("ExchangeBtn", Place.Center.By(0, -100), UiSize.Button).Add<Button>();
        SceneObject? background = null;
        if (withBackground)
        {
            background = node.Box("Background", Place.Center.By(0, -100), UiSize.Button).Object;
            background.SetActive(false);
        }
        return (page, field, button, background);
    }

    public static TheoryData<bool> Backgrounds => new() { true, false };

    [Theory]
    [MemberData(nameof(Backgrounds))]
    public void The_answer_swaps_the_button_for_its_background_for_two_seconds(bool withBackground)
    {
        var (_, field, button, background) = Page(withBackground);
        ExchangeCode.This.Exchange(field, button, background);
        Assert.True(Host.RunUntilReal(() => !button.Owner.ActiveSelf, 10));
        Assert.Single(_codes);
        // Without a background there is nothing to check, so null counts as a pass here and below.
        Assert.True(background?.ActiveSelf ?? true);
        // Stops 0.2 short of the end, where the button must still be hidden; the next 0.3 goes 0.1
        // past it.
        Host.RunSeconds(ExchangeCode.BUTTON_LOCK_TIME - 0.2f);
        Assert.False(button.Owner.ActiveSelf);
        Host.RunSeconds(0.3f);
        Assert.True(button.Owner.ActiveSelf);
        Assert.False(background?.ActiveSelf ?? false);
    }

    [Fact]
    public void A_page_gone_before_the_lock_ends_is_left_alone_and_the_lock_still_ends()
    {
        var (page, field, button, background) = Page(true);
        ExchangeCode.This.Exchange(field, button, background);
        Assert.True(Host.RunUntilReal(() => !button.Owner.ActiveSelf, 10));
        // Destroys the button and the background along with the page while the lock is still
        // running.
        SceneObject.Destroy(page);
        Host.RunSeconds(ExchangeCode.BUTTON_LOCK_TIME + 0.2f);
        // The timer has to run out even with no button left to show, and without an error in the
        // log.
        Assert.True(ExchangeCode.This.timer <= 0);
        Assert.DoesNotContain(Log.Captured, l => l.Level == LogLevel.Error);
    }
}
