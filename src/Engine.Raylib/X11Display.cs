using System.Runtime.InteropServices;

namespace Vantorra.Engine.Raylib;

/// <summary>Whether the X display the window would open on answers (on Linux; elsewhere the window's own check is left to raylib).</summary>
internal static partial class X11Display
{
    private const string library = "libX11.so.6";

    /// <summary>True when a window can reach the display; otherwise <paramref name="why"/> says what is missing.</summary>
    public static bool Reachable(out string why)
    {
        why = "";
        if (!OperatingSystem.IsLinux())
            return true;
        string? name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            // A Wayland session without X is left to raylib.
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                return true;
            why = "no display is set (the DISPLAY variable is empty)";
            return false;
        }

        IntPtr display;
        try
        {
            display = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"the X11 library ({library}) is not installed";
            return false;
        }

        if (display == IntPtr.Zero)
        {
            why = $"the display '{name}' does not answer";
            return false;
        }

        _ = XCloseDisplay(display);
        return true;
    }

    [LibraryImport(library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(library)]
    private static partial int XCloseDisplay(IntPtr display);
}
