/*
 * Checks that dialogs fit windows of very different shapes. One test opens four dialogs in a
 * headless window of a given size and compares each panel's screen rectangle with the window's
 * edges; the other checks the scale calculation behind it directly.
 */
using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant.Settings;
using Zephyrine.Game.Ui.Fitting;

namespace Zephyrine.Game.Tests.UIToolkit;

public class CanvasContentFitTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 480, 640 }, { 360, 780 }, { 640, 360 }, { 1280, 720 }, { 2560, 1440 },
    };

    private static void AssertInside(Dialog dialog, int width, int height)
    {
        var panel = dialog.SceneObject.GetComponent<CanvasContentFit>()!._panel!.ScreenRect;
        string where = $"{dialog.GetType().Name} at {width}x{height}: panel {panel}";
        Assert.True(panel.X >= 0 && panel.Y >= 0, where);
        // The far edges get half a pixel of slack for rounding, so a right edge at 480.4 passes in
        // a window 480 wide; the near edges get none.
        Assert.True(panel.X + panel.Width <= width + 0.5f && panel.Y + panel.Height <= height + 0.5f, where);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Every_dialog_panel_lies_whole_inside_the_window(int width, int height)
    {
        using var f = new DialogFixture();
        var platform = (HeadlessPlatform)f.World.Runtime.Platform;
        // The size is set before the dialogs open, so they are laid out for this window.
        platform.ScreenWidth = width;
        platform.ScreenHeight = height;
        Dialog[] dialogs = [f.Open<SettingsDialog>(), f.Open<RestaurantBookDialog>(), f.Open<YesNoDialog>(), f.Open<ADLoadingDialog>()];
        f.World.StepSeconds(0.5f);
        foreach (var dialog in dialogs) AssertInside(dialog, width, height);
    }

    [Fact]
    public void A_wide_window_keeps_the_usual_size_of_letters()
    {
        Assert.Equal(CanvasContentFit.ReferenceHeight, CanvasContentFit.UnitsTall(1280, 720, new System.Numerics.Vector2(900, 660)));
        // At 480 by 640, a width of 900 units needs 900 * 640 / 480 = 1200 units of height, so the
        // canvas grows and letters shrink.
        Assert.True(CanvasContentFit.UnitsTall(480, 640, new System.Numerics.Vector2(900, 660)) > CanvasContentFit.ReferenceHeight);
    }
}
