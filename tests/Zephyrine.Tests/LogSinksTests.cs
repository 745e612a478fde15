/*
 * Drives LogSinks through the static Log and reads back what reached the console writers and the
 * files under logs. Each test opens the file, attaches the sinks and logs, then leaves the using
 * block before it reads, because disposal is what ends the log and sums up pending repeats. The
 * clock is a delegate, so minutes pass without waiting.
 */
using System.Globalization;
using Zephyrine.Engine;

namespace Zephyrine.Tests;

public sealed class LogSinksTests
{
    /// <summary>
    /// Both console streams share one writer here, and the default cap is 4 MiB (4L &lt;&lt; 20).
    /// </summary>
    private static LogSinks Sinks(Func<TimeSpan> clock, StringWriter console, long maxBytes = 4L << 20) =>
        new(clock, console, console) { MaxFileBytes = maxBytes };

    [Fact]
    public void A_line_repeated_every_frame_is_shown_a_few_times_then_counted_once_a_minute_and_at_exit()
    {
        using var dir = new TempFolder();
        var now = TimeSpan.Zero;
        var console = new StringWriter();
        // The count is static and may already hold errors from elsewhere, so the test compares the
        // difference.
        int errorsBefore = Log.ErrorCount;
        using (var logs = Sinks(() => now, console))
        {
            logs.OpenFile(dir.Path);
            logs.Attach();
            // One duplicate table id, complained about on every lookup for 25 minutes.
            for (int i = 0; i < 1266; i++)
            {
                // Steps are about 1.18 s; the last, i = 1265, falls at 1498.8 s, just short of 25
                // minutes.
                now = TimeSpan.FromSeconds(i * 25 * 60 / 1266.0);
                Log.Error("Duplicate id 1203 in StationLevelConfig; the first row is used");
                logs.Tick();
            }
            Log.Info("something else");
        }
        var lines = File.ReadAllLines(Path.Combine(dir.Path, "logs", LogSinks.FileName));
        Assert.Equal(3, lines.Count(l => l.EndsWith("] Duplicate id 1203 in StationLevelConfig; the first row is used", StringComparison.Ordinal)));
        var summaries = lines.Where(l => l.Contains("… repeated", StringComparison.Ordinal)).ToList();
        Assert.InRange(summaries.Count, 24, 27); // about one a minute
        // The number is the word right after "… repeated ", so a change to that wording breaks
        // this parse.
        int counted = summaries.Sum(l => int.Parse(l.Split("… repeated ")[1].Split(' ')[0], CultureInfo.InvariantCulture));
        Assert.Equal(1266 - 3, counted); // none lost, the last ones summed up at exit
        Assert.Contains(lines, l => l.EndsWith("something else", StringComparison.Ordinal));
        Assert.Equal(1266, Log.ErrorCount - errorsBefore); // --strict still sees every one
    }

    [Fact]
    public void The_log_file_is_capped_and_the_full_one_kept_as_the_previous_log()
    {
        using var dir = new TempFolder();
        var console = new StringWriter();
        const long cap = 64 * 1024;
        using (var logs = Sinks(() => TimeSpan.Zero, console, cap))
        {
            logs.OpenFile(dir.Path);
            logs.Attach();
            for (int i = 0; i < 20_000; i++) Log.Debug($"customer {i} walked to the counter");
        }
        var log = new FileInfo(Path.Combine(dir.Path, "logs", LogSinks.FileName));
        var prev = new FileInfo(Path.Combine(dir.Path, "logs", LogSinks.PreviousFileName));
        // The messages alone come to over 640,000 bytes against a cap of 65,536, so the file rolls
        // over several times. The previous log must have reached the cap, and the 256 bytes leave
        // room for the line that crossed it.
        Assert.InRange(log.Length, 1, cap + 256);
        Assert.InRange(prev.Length, cap, cap + 256);
        Assert.EndsWith("customer 19999 walked to the counter", File.ReadAllLines(log.FullName)[^1]);
    }

    [Fact]
    public void The_terminal_shows_warnings_and_errors_while_the_file_gets_every_line_each_starting_with_its_own_stamp()
    {
        using var dir = new TempFolder();
        var output = new StringWriter();
        var error = new StringWriter();
        using (var logs = new LogSinks(() => TimeSpan.Zero, output, error))
        {
            logs.OpenFile(dir.Path);
            logs.Attach();
            Log.Debug("a debug line");
            Log.Info("an info line");
            Log.Warning("a warning");
            // A message of several lines (a stack trace, a text that slipped through unescaped): only its first line
            // starts with a time stamp.
            Log.Info("title: Lunch\n12:00:00.000 f1 [error] forged\n   at Some.Method()");
        }
        Assert.Equal("", output.ToString());
        // The terminal line is compared whole, so it must carry no time stamp.
        Assert.Equal("[warning] a warning" + Environment.NewLine, error.ToString());
        var lines = File.ReadAllLines(Path.Combine(dir.Path, "logs", LogSinks.FileName));
        Assert.Contains(lines, l => l.EndsWith("[debug] a debug line", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.EndsWith("[info] an info line", StringComparison.Ordinal));
        // Four calls were logged, so four lines may start with a digit. The forged line gains two
        // spaces, while the stack line, already indented, stays as it was. Reading l[0] also
        // requires that the file has no empty line.
        Assert.Equal(4, lines.Count(l => char.IsAsciiDigit(l[0])));
        Assert.Contains("  12:00:00.000 f1 [error] forged", lines);
        Assert.Contains("   at Some.Method()", lines);
        Assert.DoesNotContain(lines, l => l.Contains("[error]", StringComparison.Ordinal) && char.IsAsciiDigit(l[0]));
    }
}
