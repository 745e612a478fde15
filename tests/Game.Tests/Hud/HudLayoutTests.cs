/*
 * Checks that the pieces of the restaurant HUD stay inside the safe area, keep clear of each other
 * and remain readable. The test sets the window size before the restaurant loads, switches on
 * everything that can show together, steps the game, forces a layout and then collects the pieces'
 * screen rectangles. Find fetches a rectangle by its path, while Inside and Overlap compare two of
 * them with half a pixel of tolerance. Sizes given in canvas units are multiplied by the canvas's
 * scale factor before they are compared with pixels.
 */
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Restaurant.Hud;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Tests.Scene;

namespace Zephyrine.Game.Tests.Hud;

/// <summary>The restaurant's overlay laid out at window sizes from a small portrait window to a large landscape one.</summary>
public class HudLayoutTests
{
    /// <summary>
    /// Window width and height, then the top and bottom insets in pixels; the test passes 0 for the
    /// left and right ones.
    /// </summary>
    public static TheoryData<int, int, float, float> Sizes => new()
    {
        { 480, 640, 0, 0 },
        { 500, 700, 0, 0 },
        { 800, 600, 0, 0 },
        { 1280, 720, 0, 0 },
        { 1920, 1080, 0, 0 },
        { 2560, 1440, 0, 0 },
        { 1080, 2340, 0, 0 },
        { 1080, 2340, 130, 60 }, // a notch and a home bar
    };

    /// <summary>
    /// Throws with the path when the object or its RectTransform is missing, so a renamed piece
    /// fails under its own name and not as a null later on.
    /// </summary>
    private static RectTransform Find(SceneObject root, string path) =>
        root.Transform.Find(path)?.SceneObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException("no " + path);

    /// <summary>
    /// True only if the two share more than half a pixel in both directions. With a ending at 100
    /// and b starting at 99.6, 99.6 &lt; 99.5 is false, so they count as apart.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    private static bool Inside(Rect inner, Rect outer) =>
        inner.X >= outer.X - 0.5f && inner.Y >= outer.Y - 0.5f && inner.XMax <= outer.XMax + 0.5f && inner.YMax <= outer.YMax + 0.5f;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_piece_of_the_hud_is_inside_the_safe_area_and_none_covers_another(int width, int height, float top, float bottom)
    {
        using var r = new RealRestaurant(beforeLoad: w =>
        {
            ScreenFittingTests.Resize(w, width, height);
        });
        Screen.SafeAreaInsets = new ScreenInsets(0, top, 0, bottom);
        var hud = (GameStageUI)r.Manager.GameStageUi!;
        // Everything that can show at once: a tip, the rest notice, a message, a gain, the coin purse and the guide.
        hud._tipUI!.Init("Tip_ColaCounter");
        hud._takeRest!.SetActive(true);
        hud.NotEnoughMoney();
        // The rise makes the gain show beside the wallet, and the five-digit reward after it gives
        // the purse a long number to fit.
        App.Instance.Model.MoneyNumber.Value += 1234;
        App.Instance.CurrencyModel.RewardCoin(99999, "test");
        r.Manager.Guide!.SetActive(true);
        r.Step(25); // the wallet's shake is over, the message still shows
        // Laid out by hand so that the rectangles read below match the present texts and insets.
        Runtime.Current.UI.LayoutNow();

        var safe = Screen.SafeArea;
        var canvas = hud.SceneObject;
        var wallet = hud._money!.ScreenRect;
        var stage = Find(canvas, "Safe Area/Stage").ScreenRect;
        var gain = Find(canvas, "Safe Area/Wallet/Gain").ScreenRect;
        var purse = Find(canvas, "Safe Area/Coin Bar").ScreenRect;
        var tip = hud._tipUI.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var ok = hud._tipUI._sureButton!.SceneObject.GetComponent<RectTransform>()!.ScreenRect;
        var tipText = hud._tipUI._tip!.RectTransform.ScreenRect;
        var rest = hud._takeRest.GetComponent<RectTransform>()!.ScreenRect;
        var message = Find(canvas, "Safe Area/Message").ScreenRect;
        var guide = Find(r.Manager.Guide, "Safe Area/Hint").ScreenRect;
        var joystick = r.Manager.JoystickController!.TouchArea!.ScreenRect;
        // Room for the settings button at the top right of the safe area.
        float scale = hud.SceneObject.GetComponent<Canvas>()!.ScaleFactor;
        float side = HudBuilder.TopRightReserve.X * scale, margin = HudBuilder.Margin * scale;
        // No button object is looked up: this is a computed square, one margin in from the right
        // and top edges. Y counts downwards, so the margin is added to safe.Y.
        var gear = new Rect(safe.XMax - margin - side, safe.Y + margin, side, side);

        var all = new (string Name, Rect Rect)[]
        {
            ("wallet", wallet), ("stage", stage), ("gain", gain), ("purse", purse), ("tip", tip), ("ok", ok),
            ("rest", rest), ("message", message), ("guide", guide), ("gear", gear), ("joystick", joystick),
        };
        foreach (var (name, rect) in all) Assert.True(Inside(rect, safe), $"{name} {rect} leaves the safe area {safe} at {width}x{height}");
        Assert.True(Inside(ok, tip) && Inside(tipText, tip), "the OK button and the tip stay on the tip panel");
        Assert.False(Overlap(ok, tipText), "the OK button covers the tip");

        // The OK button lies on the tip, so it is checked against the tip's text instead, and the
        // joystick's touch area only has to stay inside the safe area.
        var apart = new[] { "wallet", "stage", "gain", "purse", "gear", "guide", "tip", "rest", "message" };
        for (int i = 0; i < apart.Length; i++)
            for (int j = i + 1; j < apart.Length; j++)
            {
                var a = all.First(e => e.Name == apart[i]).Rect;
                var b = all.First(e => e.Name == apart[j]).Rect;
                Assert.False(Overlap(a, b), $"{apart[i]} {a} covers {apart[j]} {b} at {width}x{height}");
            }

        // Readable: letters of the smallest HUD text at least 14 pixels high, and the texts fit their boxes.
        Assert.True(hud._tipUI._tip.FontSize * scale >= 14f, $"tip letters {hud._tipUI._tip.FontSize * scale} px");
        // Wrapping decides how high the tip gets, so it is measured at the width of its own box;
        // the stage label is judged by its width instead.
        var tipSize = hud._tipUI._tip.DisplayedSize(hud._tipUI._tip.RectTransform.Rect.Width);
        Assert.True(tipSize.Y <= hud._tipUI._tip.RectTransform.Rect.Height, $"the tip takes {tipSize.Y} of {hud._tipUI._tip.RectTransform.Rect.Height}");
        var stageLabel = Find(canvas, "Safe Area/Stage/Label").SceneObject.GetComponent<Text>()!;
        Assert.True(stageLabel.DisplayedSize(0).X <= stageLabel.RectTransform.Rect.Width, $"'{stageLabel.Value}' is wider than its badge");
    }
}
