using System.Runtime.InteropServices;

namespace Zephyrine;

/// <summary>
/// Whether there is a desktop to open the window on (X11 or Wayland). Without one, or with a <c>DISPLAY</c> no X
/// server answers on, the windowing library crashes the process; so the display is opened and closed once here,
/// before the window is made, and the player gets one line instead.
/// </summary>
public static class Display
{
    public const string Hint = "run with --headless, or set DISPLAY";

    /// <summary>Why the window cannot open, or null when it can (always null off Linux and FreeBSD).</summary>
    /// <param name="environment">Reads an environment variable.</param>
    /// <param name="canOpen">Whether the X display of that name opens.</param>
    public static string? Problem(Func<string, string?> environment, Func<string, bool> canOpen)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // A Wayland session is taken at its word: the library reaches it without Xlib.
        if (!string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))) return null;
        var x = environment("DISPLAY");
        if (string.IsNullOrEmpty(x)) return $"no display found: {Hint}";
        if (!canOpen(x)) return $"no display found: the X display {x} cannot be opened (no X server answers there, or it refuses this user); {Hint}";
        return null;
    }

    /// <summary>Opens and closes the X display <paramref name="name"/>; false when it does not open or there is no Xlib.</summary>
    public static bool CanOpenX(string name)
    {
        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero) return false;
            _ = XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    private const string X11 = "libX11.so.6";

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false)]
    private static extern IntPtr XOpenDisplay(string name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);
}
