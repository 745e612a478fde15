using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game.Diagnostics.DebugWindow;

/// <summary>The GUI scale of the developer overlays, drawn for a 960 × 540 reference screen.</summary>
public static class GUIMatrixProvider
{
    public const int WIDTH = 960;
    public const int HEIGHT = 540;
    private static float _ratio;
    private static Matrix4x4 _guiMatrix = Matrix4x4.Identity;

    public static Matrix4x4 Get() => Get(Screen.Width, Screen.Height);

    public static Matrix4x4 Get(int screenWidth, int screenHeight)
    {
        float ratio = RatioFor(screenWidth, screenHeight, WIDTH, HEIGHT);
        if (ratio != _ratio)
        {
            _ratio = ratio;
            _guiMatrix = Gui.Scale(ratio);
        }
        return _guiMatrix;
    }

    /// <summary>min(screen width / width, screen height / height); 1 for an empty reference.</summary>
    public static float RatioFor(int screenWidth, int screenHeight, int width, int height) =>
        width <= 0 || height <= 0 ? 1f : MathF.Min(screenWidth / (float)width, screenHeight / (float)height);
}

/// <summary>
/// Rows of developer buttons under a title, stacked down the screen in the order their titles
/// first appear, and debug lines in the scene.
/// </summary>
public static class DebugInfoDrawer
{
    public const float DefaultSpaceY = 50;
    public const float AddtiveSpace = 25;
    private static readonly Dictionary<string, float> _titleToSpace = new(StringComparer.Ordinal);

    static DebugInfoDrawer() => Runtime.RegisterPermanentStaticReset(static () => _titleToSpace.Clear());

    /// <summary>The title in red and one button per parameter; the index of the button clicked, or -1.</summary>
    public static int ButtonHorizontal(string title, params string[] drawParams)
    {
        Gui.Matrix = GUIMatrixProvider.Get();
        Gui.Space(SpaceOf(title));
        int clicked = -1;
        Gui.BeginHorizontal();
        Gui.ContentColor = Color.Red;
        Gui.Label(title, 0, 50);
        Gui.ContentColor = Color.White;
        for (int i = 0; i < drawParams.Length; i++)
            if (Gui.Button(drawParams[i], 150, 50)) clicked = i;
        Gui.EndHorizontal();
        return clicked;
    }

    /// <summary>The space above a title: 50 for the first one seen, 25 more for each title seen before it.</summary>
    public static float SpaceOf(string title)
    {
        if (_titleToSpace.TryGetValue(title, out var space)) return space;
        space = DefaultSpaceY + AddtiveSpace * _titleToSpace.Count;
        _titleToSpace[title] = space;
        return space;
    }

    /// <summary>A line in the scene from one point to another, drawn for one frame.</summary>
    public static void DrawLine(Vector3 from, Vector3 to, bool debugDraw) => DebugLines.Add(from, to, debugDraw ? Color.Green : Color.Yellow);
}
