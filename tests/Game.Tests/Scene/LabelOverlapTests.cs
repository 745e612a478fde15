using System.Text.Json.Nodes;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;

namespace Zephyrine.Game.Tests.Scene;

/// <summary>
/// The real restaurant at stages 3 and 13, in a landscape and a portrait window, in English and
/// Traditional Chinese, drawn frame by frame: no two shown world labels meet, none lies over the
/// HUD or the tip panel, and the next pad's price shows. Widths are the headless estimates, so
/// the window's own run (its report's <c>labelOverlaps</c>) checks the drawn font.
/// </summary>
public sealed class LabelOverlapTests
{
    /// <summary>Every station row the stages before <paramref name="stage"/> offer: what a player reaching it has bought.</summary>
    private static List<int> BoughtBefore(int stage)
    {
        var table = JsonNode.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Tables", "UnlockDataConfig.json")))!;
        var ids = new List<int>();
        foreach (var row in table["Rows"]!.AsArray())
        {
            if (row!["InitID"]!.GetValue<int>() >= stage) continue;
            foreach (var id in row["UnlockResourceID"]!.AsArray())
                if (id!.GetValue<int>() != -1) ids.Add(id.GetValue<int>());
        }
        return ids;
    }

    [Theory]
    [InlineData(3, 1280, 720, "en_US.UTF-8")]
    [InlineData(3, 1280, 720, "zh_TW.UTF-8")]
    [InlineData(3, 360, 780, "en_US.UTF-8")]
    [InlineData(3, 360, 780, "zh_TW.UTF-8")]
    [InlineData(13, 1280, 720, "en_US.UTF-8")]
    [InlineData(13, 1280, 720, "zh_TW.UTF-8")]
    [InlineData(13, 360, 780, "en_US.UTF-8")]
    [InlineData(13, 360, 780, "zh_TW.UTF-8")]
    public void World_labels_keep_clear_of_each_other_and_of_the_hud(int stage, int width, int height, string locale)
    {
        using var r = new RealRestaurant(stage, BoughtBefore(stage), beforeLoad: world =>
        {
            world.Draws = true;
            world.DesktopLocale = locale;
            var platform = (HeadlessPlatform)world.Runtime.Platform;
            platform.ScreenWidth = width;
            platform.ScreenHeight = height;
        });
        var layout = Runtime.Current.Rendering.Labels;
        long before = layout.OverlapsTotal;
        int shownMost = 0;
        for (int frame = 0; frame < 300; frame++)
        {
            r.Step();
            shownMost = Math.Max(shownMost, layout.ShownCount);
        }
        Assert.Equal(0, layout.OverlapsTotal - before);
        // The HUD's pills (stage, wallet, purse, gear) are kept clear.
        Assert.True(layout.KeptClear.Length >= 3, $"{layout.KeptClear.Length} rectangles kept clear");
        Assert.True(shownMost >= 4, $"at most {shownMost} labels shown");
        // With the next pad known (one the player can pay for, or the guide's), its price shows.
        var ranks = Runtime.Current.World.FindObjectOfType<LabelRanks>()!;
        if (stage == 3) Assert.NotNull(ranks.Next);
        if (ranks.Next != null) Assert.True(ranks.Next._priceLabel!.Placement.Shown, "the next pad's price shows");
    }
}
