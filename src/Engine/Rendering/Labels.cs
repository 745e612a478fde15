using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>Text drawn at its object's position projected to the screen (prices, counters, bubbles).</summary>
public sealed class WorldLabel : Component
{
    public string Text = "";
    /// <summary>Height of the letters in pixels at the reference resolution (720 px high).</summary>
    public float FontSize = 24f;
    public Color Color = Color.White;
    public Color OutlineColor = new(0, 0, 0, 0.75f);
    /// <summary>Pixel offset from the projected point (y down).</summary>
    public Vector2 ScreenOffset;
    /// <summary>Labels farther than this from the camera are not drawn.</summary>
    public float MaxDistance = 60f;
    /// <summary>Higher keeps its place when labels meet; lower ones move, shrink or fade (see <see cref="LabelLayout"/>).</summary>
    public int Priority;
    public LabelMove Move;

    /// <summary>Where the label layout put the label on the last drawn frame: what the backend draws.</summary>
    public LabelPlacement Placement;

    protected internal override void OnEnable() => Runtime.Current.Rendering.WorldLabels.Add(this);

    protected internal override void OnDisable()
    {
        Runtime.Current.Rendering.WorldLabels.Remove(this);
        Placement = default;
    }
}

/// <summary>Text placed on the screen: an anchor in 0..1 of the safe area plus a pixel offset at the reference resolution.</summary>
public sealed class ScreenText : Component
{
    public string Text = "";
    public float FontSize = 28f;
    public Color Color = Color.White;
    public Color OutlineColor = new(0, 0, 0, 0.6f);
    /// <summary>0,0 is the top left of the safe area, 1,1 the bottom right.</summary>
    public Vector2 Anchor;
    /// <summary>Which point of the text sits on the anchor (0,0 top left, 0.5,0.5 centre).</summary>
    public Vector2 Pivot;
    public Vector2 Offset;
    public int SortingOrder;

    protected internal override void OnEnable() => Runtime.Current.Rendering.ScreenTexts.Add(this);
    protected internal override void OnDisable() => Runtime.Current.Rendering.ScreenTexts.Remove(this);
}
