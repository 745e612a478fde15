namespace Zephyrine.Engine;

/// <summary>The primitive shapes the backend can draw, each of unit size centred on its object.</summary>
public enum ShapeKind
{
    /// <summary>A 1 x 1 x 1 cube.</summary>
    Box,
    /// <summary>Diameter 1, height 1, upright along Y.</summary>
    Cylinder,
    /// <summary>Diameter 1.</summary>
    Sphere,
    /// <summary>Diameter 1, height 2 including the caps, upright along Y.</summary>
    Capsule,
    /// <summary>A flat 1 x 1 square in the XZ plane, facing up.</summary>
    Plane,
    /// <summary>Base diameter 1, height 1, tip up.</summary>
    Cone,
}

/// <summary>Draws a coloured primitive with its object's transform, lit by the scene's light.</summary>
public sealed class ShapeRenderer : Component
{
    public ShapeKind Shape = ShapeKind.Box;
    public Color Color = Color.White;

    /// <summary>Whether the shape drops a soft blob shadow on the floor.</summary>
    public bool CastShadow;

    /// <summary>Unlit shapes keep their colour (lamps, markers, UI-like world bits).</summary>
    public bool Unlit;

    /// <summary>Where the shape sits in the registry's list while enabled, −1 otherwise.</summary>
    internal int RegistrySlot = -1;

    protected internal override void OnEnable() => Runtime.Current.Rendering.Shapes.Add(this);
    protected internal override void OnDisable() => Runtime.Current.Rendering.Shapes.Remove(this);
}
