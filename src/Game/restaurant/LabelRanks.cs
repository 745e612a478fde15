using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant.Guidance;
using Zephyrine.Game.Restaurant.Unlock;

namespace Zephyrine.Game.Restaurant;

/// <summary>
/// Ranks the restaurant's world labels for the engine's label layout once a drawn frame: the next
/// pad to buy first, then what the player stands near, bubbles over their customers, pads the
/// player can pay for; far and unaffordable pads last. Where labels meet, the lower one moves,
/// shrinks or fades. Allocates nothing per frame.
/// </summary>
[DrawingOnly]
public sealed class LabelRanks : Component
{
    public const int Sign = 50;
    public const int FarPad = 100;
    public const int Pad = 200;
    public const int SafeBox = 350;
    public const int Pill = 400;
    public const int Register = 450;
    public const int AffordablePad = 500;
    public const int Bubble = 600;
    public const int StaffMax = 650;
    public const int PlayerMax = 900;
    public const int NextPad = 1000;

    /// <summary>Added to what lies within <see cref="NearDistance"/> metres of the player.</summary>
    public const int Near = 300;
    public const float NearDistance = 4f;

    /// <summary>Pads farther than this from the player rank as far ones.</summary>
    public const float FarDistance = 14f;

    private GuideArrow? _guide;
    private bool _lookedForGuide;

    /// <summary>The pad ranked first on the last frame, or null.</summary>
    public UnlockPoint? Next { get; private set; }

    protected override void LateUpdate()
    {
        var manager = GameManager.Current;
        var player = manager?.Character;
        if (manager == null || player == null) return;
        if (!_lookedForGuide)
        {
            _lookedForGuide = true;
            _guide = Runtime.Current.World.FindObjectOfType<GuideArrow>();
        }
        var at = player.Transform.Position;
        int money = Shell.App.HasInstance ? Shell.App.Instance.Model.MoneyNumber.Value : 0;
        RankPads(manager, at, money);
        RankStations(manager, at);
    }

    private void RankPads(GameManager manager, Vector3 at, int money)
    {
        var controller = manager.unlockController;
        Next = null;
        if (controller == null) return;
        var pads = controller.UnlockPoints;
        // The pad the guide arrow leads to; else the cheapest the player can pay for now.
        UnlockPoint? next = null;
        if (_guide != null && _guide.IsShown && _guide.Step == GuideStep.Pad)
        {
            for (int i = 0; i < pads.Count; i++)
            {
                var pad = pads[i];
                if (pad.SceneObject.ActiveInHierarchy && pad.TipNode != null && Flat(pad.TipNode.Position, _guide.Target) < 0.25f) { next = pad; break; }
            }
        }
        if (next == null)
        {
            int cheapest = int.MaxValue;
            for (int i = 0; i < pads.Count; i++)
            {
                var pad = pads[i];
                if (!pad.SceneObject.ActiveInHierarchy) continue;
                int price = pad.RemainingPrice;
                bool payable = pad.UnlockPointWay == UnlockPointWay.WatchAD || price <= money;
                if (payable && price < cheapest) { cheapest = price; next = pad; }
            }
        }
        Next = next;
        for (int i = 0; i < pads.Count; i++)
        {
            var pad = pads[i];
            if (!pad.SceneObject.ActiveInHierarchy) continue;
            int rank = RankOf(pad, pad == next, at, money);
            if (pad._priceLabel != null) pad._priceLabel.Priority = rank;
            // The name sits under its price and gives way to it.
            if (pad._nameLabel != null) pad._nameLabel.Priority = rank - 1;
            if (pad._tipLabel != null) pad._tipLabel.Priority = rank - 2;
        }
    }

    /// <summary>A pad's rank: the next one first; then near, payable, and far or unaffordable last.</summary>
    public static int RankOf(UnlockPoint pad, bool next, Vector3 player, int money)
    {
        if (next) return NextPad;
        var spot = pad.TipNode != null ? pad.TipNode.Position : pad.Transform.Position;
        float d = MathF.Sqrt(Flat(spot, player));
        bool payable = pad.UnlockPointWay == UnlockPointWay.WatchAD || pad.RemainingPrice <= money;
        int rank = payable ? AffordablePad : d > FarDistance ? FarPad : Pad;
        if (d <= NearDistance) rank += Near;
        return rank;
    }

    private static void RankStations(GameManager manager, Vector3 at)
    {
        var modules = manager.AllModule;
        for (int i = 0; i < modules.Count; i++)
        {
            if (modules[i] is not FoodProductPoint machine || machine._uiNode == null) continue;
            var pin = machine._uiNode.SceneObject.GetComponent<WorldPin>();
            if (pin == null) continue;
            var spot = (machine.TakeProductPoint ?? machine.Transform).Position;
            pin.Priority = Flat(spot, at) <= NearDistance * NearDistance ? Pill + Near : Pill;
        }
    }

    private static float Flat(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);
}
