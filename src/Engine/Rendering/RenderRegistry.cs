namespace Zephyrine.Engine;

/// <summary>What the backend draws: the enabled renderers, cameras, lights and labels, kept as lists for a cheap walk.</summary>
public sealed class RenderRegistry
{
    public RenderRegistry() => Labels = new LabelLayout(this);

    public readonly ShapeList Shapes = new();
    public readonly List<Camera> Cameras = new();
    public readonly List<DirectionalLight> Lights = new();
    public readonly List<WorldLabel> WorldLabels = new();
    public readonly List<ScreenText> ScreenTexts = new();
    /// <summary>Places the world labels and pinned UI each drawn frame, before anything is drawn.</summary>
    public readonly LabelLayout Labels;
    /// <summary>Developer lines in the world, drawn on the next frame and then dropped.</summary>
    public readonly List<DebugLine> DebugLines = new();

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

/// <summary>A line in world space drawn for one frame (developer overlays).</summary>
public readonly record struct DebugLine(System.Numerics.Vector3 From, System.Numerics.Vector3 To, Color Color);

/// <summary>Adds developer lines to the current frame.</summary>
public static class DebugLines
{
    public static void Add(System.Numerics.Vector3 from, System.Numerics.Vector3 to, Color color)
    {
        if (Runtime.HasCurrent) Runtime.Current.Rendering.DebugLines.Add(new DebugLine(from, to, color));
    }
}
