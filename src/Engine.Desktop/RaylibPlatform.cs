using System.Numerics;
using System.Text;
using Raylib_cs;
using Zephyrine.Engine.UI;
using RlColor = Raylib_cs.Color;
using RlGamepadAxis = Raylib_cs.GamepadAxis;
using RlGamepadButton = Raylib_cs.GamepadButton;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// The desktop backend: a raylib window, the world drawn with lit meshes, blob shadows and
/// particles, labels and screen texts in one merged Latin + CJK font, the UI canvases, keyboard,
/// mouse, touch and gamepad.
/// A frame is built in a render texture the size of the window and copied to the screen, so
/// the last frame shown can be saved as a screenshot.
/// </summary>
public sealed unsafe class RaylibPlatform : IPlatform, IClipboardPlatform
{
    /// <summary>Stick and trigger values closer to rest than this read as zero.</summary>
    public const float DeadZone = 0.15f;

    private static readonly Color DefaultBackground = new(0.53f, 0.75f, 0.86f);

    private readonly bool _drawThroughTexture;
    private readonly SceneRenderer _scene = new();
    private readonly FontLibrary _fonts = new();
    private readonly TextRenderer _text;
    private readonly TextPass _textPass;
    private readonly int[] _touchIds = new int[InputState.MaxTouches];
    private readonly Vector2[] _touchPositions = new Vector2[InputState.MaxTouches];
    private readonly int[] _newTouchIds = new int[InputState.MaxTouches];
    private readonly Vector2[] _newTouchPositions = new Vector2[InputState.MaxTouches];
    private int _touchCount;
    private RenderTexture2D _target;
    private RenderTexture2D _world;
    // Frames the kept world image has been shown for since it was drawn (-1: none kept).
    private int _worldShown = -1;
    /// <summary>Out of focus, the world is drawn on one frame in this many; the others show it again.</summary>
    private const int UnfocusedWorldEvery = 3;
    private bool _open;
    private bool _disposed;
    private RaylibAudio? _audio;
    private X11PressWatcher? _presses;
    private ImGuiBackend? _gui;

    /// <summary>The sound device, once the window is open (silent when the machine has no sound card).</summary>
    public RaylibAudio? Audio => _audio;
    private bool _drawing;
    private bool _hasFrame;
    private readonly FramePacer _pacer = new();
    private int _drawErrors;

    /// <param name="drawThroughTexture">
    /// True builds each frame in a render texture and copies it to the window, which makes
    /// <see cref="SaveScreenshot"/> possible; false (the default, for players) draws straight to the
    /// window and saves that full-window copy every frame. The pictures are the same.
    /// </param>
    public RaylibPlatform(bool drawThroughTexture = false)
    {
        _drawThroughTexture = drawThroughTexture;
        _text = _fonts.Default;
        _textPass = new TextPass(_text);
        ScreenLayers.Add(Ui);
    }

    public string Name => "raylib";
    public bool IsHeadless => false;
    public bool Draws => true;
    private bool _minimised;
    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;
    public bool IsFullScreen => _open && (Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode));
    public bool HasFocus => _open && Raylib.IsWindowFocused();
    public bool CloseRequested => _disposed || (_open && Raylib.WindowShouldClose());

    /// <summary>The default merged font, for anything else that draws text (the UI canvases).</summary>
    public TextRenderer Text => _text;

    /// <summary>The fonts UI texts may name; the default is <see cref="Text"/>.</summary>
    public FontLibrary Fonts => _fonts;

    /// <summary>Drawn after the screen texts, before the GUI pass: the seam for the UI canvases.</summary>
    public List<IScreenLayer> ScreenLayers { get; } = new();

    /// <summary>The UI canvases, the first screen layer (registered by default).</summary>
    public UiLayer Ui { get; } = new();

    /// <summary>Shapes, shadows and labels of the last frame (diagnostics).</summary>
    public int ShapesDrawn => _scene.ShapesDrawn;
    public int ShadowsDrawn => _scene.ShadowsDrawn;
    public int ParticlesDrawn => _scene.ParticlesDrawn;
    public int LabelsDrawn => _textPass.LabelsDrawn;

    public void Initialize(PlatformOptions options)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(RaylibPlatform));
        if (_open) throw new InvalidOperationException("The window is already open");
        // No multisampling: frames built in a render texture are single-sampled, and the window
        // shows the same picture either way.
        var flags = (ConfigFlags)0;
        if (options.Resizable) flags |= ConfigFlags.ResizableWindow;
        NativeHeap.KeepFreedMemory();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        int width = options.Placement?.Width ?? options.Width, height = options.Placement?.Height ?? options.Height;
        Raylib.InitWindow(Math.Max(1, width), Math.Max(1, height), options.Title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display?)");
        _open = true;
        try
        {
            SetWindowIcon(options.IconPath);
            // Escape belongs to the game (back, close a panel), not to quitting.
            Raylib.SetExitKey(KeyboardKey.Null);
            Raylib.SetWindowMinSize(320, 180);
            // raylib's own pacing waits a period after each frame, and its overshoots add up (about
            // 59.4 frames a second for 60); frames are paced by deadlines instead (EndFrame), and raylib never waits.
            Raylib.SetTargetFPS(0);
            if (options.Placement is WindowPlacement placement) Restore(placement);
            ReadScreenSize();
            _scene.Load();
            var resources = string.IsNullOrEmpty(options.ResourcesPath) ? Resources.RootPath : options.ResourcesPath;
            _fonts.Load(Path.Combine(resources, "Fonts"), resources);
            // Layouts made while the scene loads already break lines where the drawn letters end.
            InstallTextMeasurer();
            if (_drawThroughTexture) EnsureTarget();
            _audio = RaylibAudio.Open(Runtime.Current);
            // Only X11 loses presses shorter than a frame this way; elsewhere the polled state is all there is.
            _presses = OperatingSystem.IsLinux() ? X11PressWatcher.TryOpen() : null;
            _gui = new ImGuiBackend(Path.Combine(resources, "Fonts"));
            Application.UrlOpener = OpenWithDesktop;
            Application.GraphicsDriver = GlDriver.Describe();
            Runtime.Current.GuiBackend = _gui;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    private int _measuredAtlas = -1;

    /// <summary>
    /// Makes UI layout measure with this window's font, and tells it when the atlas gained letters
    /// (texts measured before may have used a stand-in width for them).
    /// </summary>
    internal void InstallTextMeasurer()
    {
        if (TextLayout.Measurer is not RaylibTextMeasurer measurer || measurer.Renderer != _text)
        {
            TextLayout.Measurer = new RaylibTextMeasurer(_text);
            _measuredAtlas = _fonts.AtlasRebuilds;
        }
        else if (_measuredAtlas != _fonts.AtlasRebuilds)
        {
            _measuredAtlas = _fonts.AtlasRebuilds;
            TextLayout.MeasurementsChanged();
        }
    }

    /// <summary>The system clipboard through the window (GLFW); before the window is open there is none.</summary>
    public string? GetClipboardText() => _open ? Raylib.GetClipboardText_() : null;

    public bool SetClipboardText(string text)
    {
        if (!_open) return false;
        Raylib.SetClipboardText(text);
        return true;
    }

    public void SetFullScreen(bool fullScreen)
    {
        if (!_open || fullScreen == IsFullScreen) return;
        // Borderless full screen keeps the desktop resolution; raylib remembers the window size to go back to.
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        else Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Keys, mouse (pixels, origin top left; buttons 0 left, 1 right, 2 middle), wheel, typed
    /// characters, gamepad 0 (sticks with up and right positive, triggers 0..1) and real touches.
    /// F11 toggles full screen.
    /// </summary>
    public void PollInput(InputState input)
    {
        if (!_open) return;
        ReadScreenSize();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) SetFullScreen(!IsFullScreen);

        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            var rk = KeyMap.ToRaylib(key);
            input.SetKey(key, rk != KeyboardKey.Null && Raylib.IsKeyDown(rk));
        }

        input.MousePosition = Raylib.GetMousePosition();
        input.SetMouseButton(0, Raylib.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, Raylib.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        input.MouseWheel = Raylib.GetMouseWheelMove();
        LatchShortPresses(input);

        Span<char> utf16 = stackalloc char[2];
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x20 || c is >= 0x7F and < 0xA0 || !Rune.IsValid(c)) continue;
            int n = new Rune(c).EncodeToUtf16(utf16);
            for (int i = 0; i < n; i++) input.AddTypedCharacter(utf16[i]);
        }

        ReadGamepad(input);
        ReadTouches(input);
    }

    /// <summary>
    /// Presses that came and went since the last poll: raylib queues key presses, and the X11
    /// watcher hears mouse presses, so a quick tap still gives one frame down.
    /// </summary>
    private void LatchShortPresses(InputState input)
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib((KeyboardKey)k);
            if (key != Key.None) input.LatchKeyPress(key);
        }
        _presses?.Drain(Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen(), input);
    }

    /// <summary>The raylib button behind each engine button, in the engine's order.</summary>
    private static readonly RlGamepadButton[] PadButtons =
    {
        RlGamepadButton.RightFaceDown, RlGamepadButton.RightFaceRight, RlGamepadButton.RightFaceLeft, RlGamepadButton.RightFaceUp,
        RlGamepadButton.LeftFaceUp, RlGamepadButton.LeftFaceDown, RlGamepadButton.LeftFaceLeft, RlGamepadButton.LeftFaceRight,
        RlGamepadButton.LeftTrigger1, RlGamepadButton.RightTrigger1, RlGamepadButton.MiddleLeft, RlGamepadButton.MiddleRight,
        RlGamepadButton.LeftThumb, RlGamepadButton.RightThumb,
    };

    private static void ReadGamepad(InputState input)
    {
        bool connected = Raylib.IsGamepadAvailable(0);
        input.GamepadConnected = connected;
        if (!connected)
        {
            for (int a = 0; a < (int)GamepadAxis.Count; a++) input.SetAxis((GamepadAxis)a, 0f);
            for (int b = 0; b < (int)GamepadButton.Count; b++) input.SetButton((GamepadButton)b, false);
            return;
        }
        for (int b = 0; b < (int)GamepadButton.Count; b++)
            input.SetButton((GamepadButton)b, Raylib.IsGamepadButtonDown(0, PadButtons[b]));
        input.SetAxis(GamepadAxis.LeftX, RlMath.ApplyDeadZone(Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.LeftX), DeadZone));
        input.SetAxis(GamepadAxis.LeftY, -RlMath.ApplyDeadZone(Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.LeftY), DeadZone));
        input.SetAxis(GamepadAxis.RightX, RlMath.ApplyDeadZone(Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.RightX), DeadZone));
        input.SetAxis(GamepadAxis.RightY, -RlMath.ApplyDeadZone(Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.RightY), DeadZone));
        input.SetAxis(GamepadAxis.LeftTrigger, RlMath.TriggerValue(Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.LeftTrigger), DeadZone));
        input.SetAxis(GamepadAxis.RightTrigger, RlMath.TriggerValue(Raylib.GetGamepadAxisMovement(0, RlGamepadAxis.RightTrigger), DeadZone));
    }

    /// <summary>Fingers on a touch screen, with phases from comparing with the last frame; lifted fingers report Ended once.</summary>
    private void ReadTouches(InputState input)
    {
        int count = Math.Clamp(Raylib.GetTouchPointCount(), 0, InputState.MaxTouches);
        int written = 0;
        for (int i = 0; i < count; i++)
        {
            int id = Raylib.GetTouchPointId(i);
            var position = Raylib.GetTouchPosition(i);
            int previous = Array.IndexOf(_touchIds, id, 0, _touchCount);
            var delta = previous < 0 ? Vector2.Zero : position - _touchPositions[previous];
            var phase = previous < 0 ? TouchPhase.Began : delta.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
            input.SetTouch(written++, new Touch { FingerId = id, Position = position, DeltaPosition = delta, Phase = phase });
            _newTouchIds[i] = id;
            _newTouchPositions[i] = position;
        }
        for (int j = 0; j < _touchCount && written < InputState.MaxTouches; j++)
        {
            if (Array.IndexOf(_newTouchIds, _touchIds[j], 0, count) >= 0) continue;
            input.SetTouch(written++, new Touch { FingerId = _touchIds[j], Position = _touchPositions[j], Phase = TouchPhase.Ended });
        }
        Array.Copy(_newTouchIds, _touchIds, count);
        Array.Copy(_newTouchPositions, _touchPositions, count);
        _touchCount = count;
        // With no finger down the engine turns the mouse into touch 0.
        input.RealTouchCount = written;
    }

    /// <summary>Clears with the camera's background, draws the 3D pass, the world labels, the screen texts and the screen layers (the UI first).</summary>
    public void DrawFrame(Runtime runtime)
    {
        if (!_open) return;
        // Minimised: nobody sees the frame, so none is drawn (the last one stays for screenshots).
        _minimised = Raylib.IsWindowMinimized();
        if (_minimised) return;
        ReadScreenSize();
        BeginFrameTarget();
        var registry = runtime.Rendering;
        var camera = registry.MainCamera;
        var background = camera?.BackgroundColor ?? DefaultBackground;
        int width = ScreenWidth, height = ScreenHeight;
        GlSubmit.InParts = HasFocus;
        try
        {
            _fonts.BeginFrame();
            DrawWorld(registry, camera, background, width, height);
            _textPass.Draw(registry, camera, width, height);
            for (int i = 0; i < ScreenLayers.Count; i++) ScreenLayers[i].Draw(runtime, this);
        }
        catch (Exception e)
        {
            _drawErrors++;
            if (_drawErrors == 1 || _drawErrors % 600 == 0) Log.Exception(e, $"Drawing the frame failed ({_drawErrors} times so far)");
        }
    }

    /// <summary>
    /// Clears and draws the 3D pass, or, out of focus, shows the world image drawn a frame or two
    /// before: a window in the background keeps its 30 frames a second of labels and UI, its world
    /// moves 10 times a second, and the software rasteriser, which costs most of the machine's
    /// time, works a third as much.
    /// </summary>
    private void DrawWorld(RenderRegistry registry, Camera? camera, Color background, int width, int height)
    {
        bool keep = camera != null && !HasFocus;
        if (keep && _worldShown >= 0 && _worldShown < UnfocusedWorldEvery - 1
            && _world.Texture.Width == width && _world.Texture.Height == height)
        {
            CopyFramebuffer(_world.Id, FrameBuffer, width, height);
            _worldShown++;
            return;
        }
        Raylib.ClearBackground(RlMath.ToRaylib(background with { A = 1f }));
        _worldShown = -1;
        if (camera == null) return;
        _scene.Draw(registry, camera, width, height);
        if (!keep) return;
        if (_world.Id == 0 || _world.Texture.Width != width || _world.Texture.Height != height)
        {
            if (_world.Id != 0) Raylib.UnloadRenderTexture(_world);
            _world = Raylib.LoadRenderTexture(width, height);
        }
        CopyFramebuffer(FrameBuffer, _world.Id, width, height);
        _worldShown = 0;
    }

    /// <summary>Copies one frame buffer's colour to another of the same size, then goes on drawing into the frame.</summary>
    private void CopyFramebuffer(uint from, uint to, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Rlgl.BindFramebuffer(DrawFramebuffer, to);
        NativeBlit(0, 0, width, height, 0, 0, width, height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, FrameBuffer);
    }

    /// <summary>The frame buffer the frame is drawn into: the render texture's, or the window's (0).</summary>
    private uint FrameBuffer => _drawThroughTexture ? _target.Id : 0;

    /// <summary>The program that opens a link with the desktop's choice of application on this system.</summary>
    internal static string DesktopOpener => OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";

    /// <summary>Shows a PNG as the window's icon (where the system draws one; macOS takes the bundle's).</summary>
    private static void SetWindowIcon(string path)
    {
        if (string.IsNullOrEmpty(path)) return;
        if (!File.Exists(path))
        {
            Log.Warning($"No window icon: '{path}' is missing");
            return;
        }
        var image = Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Log.Warning($"No window icon: '{path}' is not a PNG raylib can read");
            return;
        }
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(image);
        }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>The desktop's opener, given the link as one argument (no shell reads it).</summary>
    private static void OpenWithDesktop(string url)
    {
        var start = new System.Diagnostics.ProcessStartInfo(DesktopOpener) { UseShellExecute = false };
        start.ArgumentList.Add(url);
        using var process = System.Diagnostics.Process.Start(start);
    }

    public void BeginGui() { }

    public void EndGui() { }

    /// <summary>Finishes the frame, shows it and waits for the target frame rate.</summary>
    public void EndFrame()
    {
        if (!_open) return;
        bool focused = HasFocus;
        int fps = IdleFrameRate.For(Application.TargetFrameRate, focused, _minimised);
        bool spin = focused && !_minimised;
        if (_minimised)
        {
            // No frame to show; the window's events (restore, close, keys) still come in.
            Raylib.PollInputEvents();
            _pacer.Wait(fps, spin);
            return;
        }
        if (_drawThroughTexture)
        {
            if (_drawing)
            {
                Raylib.EndTextureMode();
                _drawing = false;
                _hasFrame = true;
            }
            Raylib.BeginDrawing();
            // The copy covers the whole window; only a window with no frame yet needs clearing.
            if (_hasFrame) BlitTarget();
            else Raylib.ClearBackground(new RlColor((byte)0, (byte)0, (byte)0, (byte)255));
            Raylib.EndDrawing();
        }
        else
        {
            if (!_drawing) Raylib.BeginDrawing();
            _drawing = false;
            Raylib.EndDrawing();
        }
        _pacer.Wait(fps, spin);
    }

    public bool SaveScreenshot(string path) => SaveFrame(path, "Screenshot", 0);

    /// <summary>
    /// Saves the middle square of the last frame scaled to <paramref name="size"/> pixels a side, its
    /// corners rounded off into transparency: the game's icon. False (logged) when nothing could be saved.
    /// </summary>
    public bool SaveIcon(string path, int size) => SaveFrame(path, "Icon", Math.Max(1, size));

    private bool SaveFrame(string path, string what, int iconSize)
    {
        if (!_drawThroughTexture)
        {
            Log.Warning($"Frames go straight to the window, so none is kept: {what.ToLowerInvariant()} '{path}' not written");
            return false;
        }
        if (!_open || !_hasFrame || _target.Id == 0)
        {
            Log.Warning($"No frame has been drawn yet: {what.ToLowerInvariant()} '{path}' not written");
            return false;
        }
        var image = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            // Render textures read back bottom row first.
            Raylib.ImageFlipVertical(ref image);
            if (iconSize > 0)
            {
                int side = Math.Min(image.Width, image.Height);
                Raylib.ImageCrop(ref image, new Rectangle((image.Width - side) / 2, (image.Height - side) / 2, side, side));
                Raylib.ImageResize(ref image, iconSize, iconSize);
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                IconShape.RoundCorners(new Span<byte>(image.Data, iconSize * iconSize * 4), iconSize);
            }
            else Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            int size = 0;
            byte* png;
            fixed (byte* ext = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)ext, &size);
            if (png == null || size <= 0)
            {
                Log.Warning($"{what} '{path}' could not be encoded");
                return false;
            }
            try
            {
                var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                File.WriteAllBytes(path, new ReadOnlySpan<byte>(png, size).ToArray());
            }
            finally { Raylib.MemFree(png); }
            Log.Info($"{what} saved to '{path}' ({image.Width}x{image.Height})");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Warning($"{what} '{path}' could not be written: {e.Message}");
            return false;
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _presses?.Dispose();
        _presses = null;
        _disposed = true;
        if (!_open) return;
        if (_drawing)
        {
            if (_drawThroughTexture) Raylib.EndTextureMode();
            else Raylib.EndDrawing();
            _drawing = false;
        }
        _fonts.Dispose();
        _gui?.Dispose();
        _gui = null;
        _scene.Dispose();
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        if (_world.Id != 0) Raylib.UnloadRenderTexture(_world);
        _target = _world = default;
        _worldShown = -1;
        _hasFrame = false;
        _audio?.Dispose();
        _audio = null;
        Raylib.CloseWindow();
        _open = false;
    }

    private void BeginFrameTarget()
    {
        if (_drawing) return;
        if (_drawThroughTexture)
        {
            EnsureTarget();
            Raylib.BeginTextureMode(_target);
        }
        else Raylib.BeginDrawing();
        _drawing = true;
    }

    private void EnsureTarget()
    {
        int width = Math.Max(1, ScreenWidth), height = Math.Max(1, ScreenHeight);
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        _hasFrame = false;
    }

    /// <summary>Copies the frame to the window as it is (no blending, so the window shows exactly what a screenshot saves).</summary>
    private void BlitTarget()
    {
        var texture = _target.Texture;
        Rlgl.DrawRenderBatchActive();
        // A framebuffer copy: no shading, and the rows already face the window's way.
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        NativeBlit(0, 0, texture.Width, texture.Height, 0, 0, texture.Width, texture.Height, ColorBufferBit);
        Rlgl.BindFramebuffer(ReadFramebuffer, 0);
    }

    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBufferBit = 0x4000;

    // The binding's own wrapper lost the arguments the native call takes.
    [System.Runtime.InteropServices.DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    private static extern void NativeBlit(int srcX, int srcY, int srcWidth, int srcHeight,
        int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);

    private void ReadScreenSize()
    {
        ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
        // Outside full screen the window's place is kept, so full screen at closing still stores the window to go back to.
        if (!IsFullScreen && !_minimised)
        {
            var at = Raylib.GetWindowPosition();
            _windowed = new WindowPlacement((int)at.X, (int)at.Y, ScreenWidth, ScreenHeight, false);
        }
    }

    private WindowPlacement _windowed = new(0, 0, 1280, 720, false);

    public WindowPlacement? Placement => _open ? _windowed with { FullScreen = IsFullScreen } : null;

    /// <summary>Moves the open window to a stored placement, onto the monitors there are now.</summary>
    private void Restore(WindowPlacement stored)
    {
        int count = Raylib.GetMonitorCount();
        var monitors = new List<Rect>(count);
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            monitors.Add(new Rect(at.X, at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var placement = stored.ClampTo(monitors);
        if (placement.Width != Raylib.GetScreenWidth() || placement.Height != Raylib.GetScreenHeight())
            Raylib.SetWindowSize(placement.Width, placement.Height);
        Raylib.SetWindowPosition(placement.X, placement.Y);
        _windowed = placement with { FullScreen = false };
        if (placement != stored) Log.Info($"The stored window {stored.ToText()} is moved onto the monitors there are now: {placement.ToText()}");
        if (placement.FullScreen) SetFullScreen(true);
    }
}
