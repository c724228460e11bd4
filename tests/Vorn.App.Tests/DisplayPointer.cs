using System.Runtime.InteropServices;

namespace Vorn.App.Tests;

/// <summary>
/// The display's pointer moved and its left button pressed from within the test process, through the test extension:
/// each step is done by the server when the call returns, with no tool to start, so a gesture can keep pace with the
/// game's frames.
/// </summary>
internal sealed class DisplayPointer : IDisposable
{
    private IntPtr _display = XOpenDisplay(IntPtr.Zero);

    public DisplayPointer()
    {
        if (_display == IntPtr.Zero)
            throw new InvalidOperationException("the display cannot be opened");
    }

    /// <summary>Moves the pointer to a point of the screen, in the display's pixels from its top-left.</summary>
    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(_display, -1, x, y, 0);
        XSync(_display, false);
    }

    public void Press() => Button(true);

    public void Release() => Button(false);

    public void Click()
    {
        XTestFakeButtonEvent(_display, 1, true, 0);
        XTestFakeButtonEvent(_display, 1, false, 0);
        XSync(_display, false);
    }

    private void Button(bool down)
    {
        XTestFakeButtonEvent(_display, 1, down, 0);
        XSync(_display, false);
    }

    public void Dispose()
    {
        if (_display == IntPtr.Zero)
            return;
        XCloseDisplay(_display);
        _display = IntPtr.Zero;
    }

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, bool discard);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
    [DllImport("libXtst.so.6")] private static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool isPress, ulong delay);
}
