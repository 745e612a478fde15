namespace Zephyrine;

/// <summary>Whether there is a desktop to open the window on (X11 or Wayland); without one the windowing library crashes.</summary>
public static class Display
{
    public static bool Found(Func<string, string?> environment) =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()
        || !string.IsNullOrEmpty(environment("DISPLAY"))
        || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
}
