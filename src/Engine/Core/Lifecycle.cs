/*
 * Carries components through Awake, OnEnable, OnDisable and OnDestroy, with flags on each
 * component recording how far it has come. Refresh walks a subtree and sends each component to
 * Wake, RefreshComponent or Disable, while DestroyNow takes a subtree apart through
 * DestroyComponentNow. Awoken and EnabledLive change before their notice runs, so a notice that
 * calls back into this code finds that step already taken.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Zephyrine.Engine;

/// <summary>
/// Wakes, enables, disables and destroys components as objects enter scenes, change activity
/// or are destroyed. Every notice runs guarded: an exception is logged with its object and
/// component and never stops the frame.
/// </summary>
internal static class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, ComponentCallbacks> CallbackCache = new();

    private static World World => Runtime.Current.World;

    /// <summary>Brings the components of an object subtree in line with whether the object is live.</summary>
    public static void Refresh(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        bool live = obj.IsLive;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (live) { if (!c.Awoken) Wake(c); else RefreshComponent(c); }
            else if (c.EnabledLive) Disable(c);
        }
        if (!live && Runtime.HasCurrent) Runtime.Current.Routines.StopAllOf(obj);
        var children = obj.Transform.Children;
        // Children are visited even when this object is not live, because their own IsLive depends
        // on their ancestors being active.
        for (int i = 0; i < children.Count; i++) Refresh(children[i].SceneObject);
    }

    /// <summary>First notices of a component on a live object: Awake, then OnEnable if enabled.</summary>
    public static void Wake(Component c)
    {
        if (c.Awoken || c.IsDestroyed) return;
        // Set before Awake, so an Awake that switches its object off and on again is not run
        // twice. If it leaves the object inactive, the RefreshComponent below sends no OnEnable.
        c.Awoken = true;
        c.Callbacks = CallbacksOf(c.GetType());
        World.Register(c);
        Guard(c, "Awake", static x => x.Awake());
        RefreshComponent(c);
    }

    /// <summary>
    /// Compares the wanted state (enabled, on a live object) with EnabledLive and acts only on a
    /// difference, so a repeated call sends no second notice.
    /// </summary>
    public static void RefreshComponent(Component c)
    {
        if (!c.Awoken || c.IsDestroyed) return;
        bool shouldRun = c.Enabled && c.SceneObject.IsLive;
        if (shouldRun && !c.EnabledLive)
        {
            c.EnabledLive = true;
            World.RunningChanged(c);
            Guard(c, "OnEnable", static x => x.OnEnable());
            // EnabledLive is tested again because OnEnable may have switched the component off;
            // Start is then left for a later enabling. StartQueued keeps a component toggled
            // before its Start from being queued twice.
            if (!c.Started && !c.StartQueued && c.EnabledLive)
            {
                c.StartQueued = true;
                World.QueueStart(c);
            }
        }
        else if (!shouldRun && c.EnabledLive) Disable(c);
    }

    private static void Disable(Component c)
    {
        c.EnabledLive = false;
        // World resolves through Runtime.Current, which throws when no runtime is running.
        if (Runtime.HasCurrent) World.RunningChanged(c);
        Guard(c, "OnDisable", static x => x.OnDisable());
    }

    /// <summary>
    /// Only marks and queues; Runtime.Step has the world process destroys after late update and
    /// again after the end-of-frame routines.
    /// </summary>
    public static void QueueDestroy(SceneObject obj)
    {
        obj.PendingDestroy = true;
        World.QueueDestroy(obj);
    }

    public static void QueueDestroy(Component c)
    {
        c.PendingDestroy = true;
        World.QueueDestroy(c);
    }

    public static void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var children = obj.Transform.Children;
        // Children go first, from last to first, since each one detaches itself from this parent
        // as its call ends.
        for (int i = children.Count - 1; i >= 0; i--) DestroyNow(children[i].SceneObject);
        var components = obj.Components;
        for (int i = components.Count - 1; i >= 0; i--) DestroyComponentNow(components[i], detach: false);
        if (Runtime.HasCurrent) Runtime.Current.Routines.StopAllOf(obj);
        obj.IsDestroyed = true;
        // Tested before detaching, after which a child would have no parent either and look like a
        // root.
        if (obj.Transform.Parent == null) obj.Scene?.RemoveRootInternal(obj);
        obj.Transform.DetachFromParentInternal();
        obj.Scene = null;
    }

    public static void DestroyComponentNow(Component c, bool detach = true)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledLive) Disable(c);
        // A component that never woke gets no OnDestroy, so OnDestroy can count on Awake having
        // been called.
        if (c.Awoken) Guard(c, "OnDestroy", static x => x.OnDestroy());
        c.IsDestroyed = true;
        if (Runtime.HasCurrent)
        {
            Runtime.Current.Routines.StopAll(c);
            World.Unregister(c);
        }
        if (detach) c.SceneObject.RemoveComponentInternal(c);
    }

    public static void Guard(Component c, string notice, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Report(c, notice, e); }
    }

    public static void Report(Component c, string notice, Exception e) =>
        Log.Exception(e, $"{notice} of {c.GetType().Name} on '{PathOf(c)}' failed");

    public static string PathOf(Component c)
    {
        if (c.IsDestroyed && !c.Awoken) return c.GetType().Name;
        var t = c.SceneObject.Transform;
        var path = t.SceneObject.Name;
        for (var p = t.Parent; p != null; p = p.Parent) path = p.SceneObject.Name + "/" + path;
        return path;
    }

    public static ComponentCallbacks CallbacksOf(Type type) => CallbackCache.GetOrAdd(type, static t =>
    {
        var flags = ComponentCallbacks.None;
        if (Overrides(t, nameof(Component.FixedUpdate))) flags |= ComponentCallbacks.FixedUpdate;
        if (Overrides(t, nameof(Component.Update))) flags |= ComponentCallbacks.Update;
        if (Overrides(t, nameof(Component.LateUpdate))) flags |= ComponentCallbacks.LateUpdate;
        if (Overrides(t, nameof(Component.OnGUI))) flags |= ComponentCallbacks.OnGUI;
        if (Overrides(t, nameof(Component.OnApplicationPause)) || Overrides(t, nameof(Component.OnApplicationFocus))
            || Overrides(t, nameof(Component.OnApplicationQuit))) flags |= ComponentCallbacks.ApplicationNotices;
        if (Overrides(t, nameof(Component.OnTriggerEnter)) || Overrides(t, nameof(Component.OnTriggerStay))
            || Overrides(t, nameof(Component.OnTriggerExit))) flags |= ComponentCallbacks.Triggers;
        if (t.IsDefined(typeof(DrawingOnlyAttribute), inherit: true)) flags |= ComponentCallbacks.DrawingOnly;
        return flags;
    });

    /// <summary>
    /// Climbs from the type to just below Component, so if Boss derives from Enemy and only Enemy
    /// overrides Update, Boss counts too.
    /// </summary>
    private static bool Overrides(Type t, string method)
    {
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
        {
            var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // GetBaseDefinition tells a true override from a method that merely shares the name:
            // an override's root is declared in Component.
            if (m != null && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
