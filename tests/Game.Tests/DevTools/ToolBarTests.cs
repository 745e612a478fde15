using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Diagnostics.DebugWindow;
using Zephyrine.Game.Restaurant.Hud;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Tests.Hud;
using Zephyrine.Game.Tests.Scene;

namespace Zephyrine.Game.Tests.DevTools;

/// <summary>The developer tools' buttons and windows beside the restaurant's HUD, in windows from a narrow portrait one to a large landscape one.</summary>
public sealed class ToolBarTests
{
    public static TheoryData<int, int, float> Sizes => new()
    {
        { 1280, 720, 0 },
        { 360, 780, 0 },
        { 480, 640, 0 },
        { 2560, 1440, 0 },
        { 1080, 2340, 130 }, // a notch
    };

    private static bool Overlap(Rect a, Rect b) => a.X < b.XMax - 0.5f && b.X < a.XMax - 0.5f && a.Y < b.YMax - 0.5f && b.Y < a.YMax - 0.5f;

    private static Rect Of(SceneObject root, string path) =>
        (root.Transform.Find(path)?.SceneObject.GetComponent<RectTransform>() ?? throw new InvalidOperationException("no " + path)).ScreenRect;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void The_debug_and_log_buttons_sit_clear_of_the_hud_and_the_windows_open_under_them(int width, int height, float notch)
    {
        DeveloperTools.Override = true;
        try
        {
            using var r = new RealRestaurant(beforeLoad: w =>
            {
                ScreenFittingTests.Resize(w, width, height);
                Screen.SafeAreaInsets = new ScreenInsets(0, notch, 0, 0);
            });
            var tools = r.World.Runtime.World.FindObjectOfType<DebugConsoleControl>(includeInactive: true)?.SceneObject;
            if (tools == null)
            {
                tools = DeveloperTools.Build();
                Scenes.ActiveScene.Add(tools);
            }
            var hud = (GameStageUI)r.Manager.GameStageUi!;
            // Everything of the HUD's top and bottom that can show at once.
            hud._tipUI!.Init("Tip_ColaCounter");
            App.Instance.CurrencyModel.RewardCoin(99999, "test");
            r.Manager.Guide!.SetActive(true);
            tools.GetComponent<OpenChanker>()!.IsOpen = true;
            r.Step(3);
            Runtime.Current.UI.LayoutNow();

            var gui = (RecordingGui)r.World.Runtime.GuiBackend;
            var debug = gui.Find(GuiControlKind.Button, DebugConsoleControl.ButtonText)!.Value.Rect;
            var log = gui.Find(GuiControlKind.Button, "Log")!.Value.Rect;
            var safe = Screen.SafeArea;
            var canvas = hud.SceneObject;
            float scale = canvas.GetComponent<Canvas>()!.ScaleFactor;
            float side = HudBuilder.TopRightReserve.X * scale, margin = HudBuilder.Margin * scale;
            var hudParts = new (string Name, Rect Rect)[]
            {
                ("wallet", hud._money!.ScreenRect),
                ("stage", Of(canvas, "Safe Area/Stage")),
                ("purse", Of(canvas, "Safe Area/Coin Bar")),
                ("gain", Of(canvas, "Safe Area/Wallet/Gain")),
                ("tip", hud._tipUI.SceneObject.GetComponent<RectTransform>()!.ScreenRect),
                ("guide", Of(r.Manager.Guide, "Safe Area/Hint")),
                ("gear", new Rect(safe.XMax - margin - side, safe.Y + margin, side, side)),
            };
            foreach (var (name, button) in new[] { ("debug", debug), ("Log", log) })
            {
                Assert.True(button.X >= safe.X && button.Y >= safe.Y && button.XMax <= safe.XMax && button.YMax <= safe.YMax, $"{name} {button} leaves the safe area {safe}");
                foreach (var (part, rect) in hudParts)
                    Assert.False(Overlap(button, rect), $"{name} {button} covers the {part} {rect} at {width}x{height}");
            }
            Assert.False(Overlap(debug, log), $"debug {debug} covers Log {log}");

            // Opened, both windows start under the buttons, so the buttons that close them stay free.
            gui.Click("Log");
            r.Step();
            tools.GetComponent<DebugConsoleControl>()!.SwitchDebug();
            r.Step();
            foreach (var title in new[] { "Log Console", "Debug Console" })
            {
                var window = gui.Find(GuiControlKind.Window, title)!.Value.Rect;
                Assert.True(window.Y >= Math.Max(debug.YMax, log.YMax), $"the {title} window {window} covers the buttons");
                Assert.True(window.YMax <= height + 1, $"the {title} window {window} runs off the screen");
            }
        }
        finally
        {
            DeveloperTools.Override = null;
        }
    }
}
