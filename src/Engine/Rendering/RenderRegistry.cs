namespace Zephyrine.Engine;

/// <summary>What the backend draws: the enabled renderers, cameras, lights and labels, kept as lists for a cheap walk.</summary>
public sealed class RenderRegistry
{
    public readonly ShapeList Shapes = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<DirectionalLight> Lights = new();
    public readonly List<WorldLabel> WorldLabels = new();
    public readonly List<ScreenText> ScreenTexts = new();

    /// <summary>The camera the world is drawn through: the enabled camera with the lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in Cameras)
                if (best == null || c.Depth < best.Depth) best = c;
            return best;
        }
    }

    public DirectionalLight? MainLight => Lights.Count > 0 ? Lights[0] : null;
}
