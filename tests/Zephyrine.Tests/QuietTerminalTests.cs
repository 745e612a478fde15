namespace Zephyrine.Tests;

/// <summary>What a plain start prints: warnings and errors only, the rest in game.log, everything with --verbose.</summary>
public sealed class QuietTerminalTests
{
    [Fact]
    public void An_offline_start_prints_only_its_summary_while_the_log_file_and_verbose_get_every_line()
    {
        using var dir = new TempFolder();
        // No game server anywhere: a normal offline start, which has nothing to warn about.
        var env = new Dictionary<string, string?> { ["ZEPHYRINE_API_HOST"] = null, ["ZEPHYRINE_AES_KEY"] = null };
        string[] run = ["--headless", "--autopilot", "--frames", "200", "--fixed-dt", "0.05", "--seed", "1"];

        var quiet = GameProcess.Run([.. run, "--data-dir", dir["quiet"]], env);
        Assert.True(quiet.Code == 0, quiet.Err);
        Assert.Equal("", quiet.Err);
        var line = Assert.Single(quiet.Out.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("frames 200,", line);
        string log = File.ReadAllText(Path.Combine(dir["quiet"], "logs", "game.log"));
        Assert.Contains("[info] Zephyrine ", log);
        Assert.DoesNotContain("[warning]", log);

        var verbose = GameProcess.Run([.. run, "--verbose", "--data-dir", dir["verbose"]], env);
        Assert.True(verbose.Code == 0, verbose.Err);
        Assert.Contains("[info] Zephyrine ", verbose.Out);
        Assert.True(verbose.Out.Split('\n').Count(l => l.StartsWith("[info]", StringComparison.Ordinal)) >= 20, verbose.Out);
    }
}
