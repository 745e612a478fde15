/*
 * Shows how far the current payment has got by reading the register's checkout flag and timer each
 * frame. Awake turns the bar and sign to the front once; Update then only shows, hides and fills
 * the bar.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;

namespace Zephyrine.Game.Scenery.Looks;

/// <summary>The register's payment progress bar, over the checkout point.</summary>
[DrawingOnly]
public sealed class RegisterLook : Component
{
    internal CashRegister? _register;
    internal Transform? _sign;
    internal SceneObject? _bar;
    internal Transform? _barFill;
    internal float _barWidth = 1f;

    protected override void Awake()
    {
        RestaurantLooks.FaceFront(_bar);
        if (_sign != null) _sign.Rotation = Quaternion.Identity;
    }

    protected override void Update()
    {
        var register = _register;
        if (register == null) return;
        float speed = GameManager.Current?.CashRegisterSpeed ?? 1f;
        bool paying = register.isCheckouting && register.CashTimer > 0f;
        RestaurantLooks.SetActive(_bar, paying);
        // A timer of 0.5 with a speed of 2 fills a quarter; a speed of zero or less shows a full
        // bar instead of dividing.
        if (paying && _barFill != null) RestaurantLooks.Fill(_barFill, speed > 0f ? Math.Clamp(register.CashTimer / speed, 0f, 1f) : 1f, _barWidth);
    }
}
