using System.Numerics;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// The display's own record of the left button, as the window host reads it each frame: a click is taken where the
/// pointer was when it was made, also when it comes in while the game's thread is held up in the middle of a read;
/// a frame takes one tap, and the next waits for the frame after; a swipe made within one frame goes to the game as a
/// press, a move and a release, a frame each.
/// </summary>
[Collection("Window")]
public sealed class RawButtonTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-raw-buttons");

    public void Dispose() => _session.Dispose();

    private static readonly Vector2 Screen = new(1280, 720);

    [WindowFact]
    public void A_click_right_after_a_move_is_taken_where_the_pointer_went_when_it_comes_in_during_a_read()
    {
        using var buttons = X11Connection.TryOpen() ?? throw new InvalidOperationException("the display has no raw button events");
        using var hand = new DisplayPointer();
        hand.MoveTo(100, 100);
        // With no button event and the button up, the display is not asked where the pointer is.
        buttons.Poll(() => throw new InvalidOperationException("the window's place asked at rest"), Screen, out _, out var start, out _);
        Assert.Null(start);

        // The move to the control and its click come in while the game's thread is held up in its poll.
        buttons.EventsRead = () =>
        {
            buttons.EventsRead = null;
            hand.MoveTo(700, 400);
            hand.Click();
        };
        var polls = new List<(bool Down, bool Tapped, Vector2? Pointer)>();
        for (int i = 0; i < 3; i++)
        {
            bool down = buttons.Poll(() => Vector2.Zero, Screen, out var tapped, out var pointer, out _);
            polls.Add((down, tapped, pointer));
        }
        var taps = polls.Where(p => p.Tapped).ToList();
        Assert.True(taps.Count == 1, "one tap, read as " + string.Join(", ", polls));
        Assert.Equal(new Vector2(700, 400), taps[0].Pointer);
        Assert.DoesNotContain(polls, p => p.Down);
    }

    [WindowFact]
    public void Two_clicks_made_while_one_frame_was_slow_are_taken_as_two_taps_in_the_frames_after()
    {
        using var buttons = X11Connection.TryOpen() ?? throw new InvalidOperationException("the display has no raw button events");
        using var hand = new DisplayPointer();
        hand.MoveTo(700, 400);
        buttons.Poll(() => Vector2.Zero, Screen, out _, out _, out _);

        // A double tap while the game's thread is held up: both clicks wait for the next poll.
        hand.Click();
        hand.Click();
        var polls = new List<(bool Down, bool Tapped, Vector2? Pointer)>();
        for (int i = 0; i < 3; i++)
        {
            bool down = buttons.Poll(() => Vector2.Zero, Screen, out var tapped, out var pointer, out _);
            polls.Add((down, tapped, pointer));
        }
        // The third poll has nothing to place: the pointer is left to the window library.
        var at = new Vector2(700, 400);
        Assert.Equal([(false, true, at), (false, true, at), (false, false, null)], polls);
    }

    [WindowFact]
    public void A_press_and_release_read_in_one_poll_is_a_tap_unless_the_pointer_went_past_the_drag_threshold_between_them()
    {
        using var buttons = X11Connection.TryOpen() ?? throw new InvalidOperationException("the display has no raw button events");
        using var hand = new DisplayPointer();
        var start = new Vector2(300, 300);
        // Where the pointer goes between the press and its release, all while one frame is slow, and the polls after.
        var cases = new (string Name, Vector2[] Path, (bool Down, bool Tapped, Vector2? Pointer)[] Polls)[]
        {
            ("a swipe: pressed where the pointer was, moved to where it was let go, then let go there",
                [new(340, 300), new(380, 290), new(420, 280)],
                [(true, false, start), (true, false, new Vector2(420, 280)), (false, false, new Vector2(420, 280)), (false, false, null)]),
            ("a tap whose finger wobbled less than the threshold",
                [new(303, 302), new(305, 300)],
                [(false, true, new Vector2(305, 300)), (false, false, null)]),
            ("no move at all",
                [],
                [(false, true, start), (false, false, null)]),
        };
        foreach (var (name, path, expected) in cases)
        {
            hand.MoveTo((int)start.X, (int)start.Y);
            // Between button events the game goes on with the window library's pointer, which has followed it there.
            buttons.WindowPointer = start;
            buttons.Poll(() => Vector2.Zero, Screen, out _, out _, out _);
            hand.Press();
            foreach (var p in path)
                hand.MoveTo((int)p.X, (int)p.Y);
            hand.Release();
            var polls = new List<(bool Down, bool Tapped, Vector2? Pointer)>();
            for (int i = 0; i < expected.Length; i++)
            {
                bool down = buttons.Poll(() => Vector2.Zero, Screen, out var tapped, out var pointer, out _);
                polls.Add((down, tapped, pointer));
            }
            Assert.True(expected.SequenceEqual(polls), $"{name}: read as {string.Join(", ", polls)}");
        }
    }
}
