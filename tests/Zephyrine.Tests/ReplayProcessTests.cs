using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Zephyrine.Tests;

/// <summary>
/// A session recorded by the game itself, with waiters walking, played back by the game: the same
/// tables replay it exactly (exit 0); tables where the waiters walk faster are named first and the
/// replay stops at the first frame that differs (exit 3).
/// </summary>
public sealed class ReplayProcessTests
{
    [Fact]
    public void A_recorded_session_replays_with_its_tables_and_diverges_where_the_waiters_walk_faster()
    {
        using var dir = new TempFolder();
        // A save a few stages in, where the staff have been bought and walk the floor.
        var built = GameProcess.Run(["--headless", "--autopilot", "--seed", "1", "--fixed-dt", "0.05", "--seconds", "300",
            "--clock", "2027-01-04T09:00:00Z", "--data-dir", dir["data"]]);
        Assert.True(built.Code == 0, built.Err);
        var recorded = GameProcess.Run(["--headless", "--autopilot", "--fixed-dt", "0.05", "--seconds", "60",
            "--data-dir", dir["data"], "--record", dir["session.zrec"]]);
        Assert.True(recorded.Code == 0, recorded.Err);
        Assert.Matches(@"recorded 1200 frames into .*session\.zrec", recorded.Out);

        var same = GameProcess.Run(["--headless", "--replay", dir["session.zrec"], "--data-dir", dir["same"]]);
        Assert.True(same.Code == 0, same.Out + same.Err);
        Assert.Contains("replay matches: 1200 frames", same.Out);
        Assert.DoesNotContain("other design tables", same.Err);

        var faster = dir["faster"];
        BadTablesTests.CopyFolder(GameProcess.ShippedResources, faster);
        var table = Path.Combine(faster, "Tables", "LevelDataConfig.json");
        var rows = JsonNode.Parse(File.ReadAllText(table))!;
        foreach (var row in rows["Rows"]!.AsArray())
            if ((int)row!["Type"]! == 6) row["MoveSpeed"] = (float)row["MoveSpeed"]! * 1.5f;
        File.WriteAllText(table, rows.ToJsonString());

        var changed = GameProcess.Run(["--headless", "--replay", dir["session.zrec"], "--data-dir", dir["changed"], "--resources", faster]);
        Assert.True(changed.Code == 3, changed.Out + changed.Err);
        // The notice comes before the first frame, so it is the first thing said.
        Assert.StartsWith("zephyrine: the recording was made with other design tables or layout", changed.Err);
        Assert.Contains("replaying anyway", changed.Err);
        var diverged = Regex.Match(changed.Out, @"^replay diverged at frame (\d+): (.+) (-?\d+) vs (-?\d+)$", RegexOptions.Multiline);
        Assert.True(diverged.Success, changed.Out);
        int frame = int.Parse(diverged.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        // Within the session, at a checksum (one every 30 frames), and where the replay stopped.
        Assert.InRange(frame, 30, 1200);
        Assert.Equal(0, frame % 30);
        Assert.Contains($"frames {frame},", changed.Out);
        Assert.NotEqual(diverged.Groups[3].Value, diverged.Groups[4].Value);
    }
}
