using System.Diagnostics;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// Whether the desktop asks applications for less motion. On Linux with GNOME's settings tool the
/// answer is <c>org.gnome.desktop.interface enable-animations</c>; elsewhere there is none. The
/// question runs in the background from the start, so the window opens meanwhile.
/// </summary>
public static class DesktopMotion
{
    /// <summary>The longest the start waits for the answer before it goes on without one.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromMilliseconds(300);

    /// <summary>Starts asking; the task gives true for "less motion", false for "animations on", null for no answer.</summary>
    public static Task<bool?> Ask()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return Task.FromResult<bool?>(null);
        return Task.Run(Query);
    }

    /// <summary>The answer of a task from <see cref="Ask"/>, or null when it is not there within <see cref="Patience"/>.</summary>
    public static bool? Await(Task<bool?> asked)
    {
        try
        {
            return asked.Wait(Patience) ? asked.Result : null;
        }
        catch (AggregateException) { return null; }
    }

    /// <summary>"false" (animations off) is less motion; "true" is not; anything else is no answer.</summary>
    public static bool? Parse(string? output) => output?.Trim() switch
    {
        "false" => true,
        "true" => false,
        _ => null,
    };

    private static bool? Query()
    {
        try
        {
            var start = new ProcessStartInfo("gsettings")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("get");
            start.ArgumentList.Add("org.gnome.desktop.interface");
            start.ArgumentList.Add("enable-animations");
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit((int)Patience.TotalMilliseconds))
            {
                try { process.Kill(); } catch (InvalidOperationException) { }
                return null;
            }
            return process.ExitCode == 0 ? Parse(output.Result) : null;
        }
        // No gsettings on this system, or it cannot be started: the desktop has no say.
        catch (System.ComponentModel.Win32Exception) { return null; }
        catch (InvalidOperationException) { return null; }
    }
}
