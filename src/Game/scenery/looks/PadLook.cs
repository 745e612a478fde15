using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant.Unlock;
using Zephyrine.Game.Scenery.Templates;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Scenery.Looks;

/// <summary>Shows on a pad the food of the item it sells (the pad's icon name), as a small model.</summary>
[DrawingOnly]
public sealed class PadLook : Component
{
    private readonly List<string> _icons = new();
    private readonly List<SceneObject> _looks = new();
    private UnlockPoint? _point;
    private string _shown = "";
    internal Transform? _paid;
    private float _paidShown = -1f;

    /// <summary>The pad's coloured squares (tinted by the kind of station) and the counter pads' tray.</summary>
    internal ShapeRenderer? _outer;
    internal ShapeRenderer? _inner;
    internal SceneObject? _tray;

    /// <summary>The kind's silhouette on the pad's corner (indexed by <see cref="KindBadge"/>), shown with colour-safe guidance.</summary>
    internal SceneObject?[] _badges = [];
    private ResourceType _kindShown = (ResourceType)(-1);
    private bool _levelShown;
    private bool _colourSafeShown;

    /// <summary>The silhouette shown for the kind of station the pad opens, with colour-safe guidance on.</summary>
    public KindBadge? ShownBadge { get; private set; }

    internal void Add(string icon, SceneObject look)
    {
        _icons.Add(icon);
        _looks.Add(look);
    }

    protected override void Update()
    {
        _point ??= GetComponent<UnlockPoint>();
        ShowPaid();
        ShowKind();
        string icon = _point?.IconName ?? "";
        if (ReferenceEquals(icon, _shown) || string.Equals(icon, _shown, StringComparison.Ordinal)) return;
        _shown = icon;
        for (int i = 0; i < _looks.Count; i++) RestaurantLooks.SetActive(_looks[i], string.Equals(_icons[i], icon, StringComparison.Ordinal));
    }

    /// <summary>
    /// Machines green, counters amber (with a tray under the food), tables brown, sinks blue, staff
    /// purple; with colour-safe guidance each kind also shows its own silhouette.
    /// </summary>
    private void ShowKind()
    {
        if (_point == null) return;
        var kind = _point.StationKind;
        bool level = _point.UnlockPointType == UnlockPointType.Level;
        bool colourSafe = ComfortSettings.ColourSafe;
        if (kind == _kindShown && level == _levelShown && colourSafe == _colourSafeShown) return;
        _kindShown = kind;
        _levelShown = level;
        _colourSafeShown = colourSafe;
        var badge = BadgeOf(kind, level);
        ShownBadge = colourSafe ? badge : null;
        for (int i = 0; i < _badges.Length; i++) RestaurantLooks.SetActive(_badges[i], colourSafe && i == (int)badge);
        var color = kind switch
        {
            ResourceType.TakeFoodPoint => Color.FromHex("D9822B"),
            ResourceType.Table => Color.FromHex("A86F43"),
            ResourceType.Washer => Color.FromHex("3A8FC4"),
            ResourceType.Waiter => Color.FromHex("8E5CC4"),
            _ => level ? Color.FromHex("8E5CC4") : Color.FromHex("3FA66B"),
        };
        if (_outer != null) _outer.Color = color;
        if (_inner != null) _inner.Color = color.Scaled(0.8f);
        RestaurantLooks.SetActive(_tray, kind == ResourceType.TakeFoodPoint);
    }

    public static KindBadge BadgeOf(ResourceType kind, bool level) => kind switch
    {
        ResourceType.TakeFoodPoint => KindBadge.Counter,
        ResourceType.Table => KindBadge.Table,
        ResourceType.Washer => KindBadge.Sink,
        ResourceType.Waiter => KindBadge.Staff,
        _ => level ? KindBadge.Staff : KindBadge.Machine,
    };

    /// <summary>The bright square grows (eased, so each coin shows) with the part of the price paid.</summary>
    private void ShowPaid()
    {
        if (_paid == null || _point == null) return;
        float target = _point.Price > 0 ? Math.Clamp(_point.UnlockPointMoney / (float)_point.Price, 0f, 1f) : 0f;
        float shown = _paidShown < 0f ? target : _paidShown + (target - _paidShown) * MathF.Min(1f, Time.DeltaTime * 12f);
        if (MathF.Abs(shown - _paidShown) < 0.0005f) return;
        _paidShown = shown;
        _paid.LocalScale = new Vector3(shown, 1f, shown);
    }
}
