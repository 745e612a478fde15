namespace Zephyrine.Engine;

/// <summary>
/// Everything alive in the runtime: the loaded scenes and the lists of components the frame
/// loop calls. Lists are walked by index and compacted after each pass, so components may be
/// added or destroyed from inside any notice.
/// </summary>
public sealed class World
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly List<Scene> _scenes = new();
    private readonly CallList _fixed;
    private readonly CallList _update;
    private readonly CallList _late;
    private readonly CallList _drawUpdate;
    private readonly CallList _drawLate;
    private readonly CallList _gui;
    private readonly CallList _notices;
    private readonly List<Component> _all = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private int _lastCallOrder;

    internal World()
    {
        _fixed = new CallList(this);
        _update = new CallList(this);
        _late = new CallList(this);
        _drawUpdate = new CallList(this);
        _drawLate = new CallList(this);
        _gui = new CallList(this);
        _notices = new CallList(this);
        PersistentScene = new Scene(PersistentSceneName) { IsActivated = true };
        ActiveScene = new Scene("Untitled") { IsActivated = true };
        _scenes.Add(ActiveScene);
    }

    /// <summary>Objects marked to survive scene loads live here.</summary>
    public Scene PersistentScene { get; }

    /// <summary>The scene new objects go to by default; the last scene loaded in single mode.</summary>
    public Scene ActiveScene { get; internal set; }

    /// <summary>Loaded scenes, not counting the persistent one.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _scenes;

    /// <summary>Every awake component, in wake order.</summary>
    public IReadOnlyList<Component> AllComponents => _all;

    /// <summary>
    /// A component started running or stopped (enabled, disabled, started): the call lists it is
    /// on keep their running members aside and look again.
    /// </summary>
    internal void RunningChanged(Component c)
    {
        var f = c.Callbacks;
        if ((f & ComponentCallbacks.FixedUpdate) != 0) _fixed.RunningChanged(c);
        bool drawing = (f & ComponentCallbacks.DrawingOnly) != 0;
        if ((f & ComponentCallbacks.Update) != 0) (drawing ? _drawUpdate : _update).RunningChanged(c);
        if ((f & ComponentCallbacks.LateUpdate) != 0) (drawing ? _drawLate : _late).RunningChanged(c);
        if ((f & ComponentCallbacks.OnGUI) != 0) _gui.RunningChanged(c);
    }

    internal void AddScene(Scene scene) => _scenes.Add(scene);
    internal void RemoveScene(Scene scene) => _scenes.Remove(scene);

    internal void Register(Component c)
    {
        c.CallOrder = ++_lastCallOrder;
        _all.Add(c);
        var f = c.Callbacks;
        if ((f & ComponentCallbacks.FixedUpdate) != 0) _fixed.Add(c);
        bool drawing = (f & ComponentCallbacks.DrawingOnly) != 0;
        if ((f & ComponentCallbacks.Update) != 0) (drawing ? _drawUpdate : _update).Add(c);
        if ((f & ComponentCallbacks.LateUpdate) != 0) (drawing ? _drawLate : _late).Add(c);
        if ((f & ComponentCallbacks.OnGUI) != 0) _gui.Add(c);
        if ((f & ComponentCallbacks.ApplicationNotices) != 0) _notices.Add(c);
    }

    internal void Unregister(Component c)
    {
        _all.Remove(c);
        _fixed.Remove(c);
        _update.Remove(c);
        _late.Remove(c);
        _drawUpdate.Remove(c);
        _drawLate.Remove(c);
        _gui.Remove(c);
        _notices.Remove(c);
    }

    internal void QueueStart(Component c) => _startQueue.Add(c);
    internal void QueueDestroy(SceneObject obj) => _destroyObjects.Add(obj);
    internal void QueueDestroy(Component c) => _destroyComponents.Add(c);

    /// <summary>Calls Start on every component enabled since the last call.</summary>
    internal void RunStarts()
    {
        while (_startQueue.Count > 0)
        {
            _startBatch.AddRange(_startQueue);
            _startQueue.Clear();
            for (int i = 0; i < _startBatch.Count; i++)
            {
                var c = _startBatch[i];
                c.StartQueued = false;
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                RunningChanged(c);
                Lifecycle.Guard(c, "Start", static x => x.Start());
            }
            _startBatch.Clear();
        }
    }

    internal void RunFixedUpdate() => _fixed.Run("FixedUpdate", default(FixedUpdateCall));
    internal void RunUpdate(bool drawing)
    {
        _update.Run("Update", default(UpdateCall));
        if (drawing) _drawUpdate.Run("Update", default(UpdateCall));
    }

    internal void RunLateUpdate(bool drawing)
    {
        _late.Run("LateUpdate", default(LateUpdateCall));
        if (drawing) _drawLate.Run("LateUpdate", default(LateUpdateCall));
    }
    internal void RunGui() => _gui.Run("OnGUI", default(GuiCall));

    internal void BroadcastPause(bool paused)
    {
        _notices.Run(paused ? "OnApplicationPause(true)" : "OnApplicationPause(false)",
            new ActionCall(paused ? static c => c.OnApplicationPause(true) : static c => c.OnApplicationPause(false)), requireStarted: false);
    }

    internal void BroadcastFocus(bool focused)
    {
        _notices.Run("OnApplicationFocus",
            new ActionCall(focused ? static c => c.OnApplicationFocus(true) : static c => c.OnApplicationFocus(false)), requireStarted: false);
    }

    internal void BroadcastQuit() => _notices.Run("OnApplicationQuit", new ActionCall(static c => c.OnApplicationQuit()), requireStarted: false, includeDisabled: true);

    /// <summary>Carries out the destroys requested during the frame.</summary>
    internal void ProcessDestroys()
    {
        for (int guard = 0; guard < 8 && (_destroyObjects.Count > 0 || _destroyComponents.Count > 0); guard++)
        {
            for (int i = 0; i < _destroyComponents.Count; i++) Lifecycle.DestroyComponentNow(_destroyComponents[i]);
            _destroyComponents.Clear();
            for (int i = 0; i < _destroyObjects.Count; i++) Lifecycle.DestroyNow(_destroyObjects[i]);
            _destroyObjects.Clear();
        }
    }

    /// <summary>Destroys every object of a scene (used when a scene is unloaded).</summary>
    internal void UnloadScene(Scene scene)
    {
        for (int i = scene.RootObjects.Count - 1; i >= 0; i--) Lifecycle.DestroyNow(scene.RootObjects[i]);
        scene.IsActivated = false;
        _scenes.Remove(scene);
    }

    /// <summary>Finds live components of a type in every loaded scene.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c is T match && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled)) return match;
        }
        return null;
    }

    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false) where T : class
    {
        for (int i = 0; i < _all.Count; i++)
        {
            var c = _all[i];
            if (c is T match && !c.IsDestroyed && (includeInactive || c.IsActiveAndEnabled)) results.Add(match);
        }
    }

    /// <summary>Finds a live root or descendant object by name in the loaded scenes.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var scene in EnumerateScenes())
            foreach (var root in scene.RootObjects)
            {
                var found = FindIn(root, name);
                if (found != null) return found;
            }
        return null;
    }

    public IEnumerable<Scene> EnumerateScenes()
    {
        foreach (var s in _scenes) yield return s;
        yield return PersistentScene;
    }

    /// <summary>Every object carrying the tag, live ones only.</summary>
    public void FindWithTag(string tag, List<SceneObject> results)
    {
        foreach (var scene in EnumerateScenes())
            foreach (var root in scene.RootObjects) CollectTag(root, tag, results);
    }

    private static void CollectTag(SceneObject obj, string tag, List<SceneObject> results)
    {
        if (!obj.ActiveSelf) return;
        if (obj.Tag == tag) results.Add(obj);
        foreach (var child in obj.Transform.Children) CollectTag(child.SceneObject, tag, results);
    }

    private static SceneObject? FindIn(SceneObject obj, string name)
    {
        if (!obj.ActiveSelf) return null;
        if (obj.Name == name) return obj;
        foreach (var child in obj.Transform.Children)
        {
            var found = FindIn(child.SceneObject, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>What a call list calls on each member; a struct, so each walk calls its notice directly.</summary>
    private interface ICall
    {
        void Invoke(Component c);
    }

    private readonly struct FixedUpdateCall : ICall
    {
        public void Invoke(Component c) => c.FixedUpdate();
    }

    private readonly struct UpdateCall : ICall
    {
        public void Invoke(Component c) => c.Update();
    }

    private readonly struct LateUpdateCall : ICall
    {
        public void Invoke(Component c) => c.LateUpdate();
    }

    private readonly struct GuiCall : ICall
    {
        public void Invoke(Component c) => c.OnGUI();
    }

    private readonly struct ActionCall(Action<Component> action) : ICall
    {
        public void Invoke(Component c) => action(c);
    }

    /// <summary>
    /// A list of components walked by index; removals leave holes that are closed after the walk.
    /// The running members (enabled, live, started) are also kept in a list of their own, in the
    /// same order, brought up to date as each one starts or stops, so the update walks touch
    /// neither the idle members nor the whole list when something changes. A walk goes on after
    /// the member it called last, so one started or stopped during it is called or left out
    /// exactly as a plain walk over every item would.
    /// </summary>
    private sealed class CallList(World world)
    {
        private readonly List<Component?> _items = new();
        private readonly List<Component> _running = new();
        private int _runningChanges;
        private int _depth;
        private bool _holes;

        public void RunningChanged(Component c)
        {
            int at = RunningIndexOf(c.CallOrder);
            bool listed = at < _running.Count && _running[at] == c;
            bool running = !c.IsDestroyed && c.IsActiveAndEnabled && c.Started;
            if (running == listed) return;
            if (running) _running.Insert(at, c);
            else _running.RemoveAt(at);
            _runningChanges++;
        }

        /// <summary>Where a member of this call order is or would go in the running list.</summary>
        private int RunningIndexOf(int order)
        {
            int lo = 0, hi = _running.Count;
            while (lo < hi)
            {
                int mid = (lo + hi) >> 1;
                if (_running[mid].CallOrder < order) lo = mid + 1;
                else hi = mid;
            }
            return lo;
        }

        public void Add(Component c) => _items.Add(c);

        public void Remove(Component c)
        {
            int i = _items.IndexOf(c);
            if (i < 0) return;
            if (_depth > 0) { _items[i] = null; _holes = true; }
            else _items.RemoveAt(i);
            RunningChanged(c);
        }

        private static void Call<TCall>(Component c, string notice, TCall call, FrameTimes? profile) where TCall : struct, ICall
        {
            if (profile == null)
            {
                try { call.Invoke(c); }
                catch (Exception e) { Lifecycle.Report(c, notice, e); }
                return;
            }
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            try { call.Invoke(c); }
            catch (Exception e) { Lifecycle.Report(c, notice, e); }
            long ticks = System.Diagnostics.Stopwatch.GetTimestamp() - start;
            profile.AddComponent(c, ticks, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }

        public void Run<TCall>(string notice, TCall call, bool requireStarted = true, bool includeDisabled = false) where TCall : struct, ICall
        {
            _depth++;
            var profile = Runtime.HasCurrent && Runtime.Current.Times is { ByComponent: true } times ? times : null;
            try
            {
                if (requireStarted && !includeDisabled && _depth == 1)
                {
                    // Members registered once the walk has begun wait for the next one, as in a plain walk.
                    int last = world._lastCallOrder;
                    var running = _running;
                    int k = 0;
                    while (k < running.Count)
                    {
                        var c = running[k];
                        int order = c.CallOrder;
                        if (order > last) break;
                        int changes = _runningChanges;
                        if (c.IsActiveAndEnabled && c.Started) Call(c, notice, call, profile);
                        k = changes == _runningChanges ? k + 1 : RunningIndexOf(order + 1);
                    }
                    return;
                }
                int count = _items.Count;
                for (int i = 0; i < count && i < _items.Count; i++)
                {
                    var c = _items[i];
                    if (c == null || c.IsDestroyed) continue;
                    if (!includeDisabled && !c.IsActiveAndEnabled) continue;
                    if (requireStarted && !c.Started) continue;
                    Call(c, notice, call, profile);
                }
            }
            finally
            {
                _depth--;
                if (_depth == 0 && _holes)
                {
                    _items.RemoveAll(static x => x == null);
                    _holes = false;
                }
            }
        }
    }
}
