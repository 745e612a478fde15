using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;

namespace Zephyrine.Game.Scenery.Looks;

/// <summary>The safe box's tag: what standing on it gives, or that it is resting.</summary>
[DrawingOnly]
public sealed class SafeBoxLook : Component
{
    public const string OfferText = "+100";
    public const string RestingText = "...";

    internal SafeBox? _safe;
    internal WorldLabel? _label;

    protected override void Update()
    {
        if (_safe == null || _label == null) return;
        _label.Text = _safe.IsCoolingDown ? RestingText : OfferText;
    }
}
