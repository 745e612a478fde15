/*
 * Mirrors a washer's state each frame: the water and the bar appear together while it washes and
 * vanish when it stops. The bar is turned to the front once, in Awake.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;

namespace Zephyrine.Game.Scenery.Looks;

/// <summary>The washer's running water and its wash progress bar.</summary>
[DrawingOnly]
public sealed class WasherLook : Component
{
    internal Washer? _washer;
    internal SceneObject? _water;
    internal SceneObject? _bar;
    internal Transform? _barFill;
    internal float _barWidth = 1f;

    protected override void Awake() => RestaurantLooks.FaceFront(_bar);

    protected override void Update()
    {
        var washer = _washer;
        if (washer == null) return;
        bool washing = washer.IsWashing;
        RestaurantLooks.SetActive(_water, washing);
        RestaurantLooks.SetActive(_bar, washing);
        // WashTime is shared by all washers, and the clamp keeps a timer that runs past it from
        // stretching the fill beyond the bar.
        if (washing && _barFill != null) RestaurantLooks.Fill(_barFill, Math.Clamp(washer.WashTimer / Washer.WashTime, 0f, 1f), _barWidth);
    }
}
