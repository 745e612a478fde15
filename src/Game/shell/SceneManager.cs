using Zephyrine.Engine;

namespace Zephyrine.Game.Shell;

/// <summary>The names of the scene last requested and the one before it.</summary>
public sealed class SceneManager
{
    public const string GameStageScene = "Restaurant";

    private static string _current = "";
    private static string _previous = "";

    static SceneManager() => Runtime.RegisterPermanentStaticReset(static () => { _current = ""; _previous = ""; });

    public SceneManager(string currentSceneName)
    {
        _current = currentSceneName;
        _previous = "";
    }

    public static string CurrentScene => _current;
    public static string PreviousScene => _previous;

    /// <summary>Starts loading a scene; it becomes active when the engine finishes.</summary>
    public static SceneLoadOperation LoadScene(string sceneName, LoadSceneMode mode)
    {
        _previous = _current;
        _current = sceneName;
        return Scenes.LoadSceneAsync(sceneName, mode);
    }
}
