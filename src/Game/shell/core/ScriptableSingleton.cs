using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Core;

/// <summary>
/// A configuration asset read from the top of the resources folder under its class name
/// (<c>Resources/{ClassName}.json</c>); when it is missing, one with default values is used.
/// </summary>
public abstract class ScriptableSingleton<T> where T : ScriptableSingleton<T>, new()
{
#pragma warning disable IDE1006 // established field names, kept as they are
    private static T? cachedInstance;
#pragma warning restore IDE1006

    public static string FileName => typeof(T).Name;
    public static string ResourcePath => FileName;

    public static T Instance
    {
        get
        {
            if (cachedInstance != null) return cachedInstance;
            var loaded = Resources.LoadAsset<T>(ResourcePath);
            if (loaded != null) Cache(loaded);
            if (cachedInstance == null)
            {
                // Logged straight to the engine: the log gate itself is one of these assets.
                Log.Warning("No instance of " + FileName + " found, using default values");
                Cache(new T());
            }
            return cachedInstance!;
        }
    }

    private static void Cache(T asset)
    {
        cachedInstance = asset;
        Runtime.RegisterStaticReset(static () => cachedInstance = null);
        asset.HandleOnEnable();
    }

    protected virtual void HandleOnEnable() { }
}
