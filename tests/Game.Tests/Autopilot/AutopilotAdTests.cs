using Xunit.Abstractions;
using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Ads.House;
using Zephyrine.Game.Config;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Tests.Analytics;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Tests.Autopilot;

/// <summary>
/// The real game played by the autopilot on the house-ad network, with the network's behaviour set
/// the way a deployment sets it (settings.json): the bot closes interstitials and watches rewarded
/// ads through the pointer, and every ad event reaches the four analytics files.
/// </summary>
public sealed class AutopilotAdTests(ITestOutputHelper output)
{
    private static readonly string[] AdEventNames =
    {
        "AD_Insertitial_Triger", "AD_Insertitial_Watch", "AD_Insertitial_No", "AD_Reward_Watch", "Reward_Triger", "Reward_Loading",
        "Reward_Loading_Yes", "Reward_Loading_No", "Reward_Loading_Replace", "Reward_Completed", "Reward_Cancel",
    };

    private sealed class Run : IDisposable
    {
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "zephyrine-ads-" + Guid.NewGuid().ToString("N"));
        public readonly AutopilotRun Game;
        public readonly Shell.RecordingStatic Recorder;

        public Run(string settingsJson)
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllText(Path.Combine(_folder, DeploymentSettings.FileName), settingsJson);
            Game = new AutopilotRun(_folder);
            Recorder = new Shell.RecordingStatic();
        }

        public TestWorld World => Game.World;

        /// <summary>Every ad event as each back end's file holds it: "name pos" lines, in order.</summary>
        public List<string>[] AdLinesPerFile() => AnalyticsFiles.BackendFiles
            .Select(file => AnalyticsFiles.Read(file).Where(l => l.Kind == "event" && AdEventNames.Contains(l.Name)).Select(l => l.Name + " " + l.Body).ToList())
            .ToArray();

        public void Dispose()
        {
            Game.Dispose();
            try { Directory.Delete(_folder, recursive: true); }
            catch (IOException) { }
        }
    }

    private static bool Sent(List<string> lines, string name, string? pos = null) =>
        lines.Any(l => l.StartsWith(name + " ", StringComparison.Ordinal) && (pos == null || l.Contains("\"pos\":\"" + pos + "\"", StringComparison.Ordinal)));

    [Fact]
    public void Half_an_hour_of_play_with_the_shipped_settings_watches_interstitials_and_rewarded_ads_and_reports_each_to_every_file()
    {
        using var run = new Run("{}");
        run.Game.PlayUntil(() => false, maxGameSeconds: 1800);
        var files = run.AdLinesPerFile();
        foreach (var line in files[0].GroupBy(l => l.Split(' ')[0])) output.WriteLine($"{line.Key}: {line.Count()}");
        output.WriteLine($"ads the bot closed: {run.Game.Driver.AdWatcher.Closed}");

        // The four back ends heard the same ad events in the same order.
        for (int i = 1; i < files.Length; i++) Assert.Equal(files[0], files[i]);
        var lines = files[0];
        // The timed interstitial after the "Take a rest" notice, closed by the bot when its button appeared.
        Assert.True(Sent(lines, "AD_Insertitial_Triger", ADPosConst.Normal));
        Assert.True(Sent(lines, "AD_Insertitial_Watch", ADPosConst.Normal));
        // The pads opened by watching: watched to the end, so every one of them is rewarded.
        Assert.True(Sent(lines, "Reward_Triger", ADPosConst.WatchADForLevel));
        Assert.True(Sent(lines, "AD_Reward_Watch", ADPosConst.WatchADForLevel));
        Assert.True(Sent(lines, "Reward_Completed"));
        Assert.False(Sent(lines, "Reward_Cancel"));
        int watched = lines.Count(l => l.StartsWith("AD_Reward_Watch ", StringComparison.Ordinal) || l.StartsWith("AD_Insertitial_Watch ", StringComparison.Ordinal));
        // Each ad shown was closed by the bot, but for one that may still be on screen as the half hour
        // ends; a timed interstitial asked for over a rewarded video is refused by the network.
        int open = HouseAdNetwork.Instance.View.FullScreenVisible ? 1 : 0;
        int refused = run.World.CountLogs("failed to display");
        output.WriteLine($"refused {refused}, open {open}");
        Assert.Equal(watched - open - refused, run.Game.Driver.AdWatcher.Closed);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void With_no_fill_the_loads_back_off_and_an_ad_pad_ends_with_the_video_not_ready_message()
    {
        using var run = new Run("""{"adFillRate": 0}""");
        bool notReady = run.Game.PlayUntil(() => run.Recorder.Events.Contains("Reward_Loading_No"), maxGameSeconds: 1800);
        Assert.True(notReady, "no rewarded request ended without an ad");
        foreach (var (retry, seconds) in new[] { (1, 2), (2, 4), (3, 8), (4, 16), (5, 30), (6, 30) })
            Assert.Equal(1, run.World.CountLogs($"Interstitial load failed (NoFill), retry {retry} in {seconds} s"));
        var lines = run.AdLinesPerFile()[0];
        Assert.True(Sent(lines, "Reward_Loading"));
        Assert.True(Sent(lines, "AD_Insertitial_Triger", nameof(InsertADType.Replace)));
        Assert.True(Sent(lines, "AD_Insertitial_No"));
        Assert.True(Sent(lines, "Reward_Loading_No"));
        Assert.False(Sent(lines, "AD_Insertitial_Watch"));
        Assert.False(Sent(lines, "AD_Reward_Watch"));
        // The message is on screen in the player's language, and the game runs on.
        Assert.Equal(LocalizationManager.Instance.GetTextByTag(SDKManager.VideoNotReadyKey), FloatingWindow.Instance!.CurrentText);
        run.Game.PlayUntil(() => false, maxGameSeconds: 5);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Without_rewarded_fill_an_interstitial_replaces_the_video_and_the_pad_still_opens()
    {
        using var run = new Run("""{"adRewardedFillRate": 0, "adInterstitialFillRate": 1}""");
        bool replaced = run.Game.PlayUntil(() => run.Recorder.Events.Contains("Reward_Loading_Replace"), maxGameSeconds: 1800);
        Assert.True(replaced, "no rewarded request fell back to an interstitial");
        var adPads = GameManager.Current!.unlockController!.UnlockPoints
            .Where(p => p.UnlockPointWay == UnlockPointWay.WatchAD && p.SceneObject.ActiveSelf).ToList();
        Assert.NotEmpty(adPads);
        // The bot closes the replacement once its button appears; the pad pays as if the video had been watched.
        run.Game.PlayUntil(() => false, maxGameSeconds: 30);
        var lines = run.AdLinesPerFile()[0];
        int replace = lines.FindIndex(l => l.StartsWith("AD_Insertitial_Triger ", StringComparison.Ordinal) && l.Contains("Replace", StringComparison.Ordinal));
        Assert.True(replace > 0);
        Assert.StartsWith("Reward_Loading ", lines[replace - 1]);
        Assert.StartsWith("Reward_Loading_Replace ", lines[replace + 1]);
        Assert.False(Sent(lines, "Reward_Loading_No"));
        Assert.Contains(adPads, p => !p.SceneObject.ActiveSelf);
    }
}
