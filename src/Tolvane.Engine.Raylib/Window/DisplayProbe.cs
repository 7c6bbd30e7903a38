using System.Runtime.InteropServices;

namespace Tolvane.Engine.Raylib.Window;

/// <summary>
/// Checks that an X display can be opened before Raylib tries: Raylib crashes instead of failing
/// when its window system cannot start.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Null when a window can be opened, else why not.</summary>
    public static string? WhyNoDisplay()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 })
            return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            // No name: Xlib reads DISPLAY from the process environment, exactly as the window library will.
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
                return string.IsNullOrEmpty(name) ? "no display (DISPLAY is not set)" : $"cannot open the X display '{name}'";
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is missing";
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
