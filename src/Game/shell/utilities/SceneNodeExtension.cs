using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Utilities;

public static class SceneNodeExtension
{
    /// <summary>Sets the active flag of an object that exists; a missing or destroyed one is skipped.</summary>
    public static void SetActiveAvoidNullError(this SceneObject? obj, bool value)
    {
        if (obj.IsAlive()) obj!.SetActive(value);
    }

    /// <summary>Whether the object belongs to the scene of that name.</summary>
    public static bool IsInScene(this SceneObject? obj, string sceneName) =>
        obj.IsAlive() && obj!.Scene != null && obj.Scene.Name == sceneName;
}
