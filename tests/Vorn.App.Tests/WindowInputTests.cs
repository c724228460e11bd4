using System.Collections;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// The keyboard through the window host at slow frames: keys pressed and let go between two frames, several
/// presses inside one frame, and text typed on the display's keyboard all reach an input field, none lost. And the
/// pointer at rest, where the game has it after the window moved under it.
/// </summary>
[Collection("Window")]
public sealed class WindowInputTests : IDisposable
{
    private readonly WindowTestSession _session = new("vorn-input");

    public void Dispose() => _session.Dispose();

    /// <summary>
    /// Runs the UI sample in the window at five frames a second, so that every key tap (a few milliseconds down)
    /// starts and ends between two frames, with the watch called late in every frame until it quits.
    /// </summary>
    private static void RunSlowSample(Action watch, int frameRate = 5)
    {
        Applet.ScreenRegistry.Register(typeof(UiSample).Assembly);
        SceneManager.LoadScene(UiSample.ScenePath);
        Time.TargetFrameRate = frameRate;
        GameLoop.AddHook(FramePhase.Late, 0, watch);
        try
        {
            using var host = new WindowHost(new WindowHostOptions { Frames = 3000 });
            Assert.Equal(0, host.Run());
        }
        finally
        {
            GameLoop.RemoveHook(watch);
        }
    }

    [WindowFact]
    public void Nothing_typed_on_the_keyboard_is_lost_while_frames_are_slow()
    {
        var drive = new WindowDrive();
        var seen = new List<string>();
        var ended = new List<string>();
        InputField? field = null;
        RunSlowSample(Watch);
        Assert.True(drive.Failure.Length == 0, drive.Failure + "; the field went " + string.Join(" -> ", seen));
        Assert.Equal(["小Zz"], ended);

        // Once the screen is there, drives it and notes each text the field goes through.
        void Watch()
        {
            if (field == null)
            {
                field = SceneObject.FindFromRoots("SampleCanvas/NameField")?.GetComponent<InputField>();
                field?.OnEndEdit.AddListener(ended.Add);
                field?.StartRoutine(Drive());
            }
            else if (seen.Count == 0 || seen[^1] != field.Text)
            {
                seen.Add(field.Text);
            }
        }

        IEnumerator Drive()
        {
            yield return WindowPointer.Click(field!.Owner);
            yield return drive.Until("the field to take the keyboard", () => field.IsFocused, 10);
            yield return WindowPointer.Type("小鈴ab");
            yield return drive.Until("小鈴ab in the field", () => field.Text == "小鈴ab", 10);
            yield return WindowPointer.Key("BackSpace");
            yield return drive.Until("one character erased", () => field.Text == "小鈴a", 10);
            // Two taps in one command, a few milliseconds apart: most often inside one frame.
            yield return WindowPointer.Key("BackSpace", "BackSpace");
            yield return drive.Until("two more erased", () => field.Text == "小", 10);
            Input.ClipboardReader = () => "Zz";
            yield return WindowPointer.Key("ctrl+v");
            yield return drive.Until("the clipboard pasted", () => field.Text == "小Zz", 10);
            yield return WindowPointer.Key("Return");
            yield return drive.Until("the edit to end", () => !field.IsFocused, 10);
            Application.Quit();
        }
    }

    [WindowFact]
    public void Every_wheel_notch_reaches_the_game_while_frames_are_slow()
    {
        float turned = 0;
        bool started = false;
        RunSlowSample(Watch);
        // Three flicks of three notches each towards the user, then one of two away.
        Assert.Equal(-7f, turned);

        void Watch()
        {
            turned += Input.ScrollDelta.Y;
            if (!started && SceneObject.FindFromRoots("SampleCanvas/List") is { } list)
            {
                started = true;
                list.GetComponent<ScrollRect>()!.StartRoutine(Drive(list));
            }
        }

        IEnumerator Drive(SceneObject list)
        {
            for (int i = 0; i < 3; i++)
                yield return WindowPointer.Flick(list, -3);
            yield return WindowPointer.Flick(list, 2);
            // What the display still holds reaches the game within a few frames.
            for (int i = 0; i < 5; i++)
                yield return null;
            Application.Quit();
        }
    }

    /// <summary>
    /// The pointer held still over the window while the window moves under it, twice, then moved a little: each time
    /// the game has the pointer where it now is over the window (render pixels, y up), not where it was before the move.
    /// </summary>
    [WindowFact]
    public void After_the_window_moves_under_a_still_pointer_the_game_has_the_pointer_where_it_now_is()
    {
        var drive = new WindowDrive();
        using var hand = new DisplayPointer();
        var seen = new List<string>();
        bool started = false;
        RunSlowSample(Watch, frameRate: 30);
        Assert.True(drive.Failure.Length == 0, drive.Failure + "; the game had the pointer at " + string.Join(", ", seen));

        void Watch()
        {
            if (!started && SceneObject.FindFromRoots("SampleCanvas") is { } canvas)
            {
                started = true;
                canvas.GetComponent<Canvas>()!.StartRoutine(Drive());
            }
        }

        // Where the game should have the pointer that stands at that point of the display.
        System.Numerics.Vector2 Expected((int X, int Y) onDisplay)
        {
            var topLeft = Raylib_cs.Raylib.GetWindowPosition();
            return new(onDisplay.X - topLeft.X, Raylib_cs.Raylib.GetScreenHeight() - (onDisplay.Y - topLeft.Y));
        }

        IEnumerator Until((int X, int Y) onDisplay, string what)
        {
            return drive.Until(what, () =>
            {
                var expected = Expected(onDisplay);
                if (seen.Count == 0 || seen[^1] != Input.MousePosition.ToString())
                    seen.Add(Input.MousePosition.ToString());
                return System.Numerics.Vector2.Distance(Input.MousePosition, expected) < 0.5f;
            }, 5);
        }

        IEnumerator Drive()
        {
            var start = Raylib_cs.Raylib.GetWindowPosition();
            (int X, int Y) still = ((int)start.X + 400, (int)start.Y + 300);
            hand.MoveTo(still.X, still.Y);
            yield return Until(still, "the pointer seen over the window");
            foreach (var (dx, dy) in new[] { (-120, -80), (60, 30) })
            {
                var before = Raylib_cs.Raylib.GetWindowPosition();
                Raylib_cs.Raylib.SetWindowPosition((int)before.X + dx, (int)before.Y + dy);
                yield return drive.Until("the window moved", () => Raylib_cs.Raylib.GetWindowPosition() != before, 5);
                yield return Until(still, $"the pointer's place after the window moved by {dx}, {dy}");
            }
            still = (still.X + 15, still.Y + 10);
            hand.MoveTo(still.X, still.Y);
            yield return Until(still, "the pointer's place after it moved");
            Application.Quit();
        }
    }
}
