using System.Collections;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vorn.Engine;

namespace Vorn.App.Tests;

/// <summary>
/// Minimises and restores the game's window on the test's display as a window manager does. None runs on a test's
/// private display, so a minimise asked of the window itself is never answered; what a window manager then does is
/// to mark the window's state iconic in its WM_STATE property (normal again on a restore), which is what the window
/// library reads as the window minimised. The game sees its window minimised and restored as on a desktop.
/// As on a desktop, the window host's loop then sleeps until the window has an event: while the window is minimised,
/// a waker sends it an empty message every few milliseconds, so that the road, which runs in the game's frames, can
/// go on and restore it.
/// </summary>
internal static class WindowMinimise
{
    private const int NormalState = 1;
    private const int IconicState = 3;

    private static Waker? s_waker;

    // How long the game may take to read its window as minimised or restored.
    private const double LIMIT = 10;

    private static volatile bool s_seenMinimised;

    /// <summary>Marks the game's window iconic, then waits until the game has seen it and gone to the background.</summary>
    public static IEnumerator Minimise()
    {
        var window = Write(IconicState);
        s_seenMinimised = false;
        s_waker ??= new Waker(window);
        return Until(minimised: true);
    }

    /// <summary>Marks the game's window normal again, then waits until the game has seen it and come back.</summary>
    public static IEnumerator Restore()
    {
        Write(NormalState);
        yield return Until(minimised: false);
        Stop();
    }

    /// <summary>Stops the waker, should a road end while its window is minimised.</summary>
    public static void Stop()
    {
        s_waker?.Dispose();
        s_waker = null;
    }

    private static IEnumerator Until(bool minimised)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Raylib.IsWindowMinimized() != minimised)
        {
            if (clock.Elapsed.TotalSeconds > LIMIT)
                throw new TimeoutException($"the window did not read as {(minimised ? "minimised" : "restored")} within {LIMIT} s");
            yield return null;
        }
        if (minimised)
            s_seenMinimised = true;
        // The window host tells the game at the start of the frame after it sees the change.
        for (int i = 0; i < 3; i++)
            yield return null;
    }

    /// <summary>Sets the game window's WM_STATE; returns the window.</summary>
    private static unsafe ulong Write(int state)
    {
        var display = Open();
        try
        {
            var title = Application.ProductName;
            var window = Find(display, title) ?? throw new InvalidOperationException($"no window named {title} on the display");
            var atom = XInternAtom(display, "WM_STATE", false);
            // WM_STATE is of its own type: the state, then the icon window (none).
            var data = stackalloc long[] { state, 0 };
            XChangeProperty(display, window, atom, atom, 32, 0, (IntPtr)data, 2);
            XSync(display, false);
            return window;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static IntPtr Open()
    {
        var display = XOpenDisplay(IntPtr.Zero);
        return display != IntPtr.Zero ? display : throw new InvalidOperationException("the test's display cannot be opened");
    }

    /// <summary>
    /// Sends the window an empty message every few milliseconds from a thread of its own, on a connection of its own,
    /// until disposed. A game that stops in a wait of its own as soon as it is minimised takes no frames to read it
    /// so: the waker then restores the window after the limit, and the road's wait for the minimise fails.
    /// </summary>
    private sealed class Waker : IDisposable
    {
        private const int ClientMessage = 33;
        private readonly Thread _thread;
        private volatile bool _stop;

        public Waker(ulong window)
        {
            _thread = new Thread(() => Run(window)) { IsBackground = true, Name = "window waker" };
            _thread.Start();
        }

        private unsafe void Run(ulong window)
        {
            var display = Open();
            IgnoreErrorsOf(display);
            try
            {
                var type = XInternAtom(display, "_ROAD_WAKE", false);
                // An XEvent is 24 longs; a client message has its type, window, message type and format at these offsets.
                var e = stackalloc long[24];
                var clock = System.Diagnostics.Stopwatch.StartNew();
                bool released = false;
                while (!_stop && !Application.QuitRequested)
                {
                    if (!released && !s_seenMinimised && clock.Elapsed.TotalSeconds > LIMIT)
                    {
                        released = true;
                        Write(NormalState);
                    }
                    new Span<long>(e, 24).Clear();
                    *(int*)e = ClientMessage;
                    e[4] = (long)window;
                    e[5] = (long)type;
                    *(int*)(e + 6) = 32;
                    XSendEvent(display, window, false, 0, (IntPtr)e);
                    XFlush(display);
                    Thread.Sleep(5);
                }
            }
            finally
            {
                XCloseDisplay(display);
                IgnoreErrorsOf(IntPtr.Zero);
            }
        }

        public void Dispose()
        {
            _stop = true;
            _thread.Join();
        }
    }

    // The window may close under a message on its way (a road that fails while the window is minimised): the
    // display's error for it, which would otherwise end the process, is dropped for the waker's connection alone.
    private static IntPtr s_quiet;
    private static IntPtr s_previous;

    private static unsafe void IgnoreErrorsOf(IntPtr display)
    {
        s_quiet = display;
        if (s_previous == IntPtr.Zero)
            s_previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&OnError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static unsafe int OnError(IntPtr display, IntPtr error) =>
        display == s_quiet || s_previous == IntPtr.Zero ? 0 : ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)s_previous)(display, error);

    private static unsafe ulong? Find(IntPtr display, string title)
    {
        var root = XDefaultRootWindow(display);
        if (XQueryTree(display, root, out _, out _, out var children, out var count) == 0)
            return null;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var window = ((ulong*)children)[i];
                if (XFetchName(display, window, out var name) != 0 && name != IntPtr.Zero)
                {
                    var text = Marshal.PtrToStringUTF8(name);
                    XFree(name);
                    if (text == title)
                        return window;
                }
            }
            return null;
        }
        finally
        {
            if (children != IntPtr.Zero)
                XFree(children);
        }
    }

    private const string X11 = "libX11.so.6";
    [DllImport(X11)] private static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] private static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] private static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] private static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);
    [DllImport(X11)] private static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);
    [DllImport(X11)] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(X11)] private static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, IntPtr data, int count);
    [DllImport(X11)] private static extern int XSync(IntPtr display, bool discard);
    [DllImport(X11)] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, IntPtr e);
    [DllImport(X11)] private static extern int XFlush(IntPtr display);
    [DllImport(X11)] private static extern IntPtr XSetErrorHandler(IntPtr handler);
    [DllImport(X11)] private static extern int XFree(IntPtr data);
}
