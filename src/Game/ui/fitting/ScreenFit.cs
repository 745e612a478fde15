using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Ui.Fitting;

/// <summary>Sets up a screen canvas to fit any window: it turns with the screen, and its content lives in the safe area.</summary>
public static class ScreenFit
{
    public const string SafeAreaName = "Safe Area";

    /// <summary>Adds the orientation fit to the canvas and returns a child stretched over exactly the safe area.</summary>
    public static RectTransform Attach(SceneObject canvasObj)
    {
        if (canvasObj.GetComponent<ScreenOrientationChangeFitCanvas>() == null) canvasObj.AddComponent<ScreenOrientationChangeFitCanvas>();
        var safe = UIFactory.Element(SafeAreaName, canvasObj.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        safe.Stretch();
        safe.SceneObject.AddComponent<SafeAreaFitStretchAll>();
        return safe;
    }
}
