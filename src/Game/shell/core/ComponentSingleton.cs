using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Core;

/// <summary>
/// A scene component of which one instance is in use: the first one created registers itself;
/// asking for <see cref="Instance"/> with none registered finds an active one in the loaded
/// scenes, or makes a temporary object carrying one.
/// </summary>
public abstract class ComponentSingleton<T> : Component where T : ComponentSingleton<T>
{
    private static T? _instance;
    private bool _awakeHandled;

    static ComponentSingleton() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        _instance = null;
        IsQuiting = false;
    });

    /// <summary>Set when the application quits; afterwards nothing is found or made.</summary>
    public static bool IsQuiting { get; private set; }

    public static bool IsInited => Registered != null;

    private static T? Registered
    {
        get
        {
            if (_instance != null && (_instance.IsDestroyed || _instance.SceneObject.IsDestroyed)) _instance = null;
            return _instance;
        }
    }

    public static T? Instance
    {
        get
        {
            var registered = Registered;
            if (registered != null) return registered;
            if (IsQuiting)
            {
                LDebug.LogError("ComponentSingleton", "Trying to get monosigleton when application is quitting");
                return null;
            }
            if (!Runtime.HasCurrent) return null;
            var found = Runtime.Current.World.FindObjectOfType<T>();
            if (found != null) Register(found);
            else
            {
                var fullName = typeof(T).FullName;
                LDebug.LogWarning("ComponentSingleton", "No instance of " + fullName + ", a temporary one is created.");
                try
                {
                    var obj = new SceneObject("Temp Instance of " + fullName);
                    var component = (T)obj.AddComponent(typeof(T));
                    Register(component);
                    Scenes.ActiveScene.Add(obj);
                }
                catch (Exception e)
                {
                    LDebug.LogError("ComponentSingleton", "Problem during the creation of " + fullName + ": " + e.Message);
                    _instance = null;
                    return null;
                }
            }
            _instance!.RunHandleAwake();
            return _instance;
        }
    }

    private static void Register(T component) => _instance = component;

    private void RunHandleAwake()
    {
        // One instance hears HandleAwake once, whichever way it was registered.
        if (_awakeHandled) return;
        _awakeHandled = true;
        HandleAwake();
    }

    protected sealed override void Awake()
    {
        if (Registered == null)
        {
            Register((T)this);
            RunHandleAwake();
        }
        else if (Registered == this) RunHandleAwake();
        OnAwake();
    }

    protected override void OnApplicationQuit()
    {
        HandleApplicationQuit();
        if (_instance == this) _instance = null;
        IsQuiting = true;
    }

    /// <summary>Runs once for the registered instance.</summary>
    protected virtual void HandleAwake() { }

    /// <summary>Runs for every instance when it wakes, registered or not.</summary>
    protected virtual void OnAwake() { }

    protected virtual void HandleApplicationQuit() { }
}
