namespace Zephyrine.Engine;

/// <summary>The sun of a scene: light along its object's forward axis, plus an ambient term.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color = new(1f, 0.96f, 0.88f);
    public float Intensity = 1f;
    public Color Ambient = new(0.42f, 0.40f, 0.45f);

    protected internal override void OnEnable() => Runtime.Current.Rendering.Lights.Add(this);
    protected internal override void OnDisable() => Runtime.Current.Rendering.Lights.Remove(this);
}
