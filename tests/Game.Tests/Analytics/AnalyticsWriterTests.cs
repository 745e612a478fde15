/*
 * Checks how analytics lines travel from the game's thread through the writer's queue to a sink
 * and on to rotating files. Two tests install StalledSink through AnalyticsWriter.Use to see
 * threads, drops and copied bytes in memory; the others use real files, the recorder or the
 * world's log. Every test builds its TestWorld first, because the hub and the data folder are
 * reached through static state. Lines are written on another thread, so a test flushes or closes
 * before it reads what was written.
 */
using System.Globalization;
using System.Text;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Tests.Shell;

namespace Zephyrine.Game.Tests.Analytics;

public class AnalyticsWriterTests
{
    /// <summary>A disk that hangs until the test lets it go, and remembers which thread wrote.</summary>
    private sealed class StalledSink : IAnalyticsSink
    {
        /// <summary>
        /// Taken when the sink is built, so a test must construct it on its own thread for the
        /// check in Append to work.
        /// </summary>
        private readonly int _gameThread = Environment.CurrentManagedThreadId;
        public readonly ManualResetEventSlim Gate = new(false);
        public readonly List<string> Lines = new();
        public readonly HashSet<int> WriterThreads = new();

        public void Append(string fileName, ReadOnlySpan<byte> line)
        {
            lock (Lines) WriterThreads.Add(Environment.CurrentManagedThreadId);
            // Stalling the game's own thread would only hang the test; the assertions catch it instead.
            if (Environment.CurrentManagedThreadId != _gameThread) Gate.Wait(TimeSpan.FromSeconds(30));
            lock (Lines) Lines.Add(fileName + " " + Encoding.UTF8.GetString(line).TrimEnd('\n'));
        }

        public void Flush() { }
        public void Close() { }
    }

    [Fact]
    public void A_stalled_disk_never_holds_up_the_game_and_a_full_queue_drops_lines_with_a_warning()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var sink = new StalledSink();
        var writer = AnalyticsWriter.Use(sink, capacity: 8);

        try
        {
            // Each call fans out to four back ends, so 20 calls offer 20 * 4 = 80 lines. If the
            // writer's thread took one line before the queue filled, 9 are kept and 71 dropped; if
            // it had not yet, 8 are kept and 72 dropped.
            for (int i = 0; i < 20; i++) StaticModule.ConsumeManual(i); // 80 lines, the game's thread never waits

            // At most one line is with the stalled sink, eight wait in the queue.
            Assert.InRange(writer.Dropped, 80 - 9, 80 - 8);
            Assert.Equal(1, world.CountLogs("Analytics writer is behind"));
        }
        finally { sink.Gate.Set(); }
        // With the gate open the flush can finish, and after it nothing more is added, so the list
        // is read without the lock.
        Assert.True(writer.Flush());
        Assert.Equal(80 - writer.Dropped, sink.Lines.Count);
        Assert.DoesNotContain(Environment.CurrentManagedThreadId, sink.WriterThreads);
        Assert.StartsWith(FireBaseStatic.File + " ", sink.Lines[0]);
    }

    [Fact]
    public void A_line_handed_over_as_a_span_is_written_as_it_was_even_when_the_caller_reuses_its_buffer()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var sink = new StalledSink();
        sink.Gate.Set();
        var writer = AnalyticsWriter.Use(sink);
        var buffer = new byte[4096];
        var expected = new List<string>();
        // Long and short lines in turn, so a buffer given back and lent again holds a longer line's leftovers.
        foreach (int length in new[] { 3000, 5, 700, 1, 3000, 40, 0, 2500 })
        {
            // Length 5 gives "5:fffff" and length 0 gives "0:", so leftovers of a longer line
            // would show as extra characters.
            var text = $"{length}:" + new string((char)('a' + length % 26), length);
            int n = Encoding.UTF8.GetBytes(text + "\n", buffer);
            Assert.True(writer.TryWrite("x.jsonl", buffer.AsSpan(0, n)));
            // Overwrites the bytes while the line may still be queued; a writer that had not
            // copied them would hand '#' to the sink.
            buffer.AsSpan().Fill((byte)'#');
            expected.Add("x.jsonl " + text);
        }
        Assert.True(writer.Flush());
        Assert.Equal(expected, sink.Lines);
        Assert.Equal(0, writer.Dropped);
    }

    [Fact]
    public void A_file_that_would_pass_its_size_limit_is_renamed_to_dot_1_and_only_one_old_file_is_kept()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var folder = Path.Combine(world.DataPath, "rotating");
        var sink = new AnalyticsFileSink(folder, maxFileBytes: 100);
        for (int i = 0; i < 30; i++) sink.Append("x.jsonl", Encoding.UTF8.GetBytes($"line {i:00} {new string('.', 20)}\n")); // 30 bytes each
        sink.Close();

        Assert.Equal(new[] { "x.jsonl", "x.jsonl.1" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        var old = File.ReadAllLines(Path.Combine(folder, "x.jsonl.1"));
        var current = File.ReadAllLines(Path.Combine(folder, "x.jsonl"));
        Assert.All(new[] { "x.jsonl", "x.jsonl.1" }, f => Assert.InRange(new FileInfo(Path.Combine(folder, f)).Length, 1, 100));
        // Nothing lost at the seam: the old file runs straight on into the current one, up to the last line.
        var tail = old.Concat(current).Select(l => int.Parse(l.Substring(5, 2), CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(Enumerable.Range(30 - tail.Count, tail.Count), tail);
    }

    [Fact]
    public void The_shipped_writer_rotates_the_back_end_files_at_one_mebibyte()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var name = new string('w', 2000);
        for (int i = 0; i < 600; i++) StaticModule.UnLockMap(name + i); // about 2 KiB a line, 1.2 MiB in all
        // The files are opened directly here, not through AnalyticsFiles.Read, so the test has to
        // flush first.
        AnalyticsWriter.FlushAll();
        var folder = AnalyticsFiles.Folder(world.DataPath);
        foreach (var file in AnalyticsFiles.BackendFiles)
        {
            var old = new FileInfo(Path.Combine(folder, file + ".1"));
            Assert.True(old.Exists, file + " was not rotated");
            // The rename comes when the next line would not fit, so the unused room is smaller
            // than one line of about 2 KiB.
            Assert.InRange(old.Length, 1024 * 1024 - 4096, 1024 * 1024);
            var lines = File.ReadAllLines(old.FullName).Concat(File.ReadAllLines(Path.Combine(folder, file))).Select(AnalyticsFiles.Parse).ToList();
            // All 600 lines remain only if the queue dropped none and there was a single rotation;
            // a second would have replaced the .1 file.
            Assert.Equal(600, lines.Count);
            Assert.Equal("UnlockMap_" + name + "599", lines[^1].Name);
        }
    }

    [Fact]
    public void A_restart_appends_to_the_files_of_the_same_data_folder()
    {
        using var world = new TestWorld();
        StaticModule.WatchAd1();
        world.Restart();
        StaticModule.WatchAd5();
        Assert.Equal(new[] { "WatchAd1", "WatchAd5" }, AnalyticsFiles.Read(AppsFlyerStatic.File).Select(l => l.Name));
    }

    [Fact]
    public void Recording_back_ends_hear_events_beside_the_shipped_ones_until_they_clear_the_list()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        using (var recorder = new RecordingStatic())
        {
            StaticModule.WatchRewardAds("Normal");
            Assert.Equal(new[] { "AD_Reward_Watch(pos=Normal)" }, recorder.Events);
        }
        // Disposing the recorder emptied the whole list, shipped back ends included, so this event
        // must not show up in the file.
        StaticModule.ShareSuccess();
        Assert.Equal(new[] { "AD_Reward_Watch" }, AnalyticsFiles.Read(FaceBookStatic.File).Select(l => l.Name));
    }

    [Theory]
    [InlineData("log", "Reward_Loading")]
    [InlineData("int", "name:Consume_Manual parameter:Manual int value:3")]
    [InlineData("string", "name:AD_Reward_Watch parameter:pos string value:Normal")]
    [InlineData("array", "name:PassLevelState_3 parameter length:2 ")]
    [InlineData("begin", "BeginStage 00004")]
    [InlineData("completed", "CompletedStage 00004")]
    [InlineData("failed", "FailedStage 00004")]
    [InlineData("level", "LevelUp 8")]
    [InlineData("account", "SetAccount 77")]
    public void The_development_back_end_writes_each_call_as_one_log_line(string call, string expected)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var editor = new EditorStatic();
        switch (call)
        {
            case "log": editor.LogEvent("Reward_Loading"); break;
            case "int": editor.LogEvent("Consume_Manual", "Manual", 3); break;
            case "string": editor.LogEvent("AD_Reward_Watch", "pos", "Normal"); break;
            // An array is logged by its length alone, here 2, without names or values.
            case "array": editor.LogEvent("PassLevelState_3", new[] { new StaticParameter("A", 1), new StaticParameter("B", "b") }); break;
            case "begin": editor.BeginStage("00004"); break;
            case "completed": editor.CompletedStage("00004"); break;
            case "failed": editor.FailedStage("00004", "2"); break;
            case "level": editor.LevelUp(8); break;
            case "account": editor.SetAccount("77"); break;
        }
        var line = Assert.Single(world.Logs, l => l.Message.Contains(EditorStatic.Tag + ":"));
        Assert.EndsWith(":</color> " + expected, line.Message);
        // Constructing an EditorStatic does not register it, so the direct call above is what
        // produced the line.
        Assert.DoesNotContain(IStaticDelegate.Statics, s => s is EditorStatic);
    }
}
