/*
 * Registers the terminal's built-in commands, which act on the terminal's static state or the game
 * model; CommandHelp reads the shell's command table and prints one entry or the whole list.
 */
using System.Globalization;
using Zephyrine.Game.Shell;

namespace Lanthorn;

/// <summary>The terminal's own commands.</summary>
public static class BuiltinCommands
{
    [RegisterCommand(Help = "关闭控制台")]
    public static void CommandClose() => Terminal.TerminalStateType = TerminalState.Hide;

    [RegisterCommand(Help = "清空控制台")]
    public static void CommandClear() => Terminal.Buffer?.Clear();

    [RegisterCommand("Unlock", Help = "解锁到指定ID")]
    public static void Unlock(int id) => App.Instance.Model.UnlockModuleID.Value = id;

    /// <summary>
    /// Without a name it lists each command's help. A given name is lowered first, so "Unlock" is
    /// looked up as "unlock", and the usage line is added only when the command has both help and a
    /// hint.
    /// </summary>
    [RegisterCommand(Help = "显示命令帮助信息")]
    public static void CommandHelp(string? cmdName = null)
    {
        var shell = Terminal.Shell;
        if (shell == null) return;
        if (string.IsNullOrEmpty(cmdName))
        {
            foreach (var key in shell.CommandNames) Terminal.Log("{0}:\t{1}", key, shell.GetCommandInfos[key].Help);
            return;
        }
        var name = cmdName.ToLower(CultureInfo.InvariantCulture);
        if (!shell.GetCommandInfos.TryGetValue(name, out var info))
        {
            shell.IssueErrorMessage("命令 {0} 没找到", name);
            return;
        }
        if (string.IsNullOrEmpty(info.Help)) Terminal.Log("没有关于 {0} 的帮助信息", name);
        else if (string.IsNullOrEmpty(info.Hint)) Terminal.Log("{0}", info.Help);
        else Terminal.Log("{0}\n使用: {1}", info.Help, info.Hint);
    }
}
