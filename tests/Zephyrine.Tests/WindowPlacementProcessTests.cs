using System.Buffers.Binary;
using System.Diagnostics;
using Xunit.Abstractions;
using Zephyrine.Testing;

namespace Zephyrine.Tests;

/// <summary>
/// The real window on a private Xvfb display: resized by the desktop and closed, it opens at that size the next time.
/// Without Xvfb or xdotool (which resizes it as a window manager would) the check does not run, and says so.
/// </summary>
public sealed class WindowPlacementProcessTests(ITestOutputHelper output)
{
    [Fact]
    public void A_window_resized_to_900_by_600_and_closed_comes_back_at_900_by_600()
    {
        string? xvfb = XvfbDisplay.FindOnPath("Xvfb"), xdotool = XvfbDisplay.FindOnPath("xdotool");
        if (xvfb == null || xdotool == null)
        {
            output.WriteLine($"{(xvfb == null ? "Xvfb" : "xdotool")} is not on PATH: the window placement check did not run");
            return;
        }
        using var dir = new TempFolder();
        using var display = XvfbDisplay.Start(xvfb, TimeSpan.FromSeconds(10), "1280x720x24");
        var environment = new Dictionary<string, string?> { ["DISPLAY"] = display.Name, ["WAYLAND_DISPLAY"] = null };
        string[] common = ["--scene", "Restaurant", "--verbose", "--data-dir", dir["data"]];

        using (var first = new GameProcess(common, environment))
        {
            first.WaitForOutput("raylib backend", TimeSpan.FromSeconds(60));
            string window = Run(xdotool, display.Name, "search", "--sync", "--name", "Zephyrine").Split('\n')[0].Trim();
            Run(xdotool, display.Name, "windowsize", window, "900", "600");
            // The game hears of the new size within a frame or two.
            Thread.Sleep(1000);
            first.Signal(2);
            Assert.Equal(0, first.WaitForExit(TimeSpan.FromSeconds(30)));
        }

        string shot = dir["again.png"];
        var (code, stdout, stderr) = GameProcess.Run([.. common, "--frames", "20", "--screenshot", shot], environment);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        var header = File.ReadAllBytes(shot).AsSpan(16, 8);
        Assert.Equal((900, 600), (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header[4..])));

        // --window sizes one run and leaves the stored window as it was.
        (code, stdout, stderr) = GameProcess.Run([.. common, "--frames", "20", "--window", "640x480"], environment);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        (code, stdout, stderr) = GameProcess.Run([.. common, "--frames", "20", "--screenshot", shot], environment);
        Assert.True(code == 0, $"exit {code}\n{stdout}\n{stderr}");
        header = File.ReadAllBytes(shot).AsSpan(16, 8);
        Assert.Equal((900, 600), (BinaryPrimitives.ReadInt32BigEndian(header), BinaryPrimitives.ReadInt32BigEndian(header[4..])));
    }

    private static string Run(string program, string display, params string[] args)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = display;
        using var process = Process.Start(start)!;
        string text = process.StandardOutput.ReadToEnd();
        string errors = process.StandardError.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromSeconds(20))) process.Kill();
        Assert.True(process.ExitCode == 0, $"{program} {string.Join(' ', args)}: exit {process.ExitCode} {errors}");
        return text;
    }
}
