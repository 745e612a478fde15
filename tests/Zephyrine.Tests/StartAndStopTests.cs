using System.Diagnostics;
using System.Globalization;
using Zephyrine.Engine.Storage;

namespace Zephyrine.Tests;

/// <summary>The game as a process: what a player sees when a folder, an argument or the desktop is wrong, and how it stops.</summary>
public sealed class StartAndStopTests
{
    /// <summary>A line of a .NET stack trace ("   at Some.Method(...)").</summary>
    private const string StackFrame = @"(?m)^\s+at [\w.`<>$|]+\(";
    /// <summary>
    /// Must be the key the game saves its money under, since it is looked up both in the prefs dump
    /// and in the store.
    /// </summary>
    private const string MoneyKey = "PersistenceData_System.Int32_AppModel_MoneyNumber";

    public static TheoryData<string, string[], string?, string> BadStarts => new()
    {
        // name, arguments ({dir} is a fresh folder), an environment variable to clear (or NAME=VALUE to set), what stderr
        // says; {dead} is an X display number no server listens on
        { "data folder without rights", ["--headless", "--frames", "5", "--data-dir", "/sys/zephyrine-proc"], null, "cannot write the data folder /sys/zephyrine-proc: permission denied; use --data-dir" },
        { "data folder is a file", ["--headless", "--frames", "5", "--data-dir", "{dir}/file"], null, "cannot write the data folder {dir}/file" },
        { "log folder is taken by a file", ["--headless", "--frames", "5", "--data-dir", "{dir}/logfile"], null, "cannot write the log folder {dir}/logfile/logs" },
        { "report is a folder", ["--headless", "--frames", "5", "--data-dir", "{dir}/data", "--report", "{dir}"], null, "cannot write the report {dir}: it is a folder" },
        { "report without rights", ["--headless", "--frames", "5", "--data-dir", "{dir}/data", "--report", "/sys/zephyrine-proc.json"], null, "cannot write the report /sys/zephyrine-proc.json: permission denied" },
        { "no display", ["--frames", "5", "--data-dir", "{dir}/data"], "DISPLAY", "no display found: run with --headless, or set DISPLAY" },
        { "display nobody answers on", ["--frames", "5", "--data-dir", "{dir}/data"], "DISPLAY={dead}", "no display found: the X display {dead} cannot be opened" },
        { "step too short to end", ["--headless", "--seconds", "1", "--fixed-dt", "1e-30", "--data-dir", "{dir}/data"], null, "--fixed-dt 1e-30 is too short" },
        { "home missing", ["--headless", "--frames", "5"], "HOME", "no user folder found for the save" },
        { "resources folder missing", ["--headless", "--frames", "5", "--data-dir", "{dir}/data", "--resources", "{dir}/none"], null, "no resources folder {dir}/none" },
        { "lock file is a folder", ["--headless", "--frames", "5", "--data-dir", "{dir}/lockdir"], null, "cannot lock the data folder {dir}/lockdir: zephyrine.lock there is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void A_bad_folder_argument_or_desktop_gives_one_clear_line_and_a_failing_exit(string name, string[] args, string? unset, string says)
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir["file"], "");
        Directory.CreateDirectory(dir["logfile"]);
        File.WriteAllText(dir["logfile/logs"], "");
        Directory.CreateDirectory(dir["lockdir/zephyrine.lock"]);
        var env = new Dictionary<string, string?> { ["WAYLAND_DISPLAY"] = null, ["ZEPHYRINE_DATA_DIR"] = null, ["XDG_DATA_HOME"] = null };
        string dead = DeadXDisplay();
        if (unset == "HOME") env["HOME"] = dir["missing"];
        else if (unset?.Split('=', 2) is [var key, var value]) env[key] = value.Replace("{dead}", dead);
        else if (unset != null) env[unset] = null;
        else env["DISPLAY"] = ":0"; // the window is never reached: the checks come first

        var (code, _, err) = GameProcess.Run(args.Select(a => a.Replace("{dir}", dir.Path)), env);

        Assert.True(code is not 0 and < 128, $"{name}: exit {code}\n{err}");
        // The one line comes first: nothing of the windowing library before it (a bad option adds the usage after it).
        Assert.StartsWith("zephyrine: ", err);
        Assert.Contains(says.Replace("{dir}", dir.Path).Replace("{dead}", dead), err.Split('\n')[0]);
        Assert.DoesNotMatch(StackFrame, err);
        Assert.DoesNotContain("Exception", err);
    }

    /// <summary>":N" for the first display number from 155 up with neither a local socket nor a lock file of an X server.</summary>
    private static string DeadXDisplay()
    {
        int n = 155;
        while (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) n++;
        return $":{n}";
    }

    [Fact]
    public void A_screenshot_asked_of_a_headless_run_is_refused_once_out_loud()
    {
        using var dir = new TempFolder();
        // The request is dropped but the run still succeeds, so the exit code is 0 and the notice
        // must appear on exactly one line.
        var (code, _, err) = GameProcess.Run(["--headless", "--frames", "5", "--fixed-dt", "0.0166667", "--data-dir", dir["data"], "--screenshot", dir["shot.png"]]);
        Assert.Equal(0, code);
        Assert.Single(err.Split('\n'), l => l.Contains("no screenshot is taken in a headless run", StringComparison.Ordinal));
        Assert.False(File.Exists(dir["shot.png"]));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_is_turned_away_while_prefs_still_reads_it_and_SIGTERM_saves_and_ends_cleanly()
    {
        using var dir = new TempFolder();
        string data = dir["data"];
        using var first = new GameProcess(["--headless", "--autopilot", "--verbose", "--seconds", "60", "--data-dir", data]);
        first.WaitForOutput("on the headless backend");
        Thread.Sleep(1500); // the restaurant is open and playing: values keep changing

        var second = GameProcess.Run(["--headless", "--frames", "5", "--data-dir", data]);
        Assert.NotEqual(0, second.Code);
        Assert.Contains($"the data folder {data} is in use by process {first.Id}", second.Err);
        Assert.DoesNotMatch(StackFrame, second.Err);

        var prefs = GameProcess.Run(["--data-dir", data, "prefs", "dump"]);
        Assert.Equal(0, prefs.Code);
        Assert.Contains(MoneyKey, prefs.Out);

        first.Signal(15);
        Assert.Equal(0, first.WaitForExit());
        var last = first.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        Assert.StartsWith("frames ", last);
        int money = int.Parse(last.Split("money ")[1].Split(',')[0], CultureInfo.InvariantCulture);
        using var store = PrefsStore.Open(data);
        Assert.Equal(money, store.GetInt(MoneyKey)); // the last value reached the disk
        Assert.Empty(Directory.GetFiles(data, "prefs.db.corrupt-*"));

        // With the first copy gone, the folder is free again.
        Assert.Equal(0, GameProcess.Run(["--headless", "--frames", "5", "--fixed-dt", "0.0166667", "--data-dir", data]).Code);
    }

    /// <summary>A path of bytes that are not UTF-8 (.NET reads them as U+FFFD) is refused, not swapped for another.</summary>
    [Theory]
    [InlineData("--data-dir", "data\\377", "the data folder path")]
    [InlineData("--report", "r\\376.json", "the report path")]
    public async Task A_path_that_is_not_utf8_is_refused_with_one_line(string option, string name, string says)
    {
        using var dir = new TempFolder();
        // Only a shell can hand the game raw bytes: .NET's own arguments are UTF-16.
        var info = new ProcessStartInfo("bash") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add("""exec dotnet "$0" --headless --frames 3 --data-dir "$1/ok" "$2" "$(printf "%s/$3" "$1")" """);
        foreach (var a in new[] { GameProcess.GameDll, dir.Path, option, name }) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        using var game = Process.Start(info)!;
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        var errRead = game.StandardError.ReadToEndAsync(limit.Token);
        var outRead = game.StandardOutput.ReadToEndAsync(limit.Token);
        try { await game.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            game.Kill(entireProcessTree: true);
            throw;
        }
        string err = await errRead, output = await outRead;

        Assert.True(game.ExitCode == 1, $"exit {game.ExitCode}\n{output}\n{err}");
        Assert.StartsWith($"zephyrine: {says} ", err);
        Assert.Contains("is not valid UTF-8", err);
        Assert.Single(err.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Nothing was written under a name the player did not give.
        Assert.DoesNotContain(Directory.EnumerateFileSystemEntries(dir.Path), e => e.Contains('\uFFFD', StringComparison.Ordinal));
    }

    [Fact]
    public void A_report_that_cannot_be_written_at_exit_costs_no_save()
    {
        using var dir = new TempFolder();
        string data = dir["data"];
        Directory.CreateDirectory(dir["out"]);
        using var game = new GameProcess(["--headless", "--autopilot", "--verbose", "--seconds", "60", "--data-dir", data, "--report", dir["out/report.json"]]);
        game.WaitForOutput("on the headless backend");
        Thread.Sleep(1000);
        Directory.Delete(dir["out"]);
        File.WriteAllText(dir["out"], "a file where the report's folder was");
        game.Signal(2); // Ctrl+C

        Assert.Equal(1, game.WaitForExit());
        Assert.Contains("Stopped by a signal; progress saved", game.Stdout);
        Assert.Contains($"cannot write the report {dir["out/report.json"]}", game.Stderr);
        Assert.DoesNotMatch(StackFrame, game.Stderr);
        var last = game.Stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        int money = int.Parse(last.Split("money ")[1].Split(',')[0], CultureInfo.InvariantCulture);
        using var store = PrefsStore.Open(data);
        Assert.Equal(money, store.GetInt(MoneyKey));
    }

    [Fact]
    public void A_headless_run_without_the_bot_outlasts_the_timed_ad_and_ends_on_its_game_time()
    {
        // The timed interstitial stops the clock until someone closes it; with nobody watching, a
        // run asked for 150 game seconds used to run forever past the two-minute mark.
        using var dir = new TempFolder();
        // 150 game seconds in steps of 0.05 are 3000 steps, which must finish within 60 real
        // seconds.
        using var game = new GameProcess(["--headless", "--seconds", "150", "--fixed-dt", "0.05", "--data-dir", dir["data"]]);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains("game 150.0 s", game.Stdout);
    }

    [Fact]
    public void Runs_on_a_set_clock_and_a_fixed_step_write_the_same_analytics_save_and_log_in_any_culture()
    {
        // The machine's culture must not leak into a file, a key or the log: comma decimals (German),
        // the dotted and dotless i (Turkish), a dot between hours and minutes and a minus sign of its
        // own (Finnish) give the same run as the invariant culture.
        Assert.Equal(",", CultureInfo.GetCultureInfo("de-DE").NumberFormat.NumberDecimalSeparator);
        using var dir = new TempFolder();
        string[] locales = ["C.UTF-8", "de_DE.UTF-8", "tr_TR.UTF-8", "fi_FI.UTF-8"];
        var runs = locales.Select(locale =>
        {
            string data = dir[locale];
            var (code, stdout, err) = GameProcess.Run(["--headless", "--autopilot", "--seconds", "120", "--fixed-dt", "0.05", "--seed", "3",
                "--clock", "2027-01-04T09:00:00Z", "--data-dir", data],
                new Dictionary<string, string?> { ["LC_ALL"] = locale, ["LANG"] = locale, ["ZEPHYRINE_LANGUAGE"] = "en_US.UTF-8" });
            Assert.True(code == 0, err);
            var files = Directory.GetFiles(Path.Combine(data, "analytics")).Order(StringComparer.Ordinal)
                .ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes);
            string log = File.ReadAllText(Path.Combine(data, "logs", "game.log")).Replace(data, "DATA", StringComparison.Ordinal);
            string save = GameProcess.Run(["--data-dir", data, "prefs", "dump"]).Out;
            return (locale, stdout: stdout.Replace(data, "DATA", StringComparison.Ordinal), files, log, save);
        }).ToList();

        var reference = runs[0];
        Assert.NotEmpty(reference.files);
        // Every time stamp comes from the set clock: the first event is written in its first second.
        Assert.StartsWith("{\"t\":\"2027-01-04T09:00:00", System.Text.Encoding.UTF8.GetString(reference.files.First().Value), StringComparison.Ordinal);
        foreach (var run in runs.Skip(1))
        {
            Assert.Equal(reference.files.Keys, run.files.Keys);
            foreach (var (name, bytes) in reference.files)
                Assert.True(bytes.AsSpan().SequenceEqual(run.files[name]), $"{name} under {run.locale} differs");
            Assert.Equal(reference.save, run.save);
            Assert.Equal(reference.log, run.log);
            Assert.Equal(reference.stdout, run.stdout);
        }
    }
}
