/*
 * Drives an X display from outside the window under test, over a connection of its own to the X
 * server. The constructor opens the connection and checks for XTEST; FindWindow then gives a
 * screen rectangle, which callers add to window offsets before MovePointer, Button and Key. Each
 * input call sends one event and waits for the server to take it, so events arrive in the order of
 * the calls. A button or key stays down until the matching call with down set to false. Memory
 * that Xlib hands out is released with XFree, and Dispose closes the connection.
 */
using System.Runtime.InteropServices;

namespace Tolvane.Render.Tests.Harness;

/// <summary>
/// Position and size in screen pixels, with X and Y at the top left corner of the window's content.
/// </summary>
public sealed record ScreenRect(int X, int Y, int Width, int Height);

/// <summary>
/// Real X events through the XTEST extension: the window receives them exactly as it would from
/// a mouse and keyboard. Also finds a top-level window by title and where it sits on the screen.
/// </summary>
public sealed partial class XInput : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";
    private const int IsViewable = 2;
    /// <summary>
    /// XInitThreads has to run before other Xlib calls in the process that may come from several
    /// threads. As a static initialiser it runs once, however many connections are opened.
    /// </summary>
    private static readonly object ThreadsInitialised = XInitThreads();

    private readonly IntPtr _display;

    public XInput(string displayName)
    {
        // Reading the field forces its initialiser to run before XOpenDisplay; without this read
        // the runtime could put it off.
        GC.KeepAlive(ThreadsInitialised);
        _display = XOpenDisplay(displayName);
        if (_display == IntPtr.Zero)
            throw new InvalidOperationException($"cannot open X display {displayName}");
        if (!XTestQueryExtension(_display, out _, out _, out _, out _))
            throw new InvalidOperationException($"X display {displayName} has no XTEST extension");
    }

    /// <summary>The screen rectangle of the mapped top-level window with this title, or null.</summary>
    public ScreenRect? FindWindow(string title)
    {
        // Only direct children of the root are searched, which is where top-level windows sit when
        // no window manager wraps them in frames.
        var root = XDefaultRootWindow(_display);
        if (XQueryTree(_display, root, out _, out _, out var children, out var count) == 0)
            return null;
        try
        {
            for (var i = 0; i < count; i++)
            {
                // Window ids are C longs, as wide as a pointer on 64-bit Linux, so the array is
                // read in steps of IntPtr.Size.
                var window = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (WindowTitle(window) != title)
                    continue;
                // A window exists, and can have its title, before it is mapped. Skipping it lets a
                // polling caller try again until the window is viewable.
                if (XGetWindowAttributes(_display, window, out var attributes) == 0 || attributes.map_state != IsViewable)
                    continue;
                // The position in the attributes is relative to the parent, so the window's own
                // (0, 0) is translated to root coordinates instead.
                XTranslateCoordinates(_display, window, root, 0, 0, out var x, out var y, out _);
                return new ScreenRect(x, y, attributes.width, attributes.height);
            }
            return null;
        }
        finally
        {
            XFree(children);
        }
    }

    /// <summary>The size of the display's first screen in pixels.</summary>
    public (int Width, int Height) ScreenSize => (XDisplayWidth(_display, 0), XDisplayHeight(_display, 0));

    public void MovePointer(int screenX, int screenY)
    {
        // Screen -1 means the screen the pointer is already on, and the last argument, 0, asks for
        // no delay.
        XTestFakeMotionEvent(_display, -1, screenX, screenY, 0);
        // XSync flushes the request and waits until the server has handled it; otherwise it could
        // stay in the client's buffer. False keeps events that are already queued.
        XSync(_display, false);
    }

    /// <summary>Left (1), middle (2) or right (3) button down or up.</summary>
    public void Button(int button, bool down)
    {
        XTestFakeButtonEvent(_display, (uint)button, down, 0);
        XSync(_display, false);
    }

    /// <summary>A key by its X keysym name ("F12", "Escape", "a", "Return"), down or up.</summary>
    public void Key(string keysym, bool down)
    {
        var sym = XStringToKeysym(keysym);
        if (sym == 0)
            throw new ArgumentException($"unknown X keysym '{keysym}'", nameof(keysym));
        // The keycode names a physical key and no modifier is pressed with it: on a usual layout
        // "A" and "a" give the same key, and both type "a".
        var code = XKeysymToKeycode(_display, sym);
        XTestFakeKeyEvent(_display, code, down, 0);
        XSync(_display, false);
    }

    public void Dispose() => XCloseDisplay(_display);

    private string? WindowTitle(nuint window)
    {
        // Windows without a name are common among the root's children; null simply fails the title
        // comparison.
        if (XFetchName(_display, window, out var name) == 0 || name == IntPtr.Zero)
            return null;
        try
        {
            return Marshal.PtrToStringUTF8(name);
        }
        finally
        {
            XFree(name);
        }
    }

    /// <summary>
    /// Mirrors Xlib's C struct field by field, with nint and nuint for C longs and ids.
    /// XGetWindowAttributes writes the whole struct, so a missing, reordered or resized field would
    /// shift map_state and the others after it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XWindowAttributes
    {
        public int x, y, width, height, border_width, depth;
        public IntPtr visual;
        public nuint root;
        public int @class, bit_gravity, win_gravity, backing_store;
        public nuint backing_planes, backing_pixel;
        public int save_under;
        public nuint colormap;
        public int map_installed, map_state;
        public nint all_event_masks, your_event_mask, do_not_propagate_mask;
        public int override_redirect;
        public IntPtr screen;
    }

    /// <summary>
    /// Boxes the int result, so that the call can serve as the initialiser of an object field.
    /// </summary>
    private static object XInitThreads() => XInitThreadsNative();

    [LibraryImport(X11, EntryPoint = "XInitThreads")]
    private static partial int XInitThreadsNative();

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XDisplayWidth(IntPtr display, int screen);

    [LibraryImport(X11)]
    private static partial int XDisplayHeight(IntPtr display, int screen);

    [LibraryImport(X11)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [LibraryImport(X11)]
    private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [DllImport(X11)]
    private static extern int XGetWindowAttributes(IntPtr display, nuint window, out XWindowAttributes attributes);

    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);

    [LibraryImport(X11)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XStringToKeysym(string name);

    [LibraryImport(X11)]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport(Xtst)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool isPress, nuint delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, [MarshalAs(UnmanagedType.Bool)] bool isPress, nuint delay);
}
