using Zephyrine.Engine;

namespace Zephyrine.Game.Scenery.Templates;

/// <summary>
/// The parts of an unlock pad that its behaviour uses: the pulsing square (<see cref="TipNode"/>),
/// the price and name labels, the level-up arrow and the money and advertisement marks.
/// The pad's behaviour is added by the unlock progression; until then pads stay hidden.
/// </summary>
public sealed class UnlockPadParts : Component
{
    public Transform? TipNode;
    public WorldLabel? Price;

    /// <summary>The station's name.</summary>
    public WorldLabel? StationName;
    public SceneObject? UpTip;
    public SceneObject? MoneyIcon;
    public SceneObject? AdIcon;
}
