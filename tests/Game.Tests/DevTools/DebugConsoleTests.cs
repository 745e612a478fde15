/*
 * Drives the developer tools as a user would, in a headless world stepped at 60 frames a second
 * unless a test says otherwise. ScriptedInput holds keys, touches and the pointer, RecordingGui
 * takes clicks by text and records the controls drawn, and an input has no effect until a Step
 * runs a frame. Tests therefore set input, step, then read the tools' state or the recorded
 * controls. The DeveloperTools overrides are static; the fixture turns the tools on and clears
 * both overrides when disposed.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Diagnostics.DebugWindow;

namespace Zephyrine.Game.Tests.DevTools;

public sealed class DebugConsoleTests
{
    /// <summary>
    /// The scale is the smaller of width / 960 and height / 540, so the whole reference area fits.
    /// A portrait 1080 by 1920 gives 1.125 and 3.56, hence 1.125; the other sizes have the
    /// reference's own shape and both ratios agree.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 2f)]
    [InlineData(960, 540, 1f)]
    [InlineData(1280, 720, 1.3333334f)]
    [InlineData(1080, 1920, 1.125f)]
    public void The_overlay_scale_fits_the_960_by_540_reference(int width, int height, float scale)
    {
        var m = GUIMatrixProvider.Get(width, height);
        Assert.Equal(scale, m.M11, 5);
        Assert.Equal(scale, m.M22, 5);
        Assert.Equal(1f, m.M33);
    }

    /// <summary>
    /// Alt must be down in a frame before the click, and stays down for the step that handles it.
    /// The last step lets the tools see the key released. The same button closes an open console,
    /// so this serves for both.
    /// </summary>
    private static void OpenWithButton(DevToolsFixture f, bool altHeld)
    {
        if (altHeld) f.Scripted.Keys.Add(Key.LeftAlt);
        f.Step();
        f.Gui.Click(DebugConsoleControl.ButtonText);
        f.Step();
        f.Scripted.Keys.Remove(Key.LeftAlt);
        f.Step();
    }

    /// <summary>
    /// A speed of 0 before opening is not restored: closing gives 1, so the game cannot be left
    /// frozen. Without Alt the speed is never touched, which is why 1.5 stays throughout.
    /// </summary>
    [Theory]
    // time scale before, Alt held on opening, time scale while open, after closing
    [InlineData(1f, true, 0f, 1f)]
    [InlineData(2f, true, 0f, 2f)]
    [InlineData(0f, true, 0f, 1f)]
    [InlineData(1.5f, false, 1.5f, 1.5f)]
    public void Opening_with_left_alt_pauses_the_game_and_closing_restores_its_speed(float before, bool alt, float open, float after)
    {
        using var f = new DevToolsFixture();
        Time.TimeScale = before;
        OpenWithButton(f, alt);
        Assert.True(f.DebugConsole.Enabled);
        Assert.Equal(open, Time.TimeScale);
        // Runs some frames at the paused speed, to show that the button still answers when game
        // time stands still.
        f.Step(5);
        OpenWithButton(f, altHeld: false);
        Assert.False(f.DebugConsole.Enabled);
        Assert.Equal(after, Time.TimeScale);
    }

    [Fact]
    public void Three_fingers_held_for_5_seconds_hide_the_button_and_another_5_show_it()
    {
        using var f = new DevToolsFixture();
        Assert.True(f.DebugControl.IsButtonShown);
        f.Scripted.Touches = 3;
        f.World.StepSeconds(4.5f);
        // A single frame with two fingers starts the count again: 4.5 s and 4.5 s make 9 s of
        // touching, yet the button is still shown. Another 0.6 s brings the second hold to 5.1 s
        // and hides it.
        f.Scripted.Touches = 2;
        f.Step();
        f.Scripted.Touches = 3;
        f.World.StepSeconds(4.5f);
        Assert.True(f.DebugControl.IsButtonShown);
        f.World.StepSeconds(0.6f);
        Assert.False(f.DebugControl.IsButtonShown);
        Assert.False(f.Gui.Has(GuiControlKind.Button, DebugConsoleControl.ButtonText));
        // The fingers have not been lifted since the button went away, so a hold that goes on
        // counts towards the next switch.
        f.World.StepSeconds(5.05f);
        Assert.True(f.DebugControl.IsButtonShown);
    }

    [Fact]
    public void Alt_f9_shows_and_hides_the_button_on_a_desktop()
    {
        using var f = new DevToolsFixture();
        f.Scripted.Keys.Add(Key.LeftAlt);
        // Press lets go of F9 for a frame while Alt stays down, so the second call counts as a new
        // key press.
        f.Press(Key.F9);
        Assert.False(f.DebugControl.IsButtonShown);
        f.Press(Key.F9);
        Assert.True(f.DebugControl.IsButtonShown);
    }

    [Fact]
    public void A_release_build_hides_the_button_until_the_terminal_opens_the_debug_window()
    {
        // Sets up its own world because DevToolsFixture forces the tools on, and here Override
        // must be false before they are built and first stepped.
        using var world = new Zephyrine.Testing.TestWorld(inMemoryPrefs: true);
        DeveloperTools.Override = false;
        var tools = DeveloperTools.Build();
        Scenes.ActiveScene.Add(tools);
        world.Step(2);
        var gui = (RecordingGui)world.Runtime.GuiBackend;
        Assert.False(gui.Has(GuiControlKind.Button, DebugConsoleControl.ButtonText));
        DebugConsoleControl.CommandOpenDebugConsole(true);
        world.Step();
        Assert.True(gui.Has(GuiControlKind.Button, DebugConsoleControl.ButtonText));
    }

    [Fact]
    public void The_pages_switch_from_the_tabs_and_draw_their_controls()
    {
        using var f = new DevToolsFixture();
        f.DebugControl.SwitchDebug();
        f.Step();
        Assert.True(f.Gui.Has(GuiControlKind.Window, "Debug Console"));
        Assert.Equal(new[] { "Level", "Player", "AD", "GoldenKey" }, f.Gui.All(GuiControlKind.SelectionGrid).Select(c => c.Text));
        Assert.IsType<DebugLevel>(f.DebugConsole.CurrentPage);

        f.Gui.Click("Player");
        // One pass handles the click and the next draws the chosen page, so its controls can be
        // looked for only after two.
        f.Step(2);
        Assert.IsType<DebugPlayer>(f.DebugConsole.CurrentPage);
        Assert.True(f.Gui.Has(GuiControlKind.Label, "language:"));
        Assert.True(f.Gui.Has(GuiControlKind.Label, "English"));

        f.Gui.Click("AD");
        f.Step(2);
        foreach (var b in new[] { "ShowBanner", "HideBanner", "ShowInterstitial", "ShowRewarded", "Show waiting ad dialog" })
            Assert.True(f.Gui.Has(GuiControlKind.Button, b), b);
        // The ads go through the SDKs, which the game starts with its first scene.
        SDKManager.InitSDK();
        f.Gui.Click("ShowBanner");
        f.Step();
        Assert.True(ADMudule.IsBannerShowing());
        f.Gui.Click("HideBanner");
        f.Step();
        Assert.False(ADMudule.IsBannerShowing());

        f.Gui.Click("GoldenKey");
        f.Step(2);
        Assert.IsType<DebugGoldenKey>(f.DebugConsole.CurrentPage);
        // Half the screen in reference units, scaled by 2 to the window: the whole width, from under the tools' bar to the bottom.
        Assert.Equal(2f, f.DebugConsole.Ratio);
        // The expected top comes from the tool bar itself, so the test follows a change in the
        // bar's height.
        float top = ToolBar.Bottom(1280, 720, new Rect(0, 0, 1280, 720));
        Assert.Equal(new Rect(0, top, 1280, 720 - top), f.Gui.Find(GuiControlKind.Window, "Debug Console")!.Value.Rect);
    }

    [Fact]
    public void The_frame_rate_is_even_updates_twice_a_second_and_turns_yellow_below_30()
    {
        using var f = new DevToolsFixture();
        FpsHud.CommandOpenFPS(true);
        var fps = f.Fps;
        // Just over half a second, enough for one update of the figure.
        f.World.StepSeconds(0.55f);
        Assert.Equal(60, fps.CurrentFps);
        Assert.Equal("60 FPS", fps.Text);
        Assert.Equal(Color.Green, fps.TextColor);
        var label = f.Gui.Find(GuiControlKind.Label, "60 FPS");
        Assert.True(label != null, string.Join(" | ", f.Gui.Controls.Select(c => c.Kind + ":" + c.Text)));
        // 30 itself is still green; only lower rates turn yellow. 24 after 20 keeps the colour
        // from passing by a change alone.
        foreach (var (rate, green) in new[] { (40, true), (30, true), (20, false), (24, false) })
        {
            // 1.1 s holds two updates. The first can mix frames of the former rate, but the second
            // covers frames of the new rate only.
            f.World.StepSeconds(1.1f, dt: 1f / rate);
            Assert.Equal(0, fps.CurrentFps % 2);
            // The figure is rounded to an even number, so it may stand a little off the true rate.
            Assert.InRange(fps.CurrentFps, rate - 2, rate + 2);
            Assert.Equal(green ? Color.Green : Color.Yellow, fps.TextColor);
        }
    }

    [Fact]
    public void Five_quick_taps_with_the_last_held_3_seconds_switch_the_log_console()
    {
        using var f = new DevToolsFixture();
        Assert.False(f.LogConsole.Enabled);
        // Makes all taps but the last short, 10 frames apart, then holds the last one for the
        // given time. The 60 idle frames at the end separate one gesture from the next, so their
        // taps do not add up.
        void Gesture(int taps, float hold)
        {
            for (int i = 0; i < taps - 1; i++) f.Tap(gapFrames: 10);
            f.Scripted.Down = true;
            f.World.StepSeconds(hold);
            f.Scripted.Down = false;
            f.Step(60);
        }
        // Each failing try breaks one condition: four taps with a long enough hold, then five taps
        // with a hold of 2.8 s. The full gesture opens the console and, done again, closes it.
        Gesture(4, 3.2f);
        Assert.False(f.LogConsole.Enabled);
        Gesture(5, 2.8f);
        Assert.False(f.LogConsole.Enabled);
        Gesture(5, 3.2f);
        Assert.True(f.LogConsole.Enabled);
        Gesture(5, 3.2f);
        Assert.False(f.LogConsole.Enabled);
        f.Scripted.Keys.Add(Key.LeftAlt);
        f.Press(Key.Down);
        Assert.True(f.LogConsole.Enabled);
    }

    [Theory]
    // how far the held pointer wanders from where it went down and back (pixels), whether the console opens
    [InlineData(0f, true)]
    [InlineData(4f, true)] // a trembling thumb still holds
    [InlineData(80f, false)] // a drag-walk that comes back to where it began
    public void The_last_tap_must_be_held_still_so_a_drag_walk_opens_nothing(float wander, bool opens)
    {
        using var f = new DevToolsFixture();
        var start = new System.Numerics.Vector2(640, 360);
        f.Scripted.Position = start;
        for (int i = 0; i < 4; i++) f.Tap(gapFrames: 10);
        f.Scripted.Down = true;
        // 192 frames are 3.2 s, safely past the 3 s hold, so only the wandering can make the
        // gesture fail.
        const int frames = 3 * 60 + 12;
        for (int i = 1; i <= frames; i++)
        {
            // Half a sine wave: the pointer is farthest out at frame 96 and back at the start on
            // frame 192. Comparing only the first and last positions would miss the 80 pixel drag,
            // so the distance has to be watched during the hold.
            f.Scripted.Position = start + new System.Numerics.Vector2(wander * MathF.Sin(MathF.PI * i / frames), 0);
            f.Step();
        }
        f.Scripted.Down = false;
        f.Step(60);
        Assert.Equal(opens, f.LogConsole.Enabled);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)] // a player's build with no settings
    public void Alt_down_switches_the_log_console_only_in_a_build_with_the_developer_tools(bool developmentBuild, bool opens)
    {
        using var f = new DevToolsFixture();
        // The fixture's own override would win over the build setting, so it is cleared first. The
        // tools' objects are already in the scene in both cases; what differs is whether they
        // answer the keys.
        DeveloperTools.Override = null;
        DeveloperTools.DevelopmentBuildOverride = developmentBuild;
        f.Scripted.Keys.Add(Key.LeftAlt);
        f.Press(Key.Down);
        Assert.Equal(opens, f.LogConsole.Enabled);
        Assert.Equal(opens, f.Gui.Has(GuiControlKind.Button, "Log"));
    }

    [Fact]
    public void The_waiting_ad_dialog_opens_from_the_ad_page()
    {
        using var f = new DevToolsFixture();
        f.DebugControl.SwitchDebug();
        f.Step();
        f.Gui.Click("AD");
        f.Step(2);
        f.Gui.Click("Show waiting ad dialog");
        f.Step(2);
        Assert.True(Pellmar.Dialog.DialogManager.Instance!.IsActive<Pellmar.Dialog.ADLoadingDialog>());
        // Open as a dialog (it fills and closes itself), and a second press shows the same one.
        var dialog = Pellmar.Dialog.DialogManager.Instance.GetDialog<Pellmar.Dialog.ADLoadingDialog>()!;
        Assert.True(dialog.IsOpen);
        f.Gui.Click("Show waiting ad dialog");
        f.Step(2);
        Assert.Same(dialog, Pellmar.Dialog.DialogManager.Instance.GetDialog<Pellmar.Dialog.ADLoadingDialog>());
        // The second press must reuse the open dialog; a second entry here would mean that two
        // were stacked.
        Assert.Single(Pellmar.Dialog.DialogManager.ListActiveDialog);
    }

    [Fact]
    public void Debug_lines_last_one_frame()
    {
        using var f = new DevToolsFixture();
        DebugInfoDrawer.DrawLine(System.Numerics.Vector3.Zero, System.Numerics.Vector3.UnitX, debugDraw: true);
        // Fetched once and read again after the step, so the test relies on the renderer emptying
        // this same list.
        var lines = f.World.Runtime.Rendering.DebugLines;
        Assert.Equal(Color.Green, Assert.Single(lines).Color);
        f.Step();
        Assert.Empty(lines);
    }

    [Fact]
    public void Title_rows_stack_down_in_the_order_titles_first_appear()
    {
        using var f = new DevToolsFixture();
        // A title's row is 50 plus 25 for each title seen before it. Asking for "first" again
        // gives 50 and takes no new row, so "third" lands on 100 and not on 125.
        Assert.Equal(50f, DebugInfoDrawer.SpaceOf("first"));
        Assert.Equal(75f, DebugInfoDrawer.SpaceOf("second"));
        Assert.Equal(50f, DebugInfoDrawer.SpaceOf("first"));
        Assert.Equal(100f, DebugInfoDrawer.SpaceOf("third"));
    }

    [Fact]
    public void Nothing_is_drawn_or_allocated_while_the_tools_are_closed()
    {
        using var f = new DevToolsFixture();
        // A release build: the gates ask the deployment setting every frame.
        DeveloperTools.Override = null;
        DeveloperTools.DevelopmentBuildOverride = false;
        f.DebugControl.Enabled = false;
        // Warms up before measuring, so that one-time costs such as compiling methods and filling
        // caches do not count.
        f.Step(120);
        Assert.Empty(f.Gui.Controls);
        // Three windows of 100 frames: a steady cost shows in each, while a one-off (a method the
        // runtime compiles again under load, say) can touch one of them only.
        var windows = new long[3];
        for (int w = 0; w < windows.Length; w++)
        {
            // The counter covers the current thread only, so work the frame hands to another
            // thread is not measured.
            long before = GC.GetAllocatedBytesForCurrentThread();
            f.Step(100);
            windows[w] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.Empty(f.Gui.Controls);
        // Two windows must be at exactly zero. A cost in every frame would spoil all three, while
        // a one-off spoils one.
        Assert.True(windows.Count(static b => b == 0) >= 2, $"bytes allocated in three windows of 100 frames: {string.Join(", ", windows)}");
    }
}

/// <summary>The debug window's text keeps one size, whichever tools drew before it in the pass.</summary>
public sealed class DebugConsoleFontTests
{
    [Theory]
    // the terminal open, the log console open, the frame rate shown
    [InlineData(false, false, false)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(true, true, true)]
    [InlineData(false, false, true)]
    public void Every_text_of_the_debug_window_has_its_one_size(bool terminal, bool logConsole, bool fps)
    {
        using var f = new DevToolsFixture();
        if (terminal) f.OpenTerminal();
        if (logConsole)
        {
            // Sets the gesture's result directly instead of tapping it out; the Log button then
            // appears and its click opens the window.
            f.LogGesture.IsOpen = true;
            f.Step();
            f.Gui.Click("Log");
            f.Step();
        }
        if (fps) FpsHud.CommandOpenFPS(true);
        f.DebugControl.SwitchDebug();
        f.Step();
        f.Gui.Click("AD");
        f.Step(2);
        // Confirms that the other tools really were drawn or absent as the row says, or the size
        // check would prove nothing about them.
        Assert.Equal(terminal, f.Gui.Has(GuiControlKind.Window, "Terminal"));
        Assert.Equal(logConsole, f.Gui.Has(GuiControlKind.Window, "Log Console"));

        var controls = f.Gui.Controls;
        int start = controls.ToList().FindIndex(c => c.Kind == GuiControlKind.Window && c.Text == "Debug Console");
        Assert.True(start >= 0);
        // Controls are recorded in drawing order, so the debug window's own follow its entry, up
        // to the next window or a control whose Window is not 0.
        var inside = controls.Skip(start + 1).TakeWhile(c => c.Window == 0 && c.Kind != GuiControlKind.Window).ToList();
        // One text from the page and one from the tabs show that the slice reaches both; with an
        // empty slice the loop below would pass unnoticed.
        Assert.Contains(inside, c => c.Text == "ShowBanner");
        Assert.Contains(inside, c => c.Text == "Level");
        // The recorded sizes are in pixels, so the font size in reference units is multiplied by
        // the window's ratio, for example 2 on the fixture's screen.
        float size = DebugConsole.FontSize * f.DebugConsole.Ratio;
        foreach (var c in inside) Assert.True(c.FontSize == size, $"'{c.Text}' is {c.FontSize} px, not {size}");
    }
}
