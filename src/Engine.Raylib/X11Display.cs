using System.Runtime.InteropServices;

namespace Vantorra.Engine.Raylib;

/// <summary>
/// A look at the X display the window would open on (on Linux; elsewhere the window's own check is left to raylib).
/// The connection is held until the window has opened: an X server with no client left resets itself, and a window
/// opened while it does finds no display.
/// </summary>
internal sealed partial class X11Display : IDisposable
{
    private const string library = "libX11.so.6";

    private IntPtr display;

    private X11Display(IntPtr display)
    {
        this.display = display;
    }

    /// <summary>The display's connection (null where there is nothing to look at); <paramref name="why"/> says what is missing when it cannot be reached.</summary>
    public static bool TryOpen(out X11Display? opened, out string why)
    {
        opened = null;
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

        IntPtr handle;
        try
        {
            handle = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = $"the X11 library ({library}) is not installed";
            return false;
        }

        if (handle == IntPtr.Zero)
        {
            why = $"the display '{name}' does not answer";
            return false;
        }

        opened = new X11Display(handle);
        return true;
    }

    public void Dispose()
    {
        if (display == IntPtr.Zero)
            return;
        _ = XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    [LibraryImport(library)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(library)]
    private static partial int XCloseDisplay(IntPtr display);
}
