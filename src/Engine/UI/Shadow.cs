using System.Numerics;

namespace Zephyrine.Engine.UI;

/// <summary>
/// A drop shadow of the graphics on the same object: a copy in <see cref="EffectColor"/>, moved by
/// <see cref="EffectDistance"/> (canvas units, y up: (2, −2) falls to the lower right), drawn under them.
/// </summary>
public sealed class Shadow : Component
{
    public Color EffectColor = new(0f, 0f, 0f, 0.5f);
    public Vector2 EffectDistance = new(1f, -1f);
    /// <summary>The copy's alpha is also multiplied by the graphic's own.</summary>
    public bool UseGraphicAlpha = true;
}
