using Lanthorn;
using Zephyrine.Game.Shell;

namespace Zephyrine.Game.Diagnostics;

/// <summary>Terminal commands that set the player's progress and money.</summary>
public static class DebugHelper
{
    [RegisterCommand(Help = "增加解锁数量")]
    public static void AddUnlockTip(int number) => App.Instance.Model.UnlockModuleID.Value = number;

    [RegisterCommand(Help = "增加钱")]
    public static void AddMoney(int number) => App.Instance.Model.MoneyNumber.Value = number;
}
