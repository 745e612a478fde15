/*
 * Checks how the interface adapts to the screen and to its texts: device type, safe area, canvas
 * matching, text measuring, shadows and size fitting. The tests set the window size through
 * Resize, build small canvases in the active scene, step the world and, where they read
 * rectangles, run a layout by hand first. Screen counts pixels from the top left, while
 * ScreenSizeFitter and the canvases count from the bottom, so values change their origin between
 * the two. Window size and insets belong to the running world, so each test makes its world before
 * it sets them.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Ui.Fitting;

namespace Zephyrine.Game.Tests.Hud;

public class ScreenFittingTests
{
    /// <summary>
    /// Only writes the size to the platform; fitted pieces pick it up on a later step. The cast
    /// needs a world that runs on the headless platform.
    /// </summary>
    internal static void Resize(TestWorld world, int width, int height)
    {
        var platform = (HeadlessPlatform)world.Runtime.Platform;
        platform.ScreenWidth = width;
        platform.ScreenHeight = height;
    }

    /// <summary>
    /// Height divided by width is about 2.17, 1.78, 1.33, 0.56 and 2 in these rows: above 2 is
    /// IPhoneX, and the low ratios, landscape included, are IPad.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, ScreenSizeFitter.DeviceType.IPhoneX)]
    [InlineData(1080, 1920, ScreenSizeFitter.DeviceType.IPhone6)]
    [InlineData(1536, 2048, ScreenSizeFitter.DeviceType.IPad)]
    [InlineData(1280, 720, ScreenSizeFitter.DeviceType.IPad)] // a landscape window is tablet-shaped
    [InlineData(1000, 2000, ScreenSizeFitter.DeviceType.IPhone6)] // exactly 2 is not above 2
    public void The_device_type_follows_the_aspect_ratio_and_the_window(int width, int height, ScreenSizeFitter.DeviceType type)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // A square window is read first, so the second reading proves that the type follows the
        // window and isn't kept from the first.
        Resize(world, 640, 640);
        Assert.Equal(ScreenSizeFitter.DeviceType.IPad, ScreenSizeFitter.Type);
        Resize(world, width, height);
        Assert.Equal(type, ScreenSizeFitter.GetDeviceType());
        Assert.Equal(type == ScreenSizeFitter.DeviceType.IPhoneX, ScreenSizeFitter.IsIPhone10);
        Assert.Equal(type == ScreenSizeFitter.DeviceType.IPad, ScreenSizeFitter.IsIPad);
        // The device name in the middle of the message isn't fixed, so only its start and its end
        // are compared.
        Assert.Contains(world.Logs, l => l.Message.StartsWith("Current device name :", StringComparison.Ordinal) && l.Message.EndsWith(" DeviceType :" + type, StringComparison.Ordinal));
    }

    [Fact]
    public void Insets_are_read_from_the_engine_safe_area_with_the_origin_turned_to_the_bottom()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Resize(world, 1080, 2340);
        // (0, 60, 1080, 2150) counted from the bottom is (0, 130, 1080, 2150) counted from the top.
        Screen.SafeArea = ScreenSizeFitter.ToTopLeft(new Rect(0, 60, 1080, 2150), 2340);
        // The top is what remains above the area: 2340 - 60 - 2150 = 130.
        Assert.Equal(new Rect(0, 130, 1080, 2150), Screen.SafeArea);
        Assert.Equal(60f, ScreenSizeFitter.SafeAreaBottomHeight);
        Assert.Equal(130f, ScreenSizeFitter.SafeAreaTopHeight);
        Assert.Equal(new Rect(0, 60, 1080, 2150), ScreenSizeFitter.SafeArea);

        // Without an override the safe area is the window minus the insets, and follows a resize.
        Screen.ClearSafeArea();
        // The override had to be cleared first, or it would hide these insets. The height is then
        // 2340 - 190 = 2150, and 1920 - 190 = 1730 after the resize.
        Screen.SafeAreaInsets = new ScreenInsets(0, 130, 0, 60);
        Assert.Equal(new Rect(0, 130, 1080, 2150), Screen.SafeArea);
        Resize(world, 1080, 1920);
        Assert.Equal(new Rect(0, 130, 1080, 1730), Screen.SafeArea);
        Assert.Equal(60f, ScreenSizeFitter.SafeAreaBottomHeight);
    }

    /// <summary>
    /// Two numbers mean top and bottom, four mean left, top, right and bottom, with spaces allowed
    /// around them. Negative, NaN, missing or unreadable numbers are refused, and the result must
    /// then be zero insets and not a half-filled value.
    /// </summary>
    [Theory]
    [InlineData("130,60", true, 0, 130, 0, 60)]
    [InlineData(" 10, 20 ,30,40", true, 10, 20, 30, 40)]
    [InlineData("1.5,0", true, 0, 1.5f, 0, 0)]
    [InlineData("-1,0", false, 0, 0, 0, 0)]
    [InlineData("10", false, 0, 0, 0, 0)]
    [InlineData("a,b", false, 0, 0, 0, 0)]
    [InlineData("NaN,1", false, 0, 0, 0, 0)]
    [InlineData("", false, 0, 0, 0, 0)]
    public void The_insets_setting_takes_two_or_four_pixel_counts(string text, bool ok, float l, float t, float r, float b)
    {
        Assert.Equal(ok, ScreenInsets.TryParse(text, out var insets));
        Assert.Equal(new ScreenInsets(l, t, r, b), insets);
    }

    /// <summary>
    /// Returns the canvas together with the rectangle from ScreenFit.Attach, which the tests expect
    /// to cover the safe area. Call it after the world is made and, for a given starting shape,
    /// after Resize.
    /// </summary>
    private static (Canvas Canvas, RectTransform Root) FittedCanvas()
    {
        var obj = Scenes.ActiveScene.Add(UIFactory.Canvas("Canvas"));
        return (obj.GetComponent<Canvas>()!, ScreenFit.Attach(obj));
    }

    [Fact]
    public void The_safe_area_pieces_cover_the_safe_area_the_strips_and_refit_on_a_resize()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Resize(world, 1080, 2340);
        Screen.SafeAreaInsets = new ScreenInsets(0, 130, 0, 60);
        var (canvas, safe) = FittedCanvas();
        var panel = UIFactory.Element("Panel", canvas.Transform, Vector2.Zero, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch();
        var fit = panel.SceneObject.AddComponent<SafeAreaFitSize>();
        fit._originTop = 10;
        fit._originBottom = 20;
        // The two margins were set after the component was added, so it is told to fit again with
        // them.
        fit.Refit();
        var bottomBar = UIFactory.Element("Bottom", canvas.Transform, new Vector2(0, 0), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Spreads the bar along the whole bottom edge, which leaves only its height to the
        // component.
        bottomBar.AnchorMax = new Vector2(1, 0);
        bottomBar.SceneObject.AddComponent<SafeAreaFitStretch>()._originHeight = 5;
        var topBar = UIFactory.Element("Top", canvas.Transform, new Vector2(0, 1), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        topBar.AnchorMax = new Vector2(1, 1);
        // The bottom bar leaves IsBottom alone, since bottom is the default; only a bar at the top
        // has to change it.
        topBar.SceneObject.AddComponent<SafeAreaFitStretch>().IsBottom = false;
        world.Step();
        Runtime.Current.UI.LayoutNow();

        // Portrait: the canvas matches the width of a 720 × 1280 reference, 1.5 pixels a unit.
        Assert.Equal(1.5f, canvas.ScaleFactor, 3);
        Assert.Equal(new Rect(0, 130, 1080, 2150), Round(safe.ScreenRect));
        // The margins are canvas units: 10 and 20 at 1.5 pixels are 15 and 30, so the panel starts
        // 15 lower and is 45 less high than the safe area.
        Assert.Equal(new Rect(0, 130 + 15, 1080, 2150 - 45), Round(panel.ScreenRect));
        // The strip is the inset plus its own 5 units, 60 + 7.5 = 67.5 pixels, and reaches the
        // window's edge. The top bar was given no height of its own and is just the 130 of its
        // inset.
        Assert.Equal(new Rect(0, 2340 - 60 - 7.5f, 1080, 67.5f), Round(bottomBar.ScreenRect));
        Assert.Equal(new Rect(0, 0, 1080, 130), Round(topBar.ScreenRect));

        // The window changes: everything follows in the same frame.
        Resize(world, 1440, 3120);
        world.Step();
        Runtime.Current.UI.LayoutNow();
        // A unit is now 1440 / 720 = 2 pixels, but insets are counted in pixels, so 130 and 60
        // stay as they were.
        Assert.Equal(new Rect(0, 130, 1440, 3120 - 190), Round(safe.ScreenRect));
        Assert.Equal(new Rect(0, 0, 1440, 130), Round(topBar.ScreenRect));
    }

    /// <summary>
    /// Layout works in floats, so rectangles are rounded to hundredths before they are compared for
    /// equality.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    [Fact]
    public void Turning_the_window_changes_the_canvas_match_within_a_second_and_turning_back_restores_it()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Resize(world, 1280, 720);
        var (canvas, _) = FittedCanvas();
        world.Step();
        // 1 matches the height and goes with the landscape reference; 0 matches the width and goes
        // with the portrait one.
        Assert.Equal(1f, canvas.MatchWidthOrHeight);
        Assert.Equal(new Vector2(1280, 720), canvas.ReferenceResolution);

        Resize(world, 720, 1280);
        world.StepSeconds(0.5f);
        // Together 1.05 s, just over the second within which a turn of the window must be noticed.
        world.StepSeconds(0.55f);
        Assert.Equal(0f, canvas.MatchWidthOrHeight);
        Assert.Equal(new Vector2(720, 1280), canvas.ReferenceResolution);

        Resize(world, 1280, 720);
        world.StepSeconds(1.05f);
        Assert.Equal(1f, canvas.MatchWidthOrHeight);
        Assert.Equal(new Vector2(1280, 720), canvas.ReferenceResolution);
    }

    [Fact]
    public void The_tablet_scaler_scales_up_only_on_a_tablet_shaped_screen()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Resize(world, 1536, 2048);
        var (_, root) = FittedCanvas();
        var element = UIFactory.Element("E", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        element.SceneObject.AddComponent<IpadScaler>()._scaleTo = 1.25f;
        world.Step();
        Assert.Equal(new Vector3(1.25f), element.Transform.LocalScale);
        Resize(world, 1080, 2340);
        world.Step();
        // Leaving the tablet shape must bring back the scale of one, so the factor is neither left
        // behind nor multiplied again.
        Assert.Equal(Vector3.One, element.Transform.LocalScale);
    }

    /// <summary>
    /// Sizes come from the font data, one character at a time. An empty text has no character to
    /// raise the largest height from its start, so int.MinValue comes out, and callers must expect
    /// it. The row with Chinese gets (1, 1.3), which is neither taken from the data nor summed over
    /// its characters.
    /// </summary>
    [Theory]
    [InlineData("a b", 10, 20, 20, 20)]
    [InlineData("abc", 1, 2, 3, 2)]
    [InlineData("   ", 10, 20, 0, 0)]
    [InlineData("", 10, 20, 0, int.MinValue)]
    [InlineData("开始 go", 10, 20, 1, 1.3f)]
    public void The_unit_size_of_a_text_adds_the_widths_and_keeps_the_largest_height(string text, float w, float h, float x, float y)
    {
        var data = new LanguageFontData { FontTextUnitWidth = w, FontTextUnitHeight = h };
        Assert.Equal(new Vector2(x, y), TextSizeProvider.GetUnitTextSize(text, data));
        // A space counts as zero both ways. That makes "a b" 20 wide and not 30, and gives a text
        // of spaces the height 0 instead of int.MinValue.
        Assert.Equal(Vector2.Zero, TextSizeProvider.GetCharSize(' ', data));
    }

    /// <summary>
    /// One Chinese character among others is enough. U+9FBB, in the second row, is still inside the
    /// range, and kana doesn't count as Chinese.
    /// </summary>
    [Theory]
    [InlineData("Stage 一", true)]
    [InlineData("龻", true)]
    [InlineData("龼", false)] // U+9FBC is past the range
    [InlineData("かな", false)]
    [InlineData("plain", false)]
    public void Chinese_is_found_by_its_character_range(string text, bool chinese) =>
        Assert.Equal(chinese, TextSizeProvider.ContainChinese(text));

    [Fact]
    public void Measured_unit_sizes_come_from_the_font_and_a_character_it_cannot_show_is_reported()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var ab = TextSizeProvider.GetUnitTextSizeDy("ab", "Default");
        // Each character is measured alone at size 1 and the widths are added, so the expected
        // value is the sum of two one-letter widths.
        Assert.Equal(TextLayout.LineWidth("a", 1f) + TextLayout.LineWidth("b", 1f), ab.X, 4);
        Assert.Equal(1f, ab.Y);
        world.ExpectError("Get CharacterInfo failed");
        // The font can't show this control character: it adds no width and is reported once, while
        // the letter before it still counts.
        var withControl = TextSizeProvider.GetUnitTextSizeDy("a\u0001", "Default");
        Assert.Equal(TextLayout.LineWidth("a", 1f), withControl.X, 4);
        Assert.Equal(1, world.CountLogs("Get CharacterInfo failed"));
    }

    /// <summary>
    /// 275 lies halfway between 150 and 400, so the depth is halfway from 1 to 6: 1 + 0.5 × 5 =
    /// 3.5.
    /// </summary>
    [Theory]
    [InlineData(100, 1)]   // below the range: clamped to its start
    [InlineData(150, 1)]
    [InlineData(275, 3.5f)]
    [InlineData(900, 6)]   // above: clamped to its end
    public void The_shadow_falls_deeper_under_a_wider_element(float width, float depth) =>
        Assert.Equal(depth, ShadowFitter.DistanceFor(width, new Vector2(150, 400), new Vector2(1, 6)), 3);

    [Fact]
    public void A_shadow_is_drawn_as_an_offset_tinted_copy_under_its_graphic_and_follows_the_width_every_60th_frame()
    {
        using var world = new TestWorld(inMemoryPrefs: true) { Draws = true }; // the shadow only matters to drawn frames
        // At this size a canvas unit comes out as one pixel, so the shadow's offset can be
        // compared directly with the drawn centres.
        Resize(world, 1280, 720);
        var canvas = Scenes.ActiveScene.Add(UIFactory.Canvas("Canvas"));
        var image = UIFactory.Image("Pill", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 50), Color.White);
        var shadow = image.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0, 0, 0, 0.5f);
        var fitter = image.SceneObject.AddComponent<ShadowFitter>();
        fitter._rectWidthRange = new Vector2(100, 500);
        fitter._shadowYRange = new Vector2(2, 10);
        while (Time.FrameCount % 60 != 59) world.Step();
        // The loop stops with the frame count one short of a multiple of 60, so this step reaches
        // the frame on which the fitter works.
        world.Step();
        // A width of 300 is halfway from 100 to 500, so the depth is 2 + 0.5 × 8 = 6. It is stored
        // as a negative Y because the canvas counts upwards.
        Assert.Equal(new Vector2(0, -6), shadow.EffectDistance);
        Runtime.Current.UI.LayoutNow();
        var list = Runtime.Current.UI.DrawList;
        // One image gives two entries. The shadow must come first in the list, so that the image
        // is drawn over it.
        Assert.Equal(2, list.Count);
        Assert.Equal(new Color(0, 0, 0, 0.5f), list[0].Color);
        Assert.Equal(list[1].Center + new Vector2(0, 6), list[0].Center); // y up in the canvas is down on the screen
        Assert.Equal(list[1].Size, list[0].Size);
        Assert.Equal(Color.White, list[1].Color);

        // 500 is the end of the width range and asks for the full depth of 10. The last update was
        // on a multiple of 60, so 30 frames are too few and 60 are just enough.
        image.RectTransform.SizeDelta = new Vector2(500, 50);
        world.Step(30);
        Assert.Equal(new Vector2(0, -6), shadow.EffectDistance); // not yet: every 60th frame only
        world.Step(30);
        Assert.Equal(new Vector2(0, -10), shadow.EffectDistance);
    }

    [Fact]
    public void The_size_fitter_follows_its_text_every_frame_through_the_updater()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var canvas = Scenes.ActiveScene.Add(UIFactory.Canvas("Canvas"));
        var text = UIFactory.Text("Text", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 10), "one", 20, Color.White);
        // With wrapping on, the width of 200 is kept and a longer text can only grow in height.
        text.WordWrap = true;
        var fitter = text.SceneObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;
        text.SceneObject.AddComponent<ContentSizeFitterUpdater>();
        world.Step();
        // A single line is as high as its font size, which replaces the 10 the text was created
        // with.
        Assert.Equal(20f, text.RectTransform.SizeDelta.Y, 3);
        text.Value = "a long line of words that needs a few lines in two hundred units";
        world.Step();
        float tall = text.RectTransform.SizeDelta.Y;
        Assert.True(tall >= 20 * 3, $"height {tall}");
        Assert.Equal(200f, text.RectTransform.SizeDelta.X);

        var wide = text.SceneObject.GetComponent<ContentSizeFitterUpdater>()!;
        // Both have to change together: the updater turns to the horizontal axis, and the fitter
        // gets a mode to apply there.
        wide.IsVertical = false;
        fitter.HorizontalFit = ContentSizeFitter.FitMode.PreferredSize;
        world.Step();
        // The width is now that of the text measured without a wrapping width, and no longer the
        // 200 it started with.
        Assert.Equal(TextLayout.Measure(text.Value, 20).X, text.RectTransform.SizeDelta.X, 2);
    }
}
