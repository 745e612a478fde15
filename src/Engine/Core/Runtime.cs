using System.Diagnostics;
using Zephyrine.Engine.Storage;

namespace Zephyrine.Engine;

/// <summary>Where in the frame an engine system (physics, tweens, ...) runs.</summary>
public enum FramePhase
{
    /// <summary>Right after input is read, before any component runs (pointer events of the UI).</summary>
    AfterInput,
    /// <summary>Inside each fixed step, after the components' FixedUpdate (physics, then triggers).</summary>
    FixedStep,
    /// <summary>After the update pass and the routines (tweens).</summary>
    AfterRoutines,
    /// <summary>After late update, just before drawing (UI layout).</summary>
    BeforeDraw,
}

public interface IFrameSystem
{
    void Run();
}

public sealed record RuntimeOptions
{
    /// <summary>Folder of the save database and other per-install files.</summary>
    public required string DataPath { get; init; }
    public IPlatform? Platform { get; init; }
    /// <summary>Keep the preferences in memory only (tests that do not care about disk).</summary>
    public bool InMemoryPrefs { get; init; }
    public PlatformOptions PlatformOptions { get; init; } = new();
    /// <summary>
    /// Gives the window the placement stored when the game last closed (unless the options name
    /// one), and stores the window's placement when this runtime closes.
    /// </summary>
    public bool RememberWindow { get; init; }
}

/// <summary>Timing and allocation of the last frame, for the run report.</summary>
public readonly record struct FrameStats(double SimulationMs, long AllocatedBytes, int FixedSteps);

/// <summary>
/// The one game runtime of the process: the world, the clock, input, the store and the backend,
/// and the frame loop that drives them. Static facades (<see cref="Time"/>, <see cref="Input"/>,
/// <see cref="Prefs"/>, <see cref="Scenes"/>) resolve to <see cref="Current"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    private static Runtime? _current;
    private static readonly List<(Action Reset, bool Permanent)> StaticResets = new();
    private readonly List<IFrameSystem>[] _systems = { new(), new(), new(), new() };
    private double _fixedAccumulator;
    private bool _disposed;

    private Runtime(RuntimeOptions options)
    {
        DataPath = options.DataPath;
        // The data folder holds the save, the login token and the settings: its owner's only, also when an earlier
        // version left it open to others.
        OwnerOnly.CreateFolder(DataPath);
        if (OwnerOnly.Mend(DataPath) | OwnerOnly.Mend(Path.Combine(DataPath, Application.DeviceIdFileName)))
            Log.Info($"The data folder {DataPath} is now readable by its owner only.");
        Platform = options.Platform ?? new HeadlessPlatform();
        World = new World();
        Routines = new RoutineScheduler();
        Rendering = new RenderRegistry();
        InputState = new InputState();
        Prefs = options.InMemoryPrefs ? PrefsStore.InMemory() : PrefsStore.Open(DataPath);
        Physics = new PhysicsWorld();
        Navigation = new NavigationWorld();
        Tweens = new TweenRunner();
        UI = new UI.UISystem();
        AddSystem(FramePhase.FixedStep, Physics);
        AddSystem(FramePhase.AfterRoutines, Tweens);
        AddSystem(FramePhase.AfterInput, UI.Events);
        AddSystem(FramePhase.AfterInput, UI.Focus);
        // World labels and pins are placed first: the UI is then laid out with them where they go.
        AddSystem(FramePhase.BeforeDraw, Rendering.Labels);
        AddSystem(FramePhase.BeforeDraw, UI.Layout);
    }

    public static Runtime Current => _current ?? throw new InvalidOperationException("No runtime is running: call Runtime.Start first");
    public static bool HasCurrent => _current != null;

    public string DataPath { get; }
    public IPlatform Platform { get; }
    public World World { get; }
    public RoutineScheduler Routines { get; }
    public RenderRegistry Rendering { get; }
    public InputState InputState { get; }
    public PrefsStore Prefs { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public TweenRunner Tweens { get; }
    public UI.UISystem UI { get; }

    /// <summary>
    /// The immediate-mode GUI of the developer tools: the desktop backend sets its own when the
    /// window opens; until then (and headless) a GUI that lays out and records without drawing.
    /// </summary>
    public IGuiBackend GuiBackend
    {
        get => _gui;
        set => _gui = value ?? new RecordingGui();
    }
    private IGuiBackend _gui = new RecordingGui();

    /// <summary>
    /// The sound device sources play through: the backend sets its own when it opens one; until
    /// then (and in headless runs) a silent device that accepts every call and keeps clip time.
    /// </summary>
    public IAudioDevice Audio
    {
        get => _audio;
        set => _audio = value ?? new NullAudioDevice();
    }
    private IAudioDevice _audio = new NullAudioDevice();

    public List<IInputSource> InputSources { get; } = new();
    /// <summary>Set by a window close, <see cref="RequestQuit"/> (from any thread, e.g. a signal) or <see cref="Dispose"/>.</summary>
    public bool QuitRequested => _quitRequested;
    private volatile bool _quitRequested;
    public bool Focused { get; private set; } = true;
    public bool Paused { get; private set; }
    public FrameStats LastFrame { get; private set; }

    /// <summary>Where the frames' time has gone, part by part.</summary>
    public FrameTimes Times { get; } = new();

    /// <summary>A session recorder or player sitting in the frame loop (<see cref="IFrameTap"/>); null, none.</summary>
    public IFrameTap? Tap { get; set; }

    internal Dictionary<string, Action<Scene>> SceneBuilders { get; } = new(StringComparer.Ordinal);
    /// <summary>Scenes whose asynchronous load takes at least this long (seconds of real time).</summary>
    internal Dictionary<string, float> SceneLoadSeconds { get; } = new(StringComparer.Ordinal);
    internal List<SceneLoadOperation> PendingLoads { get; } = new();

    /// <summary>Raised at the start of every frame, before anything else (report sampling, tools).</summary>
    public event Action? FrameStarted;

    /// <summary>Creates the runtime of the process and makes it current.</summary>
    public static Runtime Start(RuntimeOptions options)
    {
        if (_current != null) throw new InvalidOperationException("A runtime is already running; call Runtime.Reset first");
        MainThread.Reset();
        _current = new Runtime(options);
        var platformOptions = options.PlatformOptions;
        if (options.RememberWindow && platformOptions.Placement == null && _current.StoredPlacement() is WindowPlacement stored)
            platformOptions = platformOptions with { Placement = stored };
        _current._rememberWindow = options.RememberWindow;
        _current.Platform.Initialize(platformOptions);
        return _current;
    }

    /// <summary>Registers a clear-up of a static cache, run by the next <see cref="Reset"/> only (singletons, lookups).</summary>
    public static void RegisterStaticReset(Action reset)
    {
        lock (StaticResets) StaticResets.Add((reset, false));
    }

    /// <summary>
    /// Registers a clear-up run by every <see cref="Reset"/> for the rest of the process. Call it
    /// from the static constructor of the class whose statics it clears: it is then in place before
    /// any of them changes, and the class needs no flag to register again after each reset.
    /// </summary>
    public static void RegisterPermanentStaticReset(Action reset)
    {
        lock (StaticResets) StaticResets.Add((reset, true));
    }

    /// <summary>Shuts the current runtime down and clears every static cache and singleton, so a test starts clean.</summary>
    public static void Reset()
    {
        _current?.Dispose();
        _current = null;
        Action[] resets;
        lock (StaticResets)
        {
            resets = StaticResets.Select(r => r.Reset).ToArray();
            StaticResets.RemoveAll(r => !r.Permanent);
        }
        foreach (var reset in resets)
        {
            try { reset(); }
            catch (Exception e) { Log.Exception(e, "Static reset failed"); }
        }
        Time.Reset();
        Clock.Reset();
        Rand.Reset();
        Resources.Reset();
        Scenes.Reset();
        Application.Reset();
        Clipboard.Reset();
        Screen.Reset();
        MainThread.Reset();
        Log.Reset();
    }

    public void AddSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Add(system);
    public void RemoveSystem(FramePhase phase, IFrameSystem system) => _systems[(int)phase].Remove(system);

    /// <summary>Runs one frame that lasted <paramref name="unscaledDeltaTime"/> seconds.</summary>
    public void Step(float unscaledDeltaTime)
    {
        if (_disposed) throw new ObjectDisposedException(nameof(Runtime));
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        // The simulation's time is read at its start and end; the parts between are timed on one
        // frame in PartSampling (every frame while components are profiled), which is plenty for
        // their means and spares most frames the clock reads.
        long simStarted = Stopwatch.GetTimestamp();
        _timeParts = Times.ByComponent || Time.FrameCountValue % PartSampling == 0;

        var tap = Tap;
        if (tap != null) unscaledDeltaTime = tap.FrameDelta(unscaledDeltaTime);
        float dt = Math.Clamp(unscaledDeltaTime, 0f, Time.MaximumDeltaTime);
        Time.FrameCountValue++;
        Time.UnscaledDeltaTimeValue = dt;
        Time.UnscaledTimeValue += dt;
        Time.DeltaTimeValue = dt * Time.TimeScale;
        Time.TimeValue += Time.DeltaTimeValue;

        FrameStarted?.Invoke();
        long mark = simStarted;
        if (Times.ByComponent) _lapBytes = allocatedBefore;
        MainThread.Drain();
        Scenes.ProcessPendingLoads(this);
        PollInput(dt);
        UpdateFocus();
        World.RunStarts();
        RunSystems(FramePhase.AfterInput);
        mark = Lap(FramePart.Input, mark);

        int fixedSteps = RunFixedSteps();
        mark = Lap(FramePart.Physics, mark);

        World.RunStarts();
        bool drawing = Platform.Draws;
        World.RunUpdate(drawing);
        mark = Lap(FramePart.Update, mark);
        Routines.RunFramePass();
        RunSystems(FramePhase.AfterRoutines);
        mark = Lap(FramePart.Routines, mark);
        World.RunLateUpdate(drawing);
        World.ProcessDestroys();
        mark = Lap(FramePart.LateUpdate, mark);
        RunSystems(FramePhase.BeforeDraw);
        long simTicks = (_timeParts ? Lap(FramePart.Layout, mark) : Stopwatch.GetTimestamp()) - simStarted;

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Platform.DrawFrame(this);
        Rendering.DebugLines.Clear();
        allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long guiStarted = Stopwatch.GetTimestamp();
        mark = guiStarted;
        if (Times.ByComponent) _lapBytes = allocatedBefore;

        Platform.BeginGui();
        _gui.BeginPass(Platform.ScreenWidth, Platform.ScreenHeight, dt);
        try { World.RunGui(); }
        finally
        {
            _gui.EndPass();
            // A text field that has the keyboard now keeps the keys of the next frame from the game.
            InputState.KeyboardCaptured = tap != null ? tap.KeyboardCaptured(_gui.WantsKeyboard) : _gui.WantsKeyboard;
        }
        Platform.EndGui();
        Routines.RunEndOfFramePass();
        World.ProcessDestroys();
        tap?.FrameEnded();
        simTicks += (_timeParts ? Lap(FramePart.Gui, mark) : Stopwatch.GetTimestamp()) - guiStarted;
        Times.EndFrame(_timeParts);

        double simMs = simTicks * 1000.0 / Stopwatch.Frequency;
        allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        Platform.EndFrame();
        LastFrame = new FrameStats(simMs, allocated, fixedSteps);
        if (Platform.CloseRequested) _quitRequested = true;
    }

    private long Lap(FramePart part, long since)
    {
        if (!_timeParts) return since;
        long now = Stopwatch.GetTimestamp();
        Times.Add(part, now - since);
        if (Times.ByComponent)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            Times.AddBytes(part, allocated - _lapBytes);
            _lapBytes = allocated;
        }
        return now;
    }

    /// <summary>The thread's allocation count at the last lap, for the parts' bytes with <see cref="FrameTimes.ByComponent"/>.</summary>
    private long _lapBytes;

    /// <summary>One frame in this many has its parts timed.</summary>
    private const int PartSampling = 8;

    /// <summary>Whether this frame's parts are timed.</summary>
    private bool _timeParts;

    private int RunFixedSteps()
    {
        _fixedAccumulator += Time.DeltaTimeValue;
        int steps = 0;
        float fixedDt = Time.FixedDeltaTime;
        while (_fixedAccumulator >= fixedDt - 1e-6 && fixedDt > 0)
        {
            _fixedAccumulator -= fixedDt;
            Time.FixedTimeValue += fixedDt;
            Time.InFixedStepValue = true;
            try
            {
                World.RunFixedUpdate();
                RunSystems(FramePhase.FixedStep);
                Routines.RunFixedPass();
            }
            finally { Time.InFixedStepValue = false; }
            steps++;
        }
        return steps;
    }

    private void RunSystems(FramePhase phase)
    {
        var list = _systems[(int)phase];
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].Run(); }
            catch (Exception e) { Log.Exception(e, $"{list[i].GetType().Name} failed"); }
        }
    }

    private void PollInput(float dt)
    {
        InputState.BeginFrame();
        var tap = Tap;
        if (tap == null || tap.ReadsBackendInput)
        {
            try { Platform.PollInput(InputState); }
            catch (Exception e) { Log.Exception(e, "Reading input failed"); }
        }
        tap?.BackendInput(InputState);
        for (int i = 0; i < InputSources.Count; i++)
        {
            try { InputSources[i].Apply(InputState, dt); }
            catch (Exception e) { Log.Exception(e, $"Input source {InputSources[i].GetType().Name} failed"); }
        }
        InputState.EndFrame();
    }

    private void UpdateFocus()
    {
        bool focused = Tap is { } tap ? tap.Focus(Platform.HasFocus) : Platform.HasFocus;
        if (focused == Focused) return;
        SetFocus(focused);
    }

    /// <summary>Sends the focus and pause notices; losing focus pauses, as leaving the app does on a phone.</summary>
    public void SetFocus(bool focused)
    {
        Focused = focused;
        World.BroadcastFocus(focused);
        SetPaused(!focused);
    }

    public void SetPaused(bool paused)
    {
        if (Paused == paused) return;
        Paused = paused;
        World.BroadcastPause(paused);
        if (paused) Prefs.Flush();
    }

    public void RequestQuit() => _quitRequested = true;

    private bool _rememberWindow;

    private WindowPlacement? StoredPlacement()
    {
        if (!Prefs.HasKey(WindowPlacement.PrefsKey)) return null;
        var text = Prefs.GetString(WindowPlacement.PrefsKey, "");
        if (WindowPlacement.TryParse(text, out var placement)) return placement;
        Log.Error($"The stored window placement '{text}' is not \"x,y,width,height,fullscreen\"; the window opens at its default size");
        return null;
    }

    /// <summary>Sends the quit notices, stores the window's placement, flushes the store and closes the backend.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _quitRequested = true;
        try { World.BroadcastQuit(); }
        catch (Exception e) { Log.Exception(e, "Quit notices failed"); }
        Routines.StopEverything();
        try
        {
            if (_rememberWindow && Platform.Placement is WindowPlacement placement) Prefs.SetString(WindowPlacement.PrefsKey, placement.ToText());
        }
        catch (Exception e) { Log.Exception(e, "Storing the window's placement failed"); }
        try { Prefs.Dispose(); }
        catch (Exception e) { Log.Exception(e, "Closing the preferences store failed"); }
        try { Platform.Dispose(); }
        catch (Exception e) { Log.Exception(e, "Closing the backend failed"); }
        if (_current == this) _current = null;
    }
}
