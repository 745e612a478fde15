using System.Diagnostics;
using System.Text;

using Zephyrine.Testing;

namespace Zephyrine.Tests;

/// <summary>The built game started as a child process, with its output gathered; it is killed if a test leaves it running.</summary>
/// <remarks>
/// A child inherits the signals its parent ignores, and a job a script starts in the background (<c>cmd &amp;</c>), as
/// many CI runners do, ignores SIGINT: started from there the game would never see Ctrl+C. So it is started the way a terminal
/// starts it, through <c>env --default-signal=INT</c>, which puts SIGINT back to its default and then execs the game
/// (same process id).
/// </remarks>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    public GameProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var info = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("--default-signal=INT");
        info.ArgumentList.Add("dotnet");
        info.ArgumentList.Add(GameDll);
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (environment != null)
            foreach (var (key, value) in environment)
            {
                if (value == null) info.Environment.Remove(key);
                else info.Environment[key] = value;
            }
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_out) _out.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_err) _err.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public int Id => _process.Id;
    public string Stdout { get { lock (_out) return _out.ToString(); } }
    public string Stderr { get { lock (_err) return _err.ToString(); } }

    /// <summary>Waits for the end (killing it after the time-out) and gives its exit code.</summary>
    public int WaitForExit(TimeSpan? timeout = null)
    {
        var limit = timeout ?? TimeSpan.FromSeconds(30);
        if (!_process.WaitForExit(limit))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the game did not end within {limit.TotalSeconds:0} s; stdout:\n{Stdout}\nstderr:\n{Stderr}");
        }
        _process.WaitForExit(); // the output is all read
        return _process.ExitCode;
    }

    /// <summary>Waits until stdout holds <paramref name="text"/>.</summary>
    public void WaitForOutput(string text, TimeSpan? timeout = null)
    {
        var clock = Stopwatch.StartNew();
        while (!Stdout.Contains(text, StringComparison.Ordinal))
        {
            if (_process.HasExited || clock.Elapsed > (timeout ?? TimeSpan.FromSeconds(20)))
                throw new Xunit.Sdk.XunitException($"no '{text}' from the game; stdout:\n{Stdout}\nstderr:\n{Stderr}");
            Thread.Sleep(20);
        }
    }

    /// <summary>Whether the running game ignores <paramref name="signal"/> (the SigIgn mask of /proc/PID/status).</summary>
    public bool Ignores(int signal)
    {
        var line = File.ReadLines($"/proc/{_process.Id}/status").First(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        ulong mask = Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16);
        return (mask & (1UL << (signal - 1))) != 0;
    }

    /// <summary>Sends <paramref name="signal"/> to the game, first making sure it would not be ignored.</summary>
    public void Signal(int signal)
    {
        if (Ignores(signal))
            throw new Xunit.Sdk.XunitException($"the game ignores signal {signal}: it was started with that signal ignored and not put back to its default");
        using var kill = Process.Start("kill", $"-{signal} {_process.Id}");
        if (!kill.WaitForExit(TimeSpan.FromSeconds(10)))
        {
            kill.Kill();
            throw new TimeoutException($"kill -{signal} {_process.Id} did not return");
        }
        Assert.True(kill.ExitCode == 0, $"kill -{signal} {_process.Id} failed with exit {kill.ExitCode}");
    }

    /// <summary>Runs the game to its end and gives exit code, stdout and stderr.</summary>
    public static (int Code, string Out, string Err) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null)
    {
        using var game = new GameProcess(args, environment);
        int code = game.WaitForExit();
        return (code, game.Stdout, game.Stderr);
    }

    public void Dispose()
    {
        try { if (!_process.HasExited) _process.Kill(entireProcessTree: true); }
        catch (InvalidOperationException) { }
        _process.Dispose();
    }

    /// <summary>The data files the built game reads (its Resources folder).</summary>
    public static string ShippedResources => Path.Combine(Path.GetDirectoryName(GameDll)!, "Resources");

    /// <summary>The built game, for a test that starts it some other way.</summary>
    public static string GameDll
    {
        get
        {
#if DEBUG
            const string configuration = "Debug";
#else
            const string configuration = "Release";
#endif
            return Path.Combine(Repository.Root, "src", "Zephyrine", "bin", configuration, "net10.0", "Zephyrine.dll");
        }
    }
}

/// <summary>A temporary folder, removed at the end.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "zephyrine-proc-" + Guid.NewGuid().ToString("N"));
    public TempFolder() => Directory.CreateDirectory(Path);
    public string this[string name] => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
