using System.Numerics;
using Xunit.Abstractions;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Ads.House;
using Zephyrine.Game.Autopilot;
using Zephyrine.Game.Config;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Guidance;
using Zephyrine.Game.Restaurant.Hud;
using Zephyrine.Game.Restaurant.Settings;
using Zephyrine.Game.Ui.Fitting;

namespace Zephyrine.Game.Tests.Scene;

/// <summary>
/// What the player sees, over the screens the game must read well on: a stage-3 and a stage-13
/// save, a landscape and a narrow portrait window, English and traditional Chinese, the house
/// banner up and the autopilot playing. Each cell is the real restaurant laid out as a window lays
/// it out (headless, drawing-side work on), and the figures of the run report are counted over its
/// frames.
/// </summary>
public sealed class ScreenMatrixTests(ITestOutputHelper output)
{
    /// <summary>Frames the autopilot plays in each cell, as the report's figures are asked for.</summary>
    public const int Frames = 900;

    public static TheoryData<int, int, int, string> Cells()
    {
        var cells = new TheoryData<int, int, int, string>();
        foreach (int stage in new[] { 3, 13 })
            foreach (var (w, h) in new[] { (1280, 720), (360, 780) })
                foreach (var language in new[] { "en", "cns" })
                    cells.Add(stage, w, h, language);
        return cells;
    }

    /// <summary>The restaurant of a save that has just reached a stage, in a window of the given size and language, with the banner up.</summary>
    public sealed class Cell : IDisposable
    {
        public Cell(int stage, int width, int height, string language)
        {
            Restaurant = new RealRestaurant(stage, UnlockedBefore(stage), beforeLoad: w =>
            {
                w.Draws = true;
                var platform = (HeadlessPlatform)w.Runtime.Platform;
                platform.ScreenWidth = width;
                platform.ScreenHeight = height;
                LocalizationManager.Instance.SetLanguage(language);
                SDKManager.InitSDK();
            });
            AutopilotBot.Install();
            AdPreview.Install("banner");
            Restaurant.StepUntil(() => HouseAdNetwork.Instance.View.BannerVisible, 20f, "the banner is up");
        }

        public RealRestaurant Restaurant { get; }

        public void Dispose() => Restaurant.Dispose();
    }

    /// <summary>Every station row bought in the stages before <paramref name="stage"/>: a save that has just reached it.</summary>
    public static List<int> UnlockedBefore(int stage)
    {
        var ids = new List<int>();
        for (int s = 1; s < stage; s++) ids.AddRange(UnlockDataConfig.Instance.GetConfigByID(s)!.UnlockResourceID);
        return ids;
    }

    /// <summary>The banner's strip on screen this frame.</summary>
    private static Rect Banner()
    {
        for (int i = 0; i < FreeArea.OverlayCount; i++)
            if (FreeArea.TryGetOverlay(i, out var rect)) return rect;
        throw new Xunit.Sdk.XunitException("no banner on screen");
    }

    private static bool Under(Rect banner, Vector3 world)
    {
        var s = Camera.Main!.WorldToScreenPoint(world);
        return s.Z > 0f && banner.Contains(s.X, s.Y);
    }

    [Theory]
    [MemberData(nameof(Cells))]
    public void With_the_banner_up_no_label_overlaps_no_control_is_covered_and_the_register_and_guide_target_stay_clear(int stage, int width, int height, string language)
    {
        using var cell = new Cell(stage, width, height, language);
        var r = cell.Restaurant;
        int covered = 0, registerUnder = 0, targetUnder = 0, shownMost = 0;
        var register = r.Manager.CashRegister!.Transform;
        var arrow = Runtime.Current.World.FindObjectOfType<GuideArrow>()!;
        var labels = Runtime.Current.Rendering.Labels;
        long overlapsBefore = labels.OverlapsTotal;
        for (int frame = 0; frame < Frames; frame++)
        {
            r.Step(1, 1f / 60f);
            covered += ControlCoverage.Count();
            shownMost = Math.Max(shownMost, labels.ShownCount);
            var banner = Banner();
            if (Under(banner, register.Position)) registerUnder++;
            if (arrow.IsShown && Under(banner, arrow.Target)) targetUnder++;
        }
        long overlaps = labels.OverlapsTotal - overlapsBefore;
        output.WriteLine($"stage {stage} {width}x{height} {language}: labelOverlaps {overlaps}, coveredControls {covered}, register under the banner {registerUnder}, guide target under it {targetUnder}, labels shown at most {shownMost}");
        Assert.True(HouseAdNetwork.Instance.View.BannerVisible);
        Assert.Equal(0, overlaps);
        Assert.Equal(0, covered);
        Assert.Equal(0, registerUnder);
        Assert.Equal(0, targetUnder);
        // Widths are the headless estimates (the window's report checks the drawn font); the HUD's pills are kept clear, and labels do show.
        Assert.True(labels.KeptClear.Length >= 3, $"{labels.KeptClear.Length} rectangles kept clear");
        Assert.True(shownMost >= 4, $"at most {shownMost} labels shown");
        var ranks = Runtime.Current.World.FindObjectOfType<LabelRanks>()!;
        if (ranks.Next != null) Assert.True(ranks.Next._priceLabel!.Placement.Shown, "the next pad's price shows");
    }

    [Theory]
    [MemberData(nameof(Cells))]
    public void The_settings_and_the_dialogs_it_opens_fit_the_safe_area_above_the_banner(int stage, int width, int height, string language)
    {
        using var cell = new Cell(stage, width, height, language);
        var r = cell.Restaurant;
        SettingsMenu.Open();
        // Real time runs on while the settings pause the game: the opening animation plays out.
        r.Step(30, 1f / 60f);
        var settings = Pellmar.Dialog.DialogManager.Instance!.GetDialog<SettingsDialog>()!;
        Assert.True(settings.IsOpen);
        AssertInsideSafeArea(settings.SceneObject);
        Assert.Equal(0, ControlCoverage.Count());

        settings.BookButton!.Press();
        r.Step(30, 1f / 60f);
        var top = Pellmar.Dialog.Dialog.Topmost!;
        Assert.IsType<RestaurantBookDialog>(top);
        AssertInsideSafeArea(top.SceneObject);
        Assert.Equal(0, ControlCoverage.Count());
    }

    /// <summary>Every control of the dialog lies in the safe area, which leaves the banner's strip out.</summary>
    private static void AssertInsideSafeArea(SceneObject dialog)
    {
        var safe = Screen.SafeArea;
        Assert.True(safe.YMax <= Banner().Y + 0.5f, $"the safe area {safe} reaches into the banner {Banner()}");
        foreach (var control in dialog.GetComponentsInChildren<Selectable>())
        {
            // The rows of a list reach past its view, which cuts them off.
            if (control.GetComponent<Pellmar.RecycleScroll.RecycleCell>() != null) continue;
            var rect = control.GetComponent<RectTransform>()!.ScreenRect;
            Assert.True(rect.X >= safe.X - 0.5f && rect.XMax <= safe.XMax + 0.5f && rect.Y >= safe.Y - 0.5f && rect.YMax <= safe.YMax + 0.5f,
                $"{control.Name} at {rect} is outside the safe area {safe}");
        }
    }

    [Fact]
    public void A_control_moved_under_the_banner_is_counted()
    {
        using var cell = new Cell(3, 1280, 720, "en");
        var r = cell.Restaurant;
        r.Step();
        Assert.Equal(0, ControlCoverage.Count());
        // The gear dropped to the bottom edge of the window, into the banner's strip.
        var gear = GameStageUI.Current!.SceneObject.GetComponentsInChildren<Button>().First(b => b.Name == "Settings");
        var rect = gear.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.AnchoredPosition = new Vector2(0f, -40f);
        r.Step();
        Assert.Equal(1, ControlCoverage.Count());
    }
}
