namespace Zephyrine.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>
/// Scene loading by name. A scene is a builder registered in code (it may read its layout
/// from data). Loads run at the start of a frame: single mode unloads every loaded scene
/// except the persistent one; an asynchronous load reports progress and may hold back its
/// activation at 0.9 until allowed.
/// </summary>
public static class Scenes
{
    private static World World => Runtime.Current.World;

    /// <summary>Raised after a scene has been activated.</summary>
    public static event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised before a scene's objects are destroyed.</summary>
    public static event Action<Scene>? SceneUnloading;

    /// <summary>
    /// Raised when a scene's builder throws. The half-built scene is dropped and the load fails, so
    /// the scenes that were loaded stay; the game decides whether it can go on without it.
    /// </summary>
    public static event Action<string, Exception>? BuildFailed;

    public static Scene ActiveScene => World.ActiveScene;

    public static void Register(string name, Action<Scene> build) => Runtime.Current.SceneBuilders[name] = build;

    /// <summary>
    /// Registers a scene whose asynchronous load takes at least <paramref name="loadSeconds"/> of
    /// real time, its progress rising evenly to 0.9 meanwhile (a large scene, or a loading page shown
    /// without one). Immediate loads are not slowed.
    /// </summary>
    public static void Register(string name, Action<Scene> build, float loadSeconds)
    {
        Register(name, build);
        if (loadSeconds > 0f) Runtime.Current.SceneLoadSeconds[name] = loadSeconds;
        else Runtime.Current.SceneLoadSeconds.Remove(name);
    }

    public static bool IsRegistered(string name) => Runtime.Current.SceneBuilders.ContainsKey(name);

    public static Scene? GetSceneByName(string name)
    {
        foreach (var s in World.LoadedScenes)
            if (s.Name == name) return s;
        return null;
    }

    /// <summary>Loads a scene; it becomes active at the start of the next frame.</summary>
    public static void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = LoadSceneAsync(name, mode);
        op.Immediate = true;
    }

    public static SceneLoadOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new SceneLoadOperation(name, mode);
        if (!IsRegistered(name))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered");
            op.Fail();
            return op;
        }
        Runtime.Current.PendingLoads.Add(op);
        return op;
    }

    /// <summary>Moves a root object to the persistent scene so it survives single-mode loads.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        var root = obj.Transform;
        while (root.Parent != null) root = root.Parent;
        if (root.SceneObject.Scene == World.PersistentScene) return;
        World.PersistentScene.Add(root.SceneObject);
    }

    /// <summary>Advances pending loads; called by the frame loop at the start of each frame.</summary>
    internal static void ProcessPendingLoads(Runtime runtime)
    {
        var pending = runtime.PendingLoads;
        for (int i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            if (op.IsDone) continue;
            if (op.Scene == null)
            {
                op.Scene = new Scene(op.SceneName);
                try { runtime.SceneBuilders[op.SceneName](op.Scene); }
                catch (Exception e)
                {
                    Log.Exception(e, $"Building scene '{op.SceneName}' failed");
                    op.Fail();
                    try { BuildFailed?.Invoke(op.SceneName, e); }
                    catch (Exception handlerError) { Log.Exception(handlerError, "BuildFailed handler failed"); }
                    continue;
                }
                op.SetProgress(op.Immediate ? 0.9f : 0.5f);
                if (!op.Immediate && runtime.SceneLoadSeconds.TryGetValue(op.SceneName, out float seconds)) op.MinimumSeconds = seconds;
                if (!op.Immediate) { op.SetProgress(op.MinimumSeconds > 0f ? 0f : 0.5f); continue; }
            }
            if (op.MinimumSeconds > 0f && op.Progress < 0.9f)
            {
                op.Elapsed += Time.UnscaledDeltaTime;
                op.SetProgress(MathF.Min(0.9f, 0.9f * op.Elapsed / op.MinimumSeconds));
                continue;
            }
            if (op.Progress < 0.9f) { op.SetProgress(0.9f); continue; }
            if (!op.Immediate && !op.AllowSceneActivation) continue;
            Activate(runtime, op);
        }
        pending.RemoveAll(static op => op.IsDone);
    }

    private static void Activate(Runtime runtime, SceneLoadOperation op)
    {
        var world = runtime.World;
        var scene = op.Scene!;
        runtime.Prefs.Flush();
        if (op.Mode == LoadSceneMode.Single)
        {
            var old = new List<Scene>(world.LoadedScenes);
            foreach (var s in old)
            {
                try { SceneUnloading?.Invoke(s); }
                catch (Exception e) { Log.Exception(e, "SceneUnloading handler failed"); }
                world.UnloadScene(s);
            }
            world.ProcessDestroys();
        }
        world.AddScene(scene);
        scene.IsActivated = true;
        if (op.Mode == LoadSceneMode.Single || world.LoadedScenes.Count == 1) world.ActiveScene = scene;
        var roots = new List<SceneObject>(scene.RootObjects);
        foreach (var root in roots) Lifecycle.Refresh(root);
        op.Complete();
        try { SceneLoaded?.Invoke(scene, op.Mode); }
        catch (Exception e) { Log.Exception(e, "SceneLoaded handler failed"); }
    }

    internal static void Reset()
    {
        SceneLoaded = null;
        SceneUnloading = null;
        BuildFailed = null;
    }
}

/// <summary>A scene load in progress.</summary>
public sealed class SceneLoadOperation : IWaitable
{
    internal SceneLoadOperation(string name, LoadSceneMode mode)
    {
        SceneName = name;
        Mode = mode;
    }

    public string SceneName { get; }
    public LoadSceneMode Mode { get; }
    internal Scene? Scene { get; set; }
    internal bool Immediate { get; set; }
    internal float MinimumSeconds { get; set; }
    internal float Elapsed { get; set; }

    /// <summary>0 to 1; a load held back by <see cref="AllowSceneActivation"/> waits at 0.9.</summary>
    public float Progress { get; private set; }
    public bool IsDone { get; private set; }
    public bool Failed { get; private set; }
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<SceneLoadOperation>? Completed;

    internal void SetProgress(float value) => Progress = value;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }

    internal void Fail()
    {
        Failed = true;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
