using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;
using Zephyrine.Engine.Tests.Storage;

namespace Zephyrine.Engine.Tests.Desktop;

/// <summary>
/// Opens the real window on a private Xvfb display and checks what the 3D pass drew, pixel by pixel
/// (tests/Engine.RenderProbe): every shape kind, lit and unlit, opaque and see-through, and runs of an earlier kind
/// after the others. Without Xvfb the check does not run, and says so in the test output.
/// </summary>
public sealed class WindowPixelsTests(ITestOutputHelper output)
{
    private const string ProbeAssembly = "Zephyrine.Engine.RenderProbe.dll";
    private static readonly TimeSpan ProbeLimit = TimeSpan.FromSeconds(60);
    private static readonly TimeSpan DisplayLimit = TimeSpan.FromSeconds(10);

    [Fact]
    public void EveryShapeKindReachesTheWindowInItsColour()
    {
        string? xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            output.WriteLine("Xvfb is not on PATH: the window pixel check did not run");
            return;
        }
        string probe = ChildProbe.Find("Engine.RenderProbe", ProbeAssembly, "ZEPHYRINE_RENDERPROBE");
        var clock = Stopwatch.StartNew();
        using var folder = new TempFolder();
        using var display = XvfbDisplay.Start(xvfb, DisplayLimit);
        output.WriteLine($"Xvfb on {display.Name} after {clock.Elapsed.TotalSeconds:F1} s");

        string shot = Path.Combine(folder.Path, "shapes.png");
        var (exitCode, stdout, stderr) = RunProbe(probe, display.Name, shot);
        output.WriteLine($"Xvfb and the probe took {clock.Elapsed.TotalSeconds:F1} s");
        if (exitCode != 0 && File.Exists(shot))
        {
            // Kept past the temporary folder, to look at.
            string kept = Path.Combine(Path.GetTempPath(), $"zephyrine-window-pixels-{DateTime.UtcNow:yyyyMMdd-HHmmss}.png");
            File.Copy(shot, kept, overwrite: true);
            stdout += $"the screenshot is kept in {kept}\n";
        }
        Assert.True(exitCode == 0,
            $"the window drew the shapes wrong (exit {exitCode}):\n{stdout}\nstderr:\n{stderr}");
        output.WriteLine(stdout);
    }

    private static (int ExitCode, string Stdout, string Stderr) RunProbe(string probe, string display, string screenshot)
    {
        var start = new ProcessStartInfo(ChildProbe.DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(screenshot);
        // The child's own display; this process's environment is left as it is.
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");

        var stdout = new StringBuilder();
        var stderr = new StringBuilder();
        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (stdout) stdout.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.Start();
        try
        {
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(ProbeLimit))
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
                lock (stdout) lock (stderr)
                    Assert.Fail($"the probe did not finish in {ProbeLimit.TotalSeconds} s:\n{stdout}\nstderr:\n{stderr}");
            }
            process.WaitForExit(); // drains what it printed
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }
        lock (stdout) lock (stderr) return (process.ExitCode, stdout.ToString(), stderr.ToString());
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    /// <summary>An Xvfb server of this test's own on a display number nobody uses; killed when disposed.</summary>
    private sealed class XvfbDisplay : IDisposable
    {
        private const int FirstNumber = 60, LastNumber = 160;
        private readonly Process _server;

        private XvfbDisplay(Process server, int number)
        {
            _server = server;
            Name = $":{number}";
        }

        public string Name { get; }

        /// <summary>
        /// Tries free numbers (no socket in /tmp/.X11-unix, no /tmp/.X&lt;n&gt;-lock) until a server comes up:
        /// another one may take a number between the look and the start, and then this one exits.
        /// </summary>
        public static XvfbDisplay Start(string xvfb, TimeSpan limit)
        {
            var tried = new StringBuilder();
            for (int n = FirstNumber + Random.Shared.Next(20); n <= LastNumber; n++)
            {
                string socket = $"/tmp/.X11-unix/X{n}";
                if (File.Exists(socket) || File.Exists($"/tmp/.X{n}-lock")) continue;
                var start = new ProcessStartInfo(xvfb)
                {
                    UseShellExecute = false,
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                };
                foreach (var arg in new[] { $":{n}", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
                var server = new Process { StartInfo = start };
                server.Start();
                server.BeginOutputReadLine();
                server.BeginErrorReadLine();
                var until = Stopwatch.StartNew();
                while (!server.HasExited && !File.Exists(socket) && until.Elapsed < limit) Thread.Sleep(20);
                if (!server.HasExited && File.Exists(socket)) return new XvfbDisplay(server, n);
                tried.Append(CultureInfo.InvariantCulture, $" :{n} ({(server.HasExited ? $"exit {server.ExitCode}" : "no socket")})");
                Stop(server);
            }
            throw new Xunit.Sdk.XunitException($"Xvfb did not start on any free display:{tried}");
        }

        public void Dispose() => Stop(_server);

        /// <summary>SIGTERM first, so the server removes its socket and lock file; SIGKILL if it lingers.</summary>
        private static void Stop(Process server)
        {
            try
            {
                if (server.HasExited) return;
                if (SendSignal(server.Id, SigTerm) == 0 && server.WaitForExit(5000)) return;
                server.Kill();
                server.WaitForExit(5000);
            }
            catch (InvalidOperationException) { } // already gone
            finally { server.Dispose(); }
        }

        private const int SigTerm = 15;

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
        private static extern int SendSignal(int pid, int signal);
    }
}
