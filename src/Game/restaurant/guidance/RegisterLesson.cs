using Vexa.Localizetion;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant.Hud;
using Zephyrine.Game.Shell;

namespace Zephyrine.Game.Restaurant.Guidance;

/// <summary>
/// Teaches the register: the first time customers wait to pay with nobody behind it, the tip panel
/// says that the waiter takes their money by standing there. It waits for another tip to be closed
/// first, and once the player has closed it, it never comes back.
/// </summary>
public sealed class RegisterLesson : Component
{
    private bool _taught;

    /// <summary>The tip has been shown in this session (or was read in an earlier one).</summary>
    public bool IsTaught => _taught;

    protected override void Update()
    {
        if (_taught) return;
        var register = GameManager.Current?.CashRegister;
        if (register == null || register.CheckoutingCustomer.Count == 0 || register.IsHaveWaiter) return;
        // Another tip first; the stored list of read tips is only looked at once, when the lesson is due.
        var hud = GameStageUI.Current;
        if (hud == null || hud.IsTipOpen) return;
        _taught = true;
        if (!InGameTipUI.IsDismissed(LocalizationConst.TIP_REGISTER)) App.Instance.Model.OnUnlockUITip(LocalizationConst.TIP_REGISTER);
    }
}
