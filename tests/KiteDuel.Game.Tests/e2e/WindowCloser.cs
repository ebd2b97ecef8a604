/*
 * Talks to Xlib directly to find windows by process id and post close requests to them. Close and
 * WindowOf both walk the window tree from the root through Windows and compare each window's id
 * property through PidOf. Close opens and closes its own display connection, while WindowOf
 * borrows one that its caller has already opened and must close. Arrays that Xlib hands back are
 * released here with XFree.
 */
using System.Runtime.InteropServices;

namespace KiteDuel.Game.Tests.EndToEnd;

/// <summary>
/// Does what a window manager's close button does: sends WM_DELETE_WINDOW to the windows of one process (found
/// by their _NET_WM_PID) on the X display. Xvfb has no window manager, so a test closes the game's window this way;
/// on a desktop it touches no other program's windows.
/// </summary>
internal static partial class WindowCloser
{
    /// <summary>
    /// The event type number X gives to client messages.
    /// </summary>
    private const int ClientMessage = 33;

    /// <summary>
    /// Matches the 64-bit Xlib layout, where the XEvent union is 24 longs, or 192 bytes. The fields
    /// left out, such as the serial and the display at offsets 8 and 24, stay zero.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct XClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        /// <summary>
        /// The first of the message's five longs, which carries the WM_DELETE_WINDOW atom; the
        /// others stay zero.
        /// </summary>
        [FieldOffset(56)] public nint Data0;
    }

    [LibraryImport("libX11.so.6")] private static partial nint XOpenDisplay(nint name);
    [LibraryImport("libX11.so.6")] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);
    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
    [LibraryImport("libX11.so.6")] private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, ref XClientMessageEvent e);
    [LibraryImport("libX11.so.6")] private static partial int XFlush(nint display);
    [LibraryImport("libX11.so.6")] private static partial int XFree(nint data);
    [LibraryImport("libX11.so.6")] private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete,
        nuint type, out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    /// <summary>Asks the windows of process <paramref name="pid"/> to close; how many were asked.</summary>
    public static int Close(int pid)
    {
        // A null name makes Xlib use the DISPLAY environment variable.
        nint display = XOpenDisplay(0);
        if (display == 0) throw new InvalidOperationException("cannot open the X display");
        try
        {
            var protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
            var pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
            int asked = 0;
            foreach (var window in Windows(display, XDefaultRootWindow(display)))
            {
                // A window without the property gives -1, which matches no real process id.
                if (PidOf(display, window, pidAtom) != pid) continue;
                var e = new XClientMessageEvent { Type = ClientMessage, Window = window, MessageType = protocols, Format = 32, Data0 = (nint)delete };
                // With no propagation and an empty event mask, X delivers the event to the client
                // that created the window.
                XSendEvent(display, window, 0, 0, ref e);
                asked++;
            }
            // Xlib buffers requests, so this pushes the events out to the server.
            XFlush(display);
            return asked;
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>The first window of process <paramref name="pid"/> on an open display.</summary>
    internal static nuint WindowOf(nint display, int pid)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
        // Windows lists a parent before its children, so the outermost match on a branch is found
        // first.
        foreach (var window in Windows(display, XDefaultRootWindow(display)))
            if (PidOf(display, window, pidAtom) == pid) return window;
        throw new InvalidOperationException($"no window of process {pid}");
    }

    private static List<nuint> Windows(nint display, nuint under)
    {
        var all = new List<nuint>();
        if (XQueryTree(display, under, out _, out _, out nint children, out uint count) == 0) return all;
        for (int i = 0; i < count; i++)
        {
            // Window ids are C longs, so entries are pointer-sized: on 64-bit, entry 2 is read at
            // byte 16.
            var w = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
            all.Add(w);
            all.AddRange(Windows(display, w));
        }
        if (children != 0) XFree(children);
        return all;
    }

    private static long PidOf(nint display, nuint window, nuint pidAtom)
    {
        // The predefined X atom for the CARDINAL type.
        const nuint Cardinal = 6;
        // Asks for one 32-bit item from the start and leaves the property in place; a non-zero
        // result means the call failed.
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out int format, out nuint items, out _, out nint data) != 0)
            return -1;
        // Xlib returns format 32 data as C longs, hence the pointer-sized read. A missing property
        // has no items and gives -1, and the finally still frees any buffer.
        try { return format == 32 && items == 1 ? Marshal.ReadIntPtr(data) : -1; }
        finally { if (data != 0) XFree(data); }
    }
}
