using System.Diagnostics;
using System.Globalization;
using System.Text;
using Xunit.Abstractions;
using Zephyrine.Engine.Storage;

namespace Zephyrine.Engine.Tests.Storage;

/// <summary>
/// Kills a process that writes preferences (tests/Engine.CrashProbe) with SIGKILL, over and over, and checks that the
/// store always opens cleanly and lost at most about the last second.
/// </summary>
public sealed class PrefsStoreCrashTests(ITestOutputHelper output)
{
    private const string ProbeAssembly = "Zephyrine.Engine.CrashProbe.dll";
    private const string CounterKey = "probe.counter";
    private const int Rounds = 5;
    // The store promises disk within about a second (0.5 s write-behind plus the write); this leaves a margin.
    private static readonly TimeSpan Promise = TimeSpan.FromSeconds(1.5);

    [Fact]
    public void KilledWriterNeverCorruptsAndLosesAtMostTheLastSecond()
    {
        string probe = FindProbe();
        using var folder = new TempFolder();
        var random = new Random(20_251_223); // the kill times are the same on every run
        var clock = Stopwatch.StartNew();
        int stored = 0;
        int roundsWithALowerBound = 0;

        for (int round = 1; round <= Rounds; round++)
        {
            TimeSpan runFor = TimeSpan.FromSeconds(0.5 + random.NextDouble() * 2.0);
            ProbeRun run = RunAndKill(probe, folder.Path, runFor, clock);

            using var log = new LogCapture(folder.Path);
            int counter, half, text;
            bool hasCounter, hasChurn;
            int churn;
            using (PrefsStore store = PrefsStore.Open(folder.Path))
            {
                hasCounter = store.HasKey(CounterKey);
                counter = store.GetInt(CounterKey, 0); // none stored yet: the probe starts again at 1
                half = (int)(store.GetFloat("probe.half", -1f) * 2f);
                text = int.Parse(store.GetString("probe.text", "-1"), CultureInfo.InvariantCulture);
                hasChurn = store.HasKey("probe.churn");
                churn = store.GetInt("probe.churn", -1);
            }

            // Values received by the test at least 1.5 s before the kill were printed (so set) even earlier.
            int mustHave = run.Printed.Where(p => p.At <= run.KilledAt - Promise).Select(p => p.Value).DefaultIfEmpty(stored).Max();
            int lastPrinted = run.Printed[^1].Value;
            output.WriteLine(
                $"round {round}: ran {runFor.TotalSeconds:F2} s after its first line, printed {run.Printed[0].Value}..{lastPrinted}, " +
                $"stored {counter}, must have {mustHave}");

            Assert.True(log.Entries.All(e => e.Level < LogLevel.Warning),
                $"round {round}: reopening logged: {string.Join(" | ", log.Entries.Select(e => e.Message))}");
            Assert.Empty(folder.CorruptFiles());
            Assert.Equal(stored + 1, run.Printed[0].Value); // the probe went on from what was stored
            Assert.True(counter >= mustHave, $"round {round}: stored {counter}, but {mustHave} was set more than {Promise.TotalSeconds} s before the kill");
            // The probe prints a value just after setting it, so the writer may have taken one value the kill
            // kept from being printed; never more than that.
            Assert.True(counter <= lastPrinted + 1, $"round {round}: stored {counter}, but only {lastPrinted} was printed");

            // One transaction holds the whole snapshot: the keys that follow the counter are one step behind at
            // most, and none of them is there without it (the probe sets the counter first).
            if (hasCounter)
            {
                Assert.InRange(half, counter - 1, counter);
                Assert.InRange(text, counter - 1, counter);
                if (hasChurn) Assert.InRange(churn, counter - 7, counter);
            }
            else
            {
                Assert.Equal((-2, -1, false), (half, text, hasChurn));
            }

            if (run.Printed.Any(p => p.At <= run.KilledAt - Promise)) roundsWithALowerBound++;
            stored = counter;
        }

        Assert.True(roundsWithALowerBound >= 2, "too few rounds ran long enough to test the lower bound");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"the crash test took {clock.Elapsed}");
    }

    private sealed record ProbeRun(List<(TimeSpan At, int Value)> Printed, TimeSpan KilledAt);

    private static ProbeRun RunAndKill(string probe, string folder, TimeSpan runFor, Stopwatch clock)
    {
        var printed = new List<(TimeSpan At, int Value)>();
        var errors = new StringBuilder();
        var start = new ProcessStartInfo(ChildProbe.DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
        };
        start.ArgumentList.Add(probe);
        start.ArgumentList.Add(folder);

        using var process = new Process { StartInfo = start };
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null && int.TryParse(e.Data, NumberStyles.None, CultureInfo.InvariantCulture, out int value))
                lock (printed) printed.Add((clock.Elapsed, value));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (errors) errors.AppendLine(e.Data);
        };

        process.Start();
        TimeSpan killedAt;
        try
        {
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            bool started = SpinWait.SpinUntil(() =>
            {
                lock (printed) return printed.Count > 0 || process.HasExited;
            }, TimeSpan.FromSeconds(30));
            lock (printed)
                Assert.True(started && printed.Count > 0, $"the probe printed nothing; stderr: {errors}");

            Thread.Sleep(runFor);
            killedAt = clock.Elapsed;
            process.Kill(entireProcessTree: true); // SIGKILL on Linux: no finally, no Dispose, no flush
            process.WaitForExit();                 // also drains what it printed before it died
        }
        finally
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
        }

        lock (errors) Assert.True(errors.Length == 0, $"the probe wrote to stderr: {errors}");
        lock (printed)
        {
            for (int i = 1; i < printed.Count; i++)
                Assert.Equal(printed[i - 1].Value + 1, printed[i].Value);
            return new ProbeRun([.. printed], killedAt);
        }
    }

    private static string FindProbe() =>
        ChildProbe.Find("Engine.CrashProbe", ProbeAssembly, "ZEPHYRINE_CRASHPROBE");
}
