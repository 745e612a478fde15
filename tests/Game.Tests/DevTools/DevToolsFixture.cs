using System.Numerics;
using Lanthorn;
using Zephyrine.Engine;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Diagnostics.DebugWindow;
using Zephyrine.Game.Diagnostics.Logs;

namespace Zephyrine.Game.Tests.DevTools;

/// <summary>The mouse, the keys and the touches a test holds down, applied every frame.</summary>
public sealed class ScriptedInput : IInputSource
{
    public Vector2 Position;
    public bool Down;
    public int Touches;
    public readonly HashSet<Key> Keys = new();

    public void Apply(InputState state, float deltaTime)
    {
        state.MousePosition = Position;
        state.SetMouseButton(0, Down);
        _touched.UnionWith(Keys);
        foreach (var key in _touched) state.SetKey(key, Keys.Contains(key));
        state.RealTouchCount = Touches;
        for (int i = 0; i < Touches; i++) state.SetTouch(i, new Touch { FingerId = i, Position = new Vector2(100 + i * 50, 100), Phase = TouchPhase.Stationary });
    }

    private readonly HashSet<Key> _touched = new();
}

/// <summary>
/// A headless world with the developer tools' object in the scene, the recording GUI and scripted
/// input; stepped frame by frame at 60 frames a second.
/// </summary>
public sealed class DevToolsFixture : IDisposable
{
    public DevToolsFixture(int width = 1280, int height = 720)
    {
        World = new TestWorld(inMemoryPrefs: true);
        var platform = (HeadlessPlatform)World.Runtime.Platform;
        platform.ScreenWidth = width;
        platform.ScreenHeight = height;
        Input.AddSource(Scripted);
        DeveloperTools.Override = true;
        Tools = DeveloperTools.Build();
        Scenes.ActiveScene.Add(Tools);
        World.Step();
    }

    public TestWorld World { get; }
    public ScriptedInput Scripted { get; } = new();
    public SceneObject Tools { get; }
    public RecordingGui Gui => (RecordingGui)World.Runtime.GuiBackend;
    public Terminal Terminal => Tools.GetComponent<Terminal>()!;
    public LogConsole LogConsole => Tools.GetComponent<LogConsole>()!;
    public OpenChanker LogGesture => Tools.GetComponent<OpenChanker>()!;
    public DebugConsole DebugConsole => Tools.GetComponent<DebugConsole>()!;
    public DebugConsoleControl DebugControl => Tools.GetComponent<DebugConsoleControl>()!;
    public FpsHud Fps => Tools.GetComponent<FpsHud>()!;
    public TerminalVerify Verify => Tools.GetComponent<TerminalVerify>()!;

    public void Step(int frames = 1) => World.Step(frames);

    /// <summary>Opens the terminal window as the backquote key does.</summary>
    public void OpenTerminal()
    {
        Press(Key.BackQuote);
        Step();
    }

    public void Press(Key key)
    {
        Scripted.Keys.Add(key);
        Step();
        Scripted.Keys.Remove(key);
        Step();
    }

    /// <summary>Types a line into the input field and presses Enter; the next pass runs it.</summary>
    public void Run(string line)
    {
        Gui.Type(Terminal.CommandFieldName, line, submit: true);
        Step();
    }

    /// <summary>Presses the pointer for one frame and lets go, <paramref name="gapFrames"/> frames apart.</summary>
    public void Tap(int gapFrames = 6)
    {
        Scripted.Down = true;
        Step();
        Scripted.Down = false;
        Step(gapFrames);
    }

    public IEnumerable<string> TerminalLines => Terminal.Buffer!.GetLogItems.Select(i => i.Message);

    public void Dispose()
    {
        DeveloperTools.Override = null;
        DeveloperTools.DevelopmentBuildOverride = null;
        World.Dispose();
    }
}
