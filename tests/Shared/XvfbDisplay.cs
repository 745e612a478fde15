using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Zephyrine.Testing;

/// <summary>An Xvfb server of this test's own on a display number nobody uses; killed when disposed.</summary>
public sealed class XvfbDisplay : IDisposable
{
    /// <summary>The program of that name on PATH, or null.</summary>
    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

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
    public static XvfbDisplay Start(string xvfb, TimeSpan limit, string screen = "640x480x24")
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
            foreach (var arg in new[] { $":{n}", "-screen", "0", screen, "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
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
        throw new InvalidOperationException($"Xvfb did not start on any free display:{tried}");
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
