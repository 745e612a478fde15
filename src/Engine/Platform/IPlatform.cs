namespace Zephyrine.Engine;

/// <summary>Window, drawing and input of one backend. The headless backend draws nothing.</summary>
public interface IPlatform : IDisposable
{
    string Name { get; }
    bool IsHeadless { get; }
    /// <summary>
    /// True when frames are drawn at all: components that only make the picture (poses, looks,
    /// labels that follow the world) may then skip their work when it is false.
    /// </summary>
    bool Draws { get; }
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    bool IsFullScreen { get; }
    /// <summary>True while the window has the keyboard focus.</summary>
    bool HasFocus { get; }
    /// <summary>True once the user closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>
    /// The window's place and size outside full screen, and whether it is full screen now; null
    /// when there is no window.
    /// </summary>
    WindowPlacement? Placement { get; }

    void Initialize(PlatformOptions options);
    void SetFullScreen(bool fullScreen);

    /// <summary>Writes this frame's keys, pointer and gamepad into the state.</summary>
    void PollInput(InputState input);

    /// <summary>Draws the world, labels and screen texts of the runtime (after late update).</summary>
    void DrawFrame(Runtime runtime);

    /// <summary>Brackets the immediate-mode GUI pass, after the world is drawn.</summary>
    void BeginGui();
    void EndGui();

    /// <summary>Shows the frame.</summary>
    void EndFrame();

    /// <summary>Saves the last frame as PNG; false (logged) when there is nothing to save.</summary>
    bool SaveScreenshot(string path);
}

public sealed record PlatformOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public string Title { get; init; } = "Zephyrine";
    public bool Resizable { get; init; } = true;
    public string ResourcesPath { get; init; } = "";
    /// <summary>A PNG the window shows as its icon; none when empty or missing (logged).</summary>
    public string IconPath { get; init; } = "";
    /// <summary>Where the window was last time: when set it replaces the size, moved onto the monitors there are now.</summary>
    public WindowPlacement? Placement { get; init; }
}

/// <summary>No window and no sound: the same frame loop, for tests, CI and fast simulation.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public string Name => "headless";
    public bool IsHeadless => true;
    /// <summary>False: nothing is drawn. A test sets it to run the drawing-side work as a window would.</summary>
    public bool Draws { get; set; }
    public int ScreenWidth { get; set; } = 1280;
    public int ScreenHeight { get; set; } = 720;
    public bool IsFullScreen { get; private set; }
    public bool HasFocus { get; set; } = true;
    public bool CloseRequested { get; set; }
    public int FramesDrawn { get; private set; }
    public WindowPlacement? Placement => null;

    public void Initialize(PlatformOptions options)
    {
        ScreenWidth = options.Width;
        ScreenHeight = options.Height;
    }

    public void SetFullScreen(bool fullScreen) => IsFullScreen = fullScreen;
    public void PollInput(InputState input) { }
    public void DrawFrame(Runtime runtime) => FramesDrawn++;
    public void BeginGui() { }
    public void EndGui() { }
    public void EndFrame() { }

    public bool SaveScreenshot(string path)
    {
        Log.Warning($"No screenshot in a headless run: '{path}' not written");
        return false;
    }

    public void Dispose() { }
}
