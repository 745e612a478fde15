/*
 * Checks how a stored window placement is read, written back and fitted to the current monitors,
 * and how the runtime treats a damaged one. The placement tests are pure: text goes through
 * TryParse, then ToText and ClampTo are checked on the result. The last test starts the runtime
 * twice on one temporary folder, so a preference set in the first run is what the second one
 * reads.
 */
namespace Zephyrine.Engine.Tests.Core;

public class WindowPlacementTests
{
    /// <summary>
    /// Two monitors side by side, meeting at x = 1920 and differing in height, so a wrong choice of
    /// monitor shows in the clamped numbers.
    /// </summary>
    private static readonly Rect Left = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    /// <summary>
    /// Text order is x, y, width, height, then a 0 or 1 flag. The oversized window overlaps Left by
    /// only 20 px (1900 to 1920) but spans all of Right, so it goes to Right. The centred one is
    /// (1920 - 800) / 2 = 560 and (1080 - 600) / 2 = 240.
    /// </summary>
    public static TheoryData<string, WindowPlacement> Clamps => new()
    {
        // Kept where it was on the monitor it is on.
        { "100,80,900,600,0", new WindowPlacement(100, 80, 900, 600, false) },
        { "2000,50,900,600,1", new WindowPlacement(2000, 50, 900, 600, true) },
        // Larger than its monitor: shrunk to it and moved onto it.
        { "1900,10,1600,1200,0", new WindowPlacement(1920, 0, 1280, 1024, false) },
        // Off every monitor (one unplugged since): centred on the first.
        { "5000,3000,800,600,0", new WindowPlacement(560, 240, 800, 600, false) },
        // Too small: the smallest window.
        { "10,10,50,40,0", new WindowPlacement(10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight, false) },
    };

    [Theory]
    [MemberData(nameof(Clamps))]
    public void A_stored_placement_is_moved_onto_the_monitors_there_are_now(string stored, WindowPlacement expected)
    {
        Assert.True(WindowPlacement.TryParse(stored, out var placement));
        Assert.Equal(stored, placement.ToText());
        Assert.Equal(expected, placement.ClampTo([Left, Right]));
        // With no monitors to fit to, the placement comes back unchanged, even the 50 by 40 one.
        Assert.Equal(placement, placement.ClampTo([]));
    }

    /// <summary>
    /// In turn: nothing, a missing flag, a zero width, a flag other than 0 or 1, and a field that
    /// is not a number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("1,2,3,4")]
    [InlineData("1,2,0,4,0")]
    [InlineData("1,2,3,4,2")]
    [InlineData("a,2,3,4,0")]
    public void Anything_else_is_not_a_placement(string text) => Assert.False(WindowPlacement.TryParse(text, out _));

    [Fact]
    public void A_runtime_that_remembers_stores_the_window_at_closing_and_logs_a_damaged_one_at_start()
    {
        var dir = Path.Combine(Path.GetTempPath(), "zephyrine-placement-" + Guid.NewGuid().ToString("N"));
        try
        {
            var runtime = Runtime.Start(new RuntimeOptions { DataPath = dir, RememberWindow = true });
            Assert.Null(runtime.Platform.Placement); // headless: nothing to store
            runtime.Prefs.SetString(WindowPlacement.PrefsKey, "bad");
            Runtime.Reset();
            var errors = new List<string>();
            void OnLog(LogEntry e) { if (e.Level == LogLevel.Error) errors.Add(e.Message); }
            // The log event outlives this test, so the handler is removed in a finally even when
            // Start throws.
            Log.MessageLogged += OnLog;
            try { Runtime.Start(new RuntimeOptions { DataPath = dir, RememberWindow = true }); }
            finally { Log.MessageLogged -= OnLog; }
            Assert.Contains(errors, e => e.Contains("window placement 'bad'", StringComparison.Ordinal));
        }
        finally
        {
            // The runtime is reset before its data folder is deleted, also when an assertion
            // failed halfway.
            Runtime.Reset();
            Directory.Delete(dir, recursive: true);
        }
    }
}
