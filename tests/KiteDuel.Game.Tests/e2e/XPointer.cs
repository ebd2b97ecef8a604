using System.Runtime.InteropServices;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>
/// A pointer on the X display, as a touchpad drives it: moves into a process's window and taps the left button,
/// press and release sent together so the window reads both in one frame (XTest, which Xvfb has).
/// </summary>
internal static partial class XPointer
{
    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XSync(nint display, int discard);
    [LibraryImport("libX11.so.6")]
    private static partial int XWarpPointer(nint display, nuint src, nuint dest, int srcX, int srcY, uint srcW, uint srcH, int destX, int destY);
    [LibraryImport("libXtst.so.6")] private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);

    /// <summary>Moves the pointer to (<paramref name="x"/>, <paramref name="y"/>) of the process's window (pixels from its top left).</summary>
    public static void MoveTo(int pid, int x, int y) => With(d =>
    {
        XWarpPointer(d, 0, WindowCloser.WindowOf(d, pid), 0, 0, 0, 0, x, y);
        XSync(d, 0);
    });

    /// <summary>A tap: the left button pressed and released with nothing in between.</summary>
    public static void Tap() => With(d =>
    {
        XTestFakeButtonEvent(d, 1, 1, 0);
        XTestFakeButtonEvent(d, 1, 0, 0);
        XSync(d, 0);
    });

    /// <summary>The left button pressed (<paramref name="down"/>) or let go, on its own.</summary>
    public static void Button(bool down) => With(d =>
    {
        XTestFakeButtonEvent(d, 1, down ? 1 : 0, 0);
        XSync(d, 0);
    });

    private static void With(Action<nint> act)
    {
        nint display = XOpenDisplay(0);
        if (display == 0) throw new InvalidOperationException("cannot open the X display");
        try { act(display); }
        finally { XCloseDisplay(display); }
    }
}
