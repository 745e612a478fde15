/*
 * Tests the terminal from its parts up to its window. CommandShell, CommandLog and CommandHistory
 * are also tried on their own, without a scene. The other tests use DevToolsFixture, open the
 * terminal, run lines or click recorded controls, and then read Terminal.Buffer, the model or the
 * window. Error texts are compared word for word, so a change to a message has to be made here
 * too.
 */
using Lanthorn;
using Zephyrine.Engine;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Shell;

namespace Zephyrine.Game.Tests.DevTools;

public sealed class TerminalTests
{
    /// <summary>
    /// Command names are matched in lower case, and the error shows them that way: "HELP NoSuch"
    /// reports nosuch. 99999999999 fails as a conversion because it is above the Int32 maximum of
    /// 2147483647. Two spaces between name and argument count as one separator, and a blank line is
    /// no error.
    /// </summary>
    [Theory]
    // line, the error the shell leaves (null: none)
    [InlineData("addmoney", "此函数至少包含1个非可选参数，请使用help命令检查核对一下")]
    [InlineData("addmoney abc", "不能将类型 abc 转换为 Int32")]
    [InlineData("openfps 1", "不能将类型 1 转换为 Boolean")]
    [InlineData("nosuch 3", "命令 nosuch 没找到")]
    [InlineData("HELP NoSuch", "命令 nosuch 没找到")]
    [InlineData("addmoney 1.5", "不能将类型 1.5 转换为 Int32")]
    [InlineData("addmoney 99999999999", "不能将类型 99999999999 转换为 Int32")]
    [InlineData("ADDMONEY  500", null)]
    [InlineData("   ", null)]
    public void A_line_runs_or_leaves_the_exact_error_in_the_log(string line, string? error)
    {
        using var f = new DevToolsFixture();
        f.OpenTerminal();
        f.Run(line);
        // The line is echoed as typed, with its case and spaces kept, even when it then fails.
        Assert.Contains("- > " + line, f.TerminalLines);
        var errors = Terminal.Buffer!.GetLogItems.Where(i => i.LogType == TerminalLogType.Error).Select(i => i.Message).ToList();
        // Assert.Single also rules out a second error following from the first.
        if (error == null) Assert.Empty(errors);
        else Assert.Equal("- 错误: " + error, Assert.Single(errors));
    }

    [Fact]
    public void Money_unlock_and_the_frame_rate_display_follow_their_commands()
    {
        using var f = new DevToolsFixture();
        f.OpenTerminal();
        f.Run("ADDMONEY 500");
        Assert.Equal(500, App.Instance.Model.MoneyNumber.Value);
        f.Run("unlock 3");
        Assert.Equal(3, App.Instance.Model.UnlockModuleID.Value);
        // Sets the value rather than adding to it, and may lower it: 3 becomes 2.
        f.Run("addunlocktip 2");
        Assert.Equal(2, App.Instance.Model.UnlockModuleID.Value);
        f.Run("openfps TRUE");
        Assert.True(f.Fps.Enabled);
        f.Run("openfps false");
        Assert.False(f.Fps.Enabled);
        f.Run("opendebug false");
        Assert.False(f.DebugControl.Enabled);
        f.Run("close");
        // The close command leaves the terminal in Hide, whereas the backquote key puts it in
        // Close.
        Assert.Equal(TerminalState.Hide, Terminal.TerminalStateType);
    }

    [Fact]
    public void Help_lists_every_command_in_declaration_order_and_explains_one()
    {
        using var f = new DevToolsFixture();
        f.OpenTerminal();
        // Removes lines printed earlier, so that the ones checked below come from this help call.
        f.Terminal.Execute("clear");
        f.Terminal.Execute("help");
        var keys = Terminal.Shell!.CommandNames;
        // Only the first four names are checked for declaration order; the sorted comparison after
        // it checks the whole set, so a new command must be added there.
        Assert.Equal(new[] { "close", "clear", "unlock", "help" }, keys.Take(4));
        Assert.Equal(
            new[] { "addmoney", "addunlocktip", "clear", "close", "dishab", "disrc", "help", "opendebug", "openfps", "unlock" },
            keys.OrderBy(k => k, StringComparer.Ordinal));
        Assert.Contains("- close:\t关闭控制台", f.TerminalLines);
        Assert.Contains("- unlock:\t解锁到指定ID\t例:unlock Int32", f.TerminalLines);
        // Parameters are shown by type name, with optional ones marked. Commands without
        // parameters, such as close, get no example.
        Assert.Contains("- help:\t显示命令帮助信息\t例:help （可选参数）String", f.TerminalLines);

        f.Terminal.Execute("help addmoney");
        // Help for a single command leaves out the name and ends the log with its description.
        Assert.Equal("- 增加钱\t例:addmoney Int32", f.TerminalLines.Last());
        f.Terminal.Execute("help dishab");
        Assert.Equal("- 打印用户活跃信息", f.TerminalLines.Last());
    }

    [Fact]
    public void A_second_command_of_the_same_name_is_refused_and_the_first_stays()
    {
        var shell = new CommandShell();
        // Two different methods, so that the check at the end can tell which registration
        // survived.
        var first = typeof(BuiltinCommands).GetMethod(nameof(BuiltinCommands.CommandClose))!;
        var second = typeof(BuiltinCommands).GetMethod(nameof(BuiltinCommands.CommandClear))!;
        shell.AddCommand("Same", first, "a", null);
        // Differs only in case; names are stored in lower case, so it clashes with the first.
        shell.AddCommand("SAME", second, "b", null);
        Assert.Equal("命令 same 已经存在了", shell.IssuedErrorMessage);
        Assert.Same(first, shell.GetCommandInfos["same"].MethodInfo);
    }

    [Fact]
    public void An_exception_inside_a_command_is_logged_and_the_terminal_carries_on()
    {
        using var f = new DevToolsFixture();
        f.World.ExpectError("可能缺少参数，请确认后重试，错误信息为:");
        var shell = Terminal.Shell!;
        // Boom is private and static, and GetMethod finds such a method only with both binding
        // flags.
        shell.AddCommand("boom", typeof(TerminalTests).GetMethod(nameof(Boom), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!, "", null);
        f.OpenTerminal();
        f.Run("boom");
        // The log carries the command's own exception text, kaboom, after the fixed prefix.
        Assert.Contains(f.TerminalLines, l => l.Contains("可能缺少参数，请确认后重试，错误信息为:kaboom", StringComparison.Ordinal));
        f.Run("addmoney 7");
        Assert.Equal(7, App.Instance.Model.MoneyNumber.Value);
    }

    private static void Boom() => throw new InvalidOperationException("kaboom");

    [Fact]
    public void The_log_keeps_the_newest_500_and_its_counters_keep_counting()
    {
        var log = new CommandLog(500);
        for (int i = 0; i < 501; i++) log.HandleLog("line\n" + i, i % 2 == 0 ? TerminalLogType.Message : TerminalLogType.Warning, "");
        // This text and the next are ignored altogether: they are not stored, and the error
        // counter stays at 0.
        log.HandleLog("5 controls when doing repaint", TerminalLogType.Error, "");
        log.HandleLog("Make sure they are balanced", TerminalLogType.Error, "");
        Assert.Equal(500, log.GetLogItems.Count);
        Assert.Equal("- line1", log.GetLogItems[0].Message);
        Assert.Equal("- line500", log.GetLogItems[^1].Message);
        Assert.Equal(251, log.LogNumber);
        Assert.Equal(250, log.WarnNumber);
        Assert.Equal(0, log.ErrorNumber);
        log.Clear();
        Assert.Equal((0, 0, 0, 0), (log.GetLogItems.Count, log.LogNumber, log.WarnNumber, log.ErrorNumber));
    }

    [Fact]
    public void History_steps_back_and_forth_and_ends_in_an_empty_line()
    {
        var history = new CommandHistory();
        Assert.Equal("", history.Previous());
        // Empty input is not stored; otherwise the fourth step back below would return it instead
        // of "a".
        history.Push("");
        history.Push("a");
        history.Push("b");
        // Repeats are kept, so going back gives b, b, a and then stays on a, the oldest.
        history.Push("b");
        Assert.Equal(new[] { "b", "b", "a", "a" }, new[] { history.Previous(), history.Previous(), history.Previous(), history.Previous() });
        // From "a" the steps forward give b and b, then pass the newest entry to an empty line and
        // stay there.
        Assert.Equal(new[] { "b", "b", "", "" }, new[] { history.Next(), history.Next(), history.Next(), history.Next() });
        history.Clear();
        Assert.Equal("", history.Previous());
    }

    [Fact]
    public void The_log_shows_engine_messages_by_type_and_the_toggles_hide_them()
    {
        using var f = new DevToolsFixture();
        f.World.ExpectError("broken");
        f.OpenTerminal();
        Log.Info("an info");
        Log.Warning("a warning");
        Log.Error("broken");
        f.Step();
        var items = Terminal.Buffer!.GetLogItems;
        Assert.Contains(items, i => i.LogType == TerminalLogType.Message && i.Message == "- an info");
        Assert.Contains(items, i => i.LogType == TerminalLogType.Warning && i.Message == "- a warning");
        Assert.Contains(items, i => i.LogType == TerminalLogType.Error && i.Message == "- broken");
        Assert.True(f.Gui.Has(GuiControlKind.Button, "- a warning"));
        // Found by the start of its text, since only the Warn part is fixed here.
        f.Gui.Click(f.Gui.All(GuiControlKind.Toggle).First(t => t.Text.StartsWith("Warn", StringComparison.Ordinal)).Text);
        f.Step(2);
        Assert.False(f.Gui.Has(GuiControlKind.Button, "- a warning"));
        Assert.True(f.Gui.Has(GuiControlKind.Button, "- an info"));
        Assert.Equal(Color.Red, f.Gui.Find(GuiControlKind.Button, "- broken")!.Value.Color);
    }

    [Fact]
    public void Clicking_an_entry_copies_it_without_its_colour_tags()
    {
        using var f = new DevToolsFixture();
        f.OpenTerminal();
        Terminal.Log("<color=red>hot</color> line");
        f.Step();
        // The button already shows the text without its tags, so it is found by the plain text;
        // copying adds a line break.
        f.Gui.Click("- hot line");
        f.Step();
        Assert.Equal("- hot line\n", f.Gui.ClipboardText);
    }

    [Fact]
    public void The_height_button_grows_the_window_a_third_at_a_time_and_back()
    {
        using var f = new DevToolsFixture();
        f.OpenTerminal();
        // A third of the 720 screen height. Each click adds another 240, and from the full height
        // the next one returns to a third.
        Assert.Equal(240, f.Terminal.WindowRect.Height);
        f.Gui.Click("Height");
        // The height changes over several frames; the way back from 720 covers twice the distance
        // and gets 40 frames.
        f.Step(30);
        Assert.Equal(480, f.Terminal.WindowRect.Height);
        f.Gui.Click("Height");
        f.Step(30);
        Assert.Equal(720, f.Terminal.WindowRect.Height);
        f.Gui.Click("Height");
        f.Step(40);
        Assert.Equal(240, f.Terminal.WindowRect.Height);
    }

    [Fact]
    public void Quit_hides_the_window_behind_a_button_that_brings_it_back()
    {
        using var f = new DevToolsFixture();
        f.Scripted.Keys.Add(Key.BackQuote);
        f.Step(2);
        f.Scripted.Keys.Remove(Key.BackQuote);
        // Focus is requested by name as the window opens. A frame later that request is gone, but
        // WantsKeyboard stays true, and that is what keeps typing from the player.
        Assert.Equal(Terminal.CommandFieldName, f.Gui.FocusedControl);
        f.Step();
        Assert.Null(f.Gui.FocusedControl);
        Assert.True(Gui.WantsKeyboard, "typing goes to the input line, not to the player");
        f.Scripted.Keys.Add(Key.D);
        f.Step();
        // D would steer the player, so a zero vector shows that the steering yields to the input
        // line.
        Assert.Equal(System.Numerics.Vector2.Zero, InputController.ReadDesktopSteering());
        f.Scripted.Keys.Remove(Key.D);
        f.Gui.Click("Quit");
        f.Step(2);
        Assert.Equal(TerminalState.Hide, Terminal.TerminalStateType);
        Assert.False(f.Gui.Has(GuiControlKind.Window, "Terminal"));
        Assert.False(Gui.WantsKeyboard);
        f.Gui.Click("Terminal");
        f.Step(2);
        Assert.Equal(TerminalState.Open, Terminal.TerminalStateType);
    }

    [Fact]
    public void The_backquote_closes_the_terminal_while_its_line_has_the_keyboard_and_never_stays_in_the_line()
    {
        using var f = new DevToolsFixture();
        f.OpenTerminal();
        Assert.True(Gui.WantsKeyboard);
        // The backquote is taken out of the typed text, so the key that toggles the terminal
        // leaves no mark in the command.
        f.Gui.Type(Terminal.CommandFieldName, "add`money");
        f.Step();
        Assert.Equal("addmoney", f.Terminal.CommandText);
        // Closes the window although the input line has the keyboard, and leaves Close rather than
        // the Hide that the Quit button gives.
        f.Press(Key.BackQuote);
        Assert.Equal(TerminalState.Close, Terminal.TerminalStateType);
        Assert.False(Gui.WantsKeyboard);
        f.OpenTerminal();
        Assert.Equal(TerminalState.Open, Terminal.TerminalStateType);
        Assert.True(Gui.WantsKeyboard);
    }

    [Fact]
    public void A_release_build_ignores_the_backquote_key()
    {
        using var f = new DevToolsFixture();
        // Switched off after the fixture has started, so the key is ignored only if the flag is
        // consulted later than start-up.
        DeveloperTools.Override = false;
        f.OpenTerminal();
        Assert.False(f.Terminal.Enabled);
        Assert.Equal(TerminalState.Close, Terminal.TerminalStateType);
    }
}
