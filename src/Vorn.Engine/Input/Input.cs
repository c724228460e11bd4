using System.Numerics;

namespace Vorn.Engine;

public enum TouchPhase
{
    Began,
    Moved,
    Stationary,
    Ended,
    Canceled,
}

/// <summary>The editing keys a text field answers: each press (and each repeat of a held key) in the order they came.</summary>
public enum EditKey
{
    Backspace,
    Delete,
    Left,
    Right,
    Home,
    End,
}

public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>What a host reports for one frame: the pointer (the mouse plays finger 0), keys and text.</summary>
public sealed class InputFrame
{
    public Vector2 PointerPosition;
    public bool PointerDown;
    /// <summary>
    /// The pointer went down and came up again since the last frame (a fast click or a touchpad tap), so
    /// <see cref="PointerDown"/> alone never shows it.
    /// </summary>
    public bool PointerTapped;
    /// <summary>The back key (Escape) was let go since the last frame: it acts on release.</summary>
    public bool BackReleased;
    public Vector2 ScrollDelta;
    public string TypedText = "";
    public Vector2 ScreenSize = new(1920, 1080);
    public bool PastePressed;
    /// <summary>Presses of the editing keys since the last frame, in order (a held key's repeats among them).</summary>
    public readonly List<EditKey> EditKeys = new();
    public bool EnterPressed;

    internal void Clear()
    {
        PointerTapped = false;
        BackReleased = false;
        ScrollDelta = Vector2.Zero;
        TypedText = "";
        PastePressed = false;
        EditKeys.Clear();
        EnterPressed = false;
    }
}

/// <summary>A host's input device: fills one frame's input.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}

/// <summary>The input state of the current frame. Screen positions are pixels, y-up from the bottom-left.</summary>
public static class Input
{
    private static readonly InputFrame Frame = new();
    private static bool _wasDown;
    private static Vector2 _lastPos;
    private static Touch _touch;
    private static bool _hasTouch;
    private static bool _releaseDue;
    private static bool _pressDue;

    public static IInputSource? Source { get; set; }

    /// <summary>Off on start by the game; only finger 0 is reported either way on a desktop.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Text the platform clipboard holds, for paste into input fields.</summary>
    public static Func<string>? ClipboardReader { get; set; }

    public static int TouchCount => _hasTouch ? 1 : 0;
    public static Touch GetTouch(int index) =>
        index == 0 && _hasTouch ? _touch : throw new ArgumentOutOfRangeException(nameof(index));

    public static Vector2 MousePosition => Frame.PointerPosition;
    public static bool PointerHeld => Frame.PointerDown;
    /// <summary>The back key was released this frame.</summary>
    public static bool BackReleased => Frame.BackReleased;
    public static Vector2 ScrollDelta => Frame.ScrollDelta;
    /// <summary>The mouse wheel plays a two-finger pinch: positive spreads.</summary>
    public static float PinchDelta => Frame.ScrollDelta.Y;
    public static string TypedText => Frame.TypedText;
    public static bool PastePressed => Frame.PastePressed;
    /// <summary>The editing keys pressed since the last frame, in order.</summary>
    public static IReadOnlyList<EditKey> EditKeys => Frame.EditKeys;
    public static bool EnterPressed => Frame.EnterPressed;
    public static Vector2 ScreenSize => Frame.ScreenSize;
    public static float ScreenWidth => Frame.ScreenSize.X;
    public static float ScreenHeight => Frame.ScreenSize.Y;

    internal static void Poll()
    {
        Frame.Clear();
        Source?.Poll(Frame);
        var down = Frame.PointerDown;
        var pos = Frame.PointerPosition;
        if (_releaseDue)
        {
            // The second half of a click that was shorter than a frame: the finger lifts now, whatever the
            // device says, so the press and its release reach every control in their own frames. A tap or a press
            // that came with this frame (a player tapping again while frames are slow) goes down in the next.
            _releaseDue = false;
            _pressDue = Frame.PointerTapped || down;
            down = false;
        }
        else
        {
            if (!down && !_wasDown && (Frame.PointerTapped || _pressDue))
            {
                down = true;
                _releaseDue = true;
            }
            _pressDue = false;
        }
        if (down && !_wasDown) { _touch = new Touch(0, pos, Vector2.Zero, TouchPhase.Began); _hasTouch = true; }
        else if (down) { _touch = new Touch(0, pos, pos - _lastPos, pos == _lastPos ? TouchPhase.Stationary : TouchPhase.Moved); _hasTouch = true; }
        else if (_wasDown) { _touch = new Touch(0, pos, pos - _lastPos, TouchPhase.Ended); _hasTouch = true; }
        else _hasTouch = false;
        _wasDown = down;
        _lastPos = pos;
    }

    /// <summary>Sets the screen size between frames (a host's size is known before its first frame).</summary>
    internal static void SetScreenSize(Vector2 size) => Frame.ScreenSize = size;

    internal static void Reset()
    {
        Frame.Clear();
        Frame.PointerDown = false;
        Frame.PointerPosition = Vector2.Zero;
        Frame.ScreenSize = new Vector2(1920, 1080);
        _wasDown = false;
        _hasTouch = false;
        _releaseDue = false;
        _pressDue = false;
        Source = null;
        MultiTouchEnabled = true;
        ClipboardReader = null;
    }
}
