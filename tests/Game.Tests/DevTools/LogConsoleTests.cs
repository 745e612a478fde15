/*
 * Exercises the log console's paging, filtering, selection, export and drawing. The paging and
 * filter tests build a model and control by hand and feed entries straight into the control, so
 * page numbers can be worked out from the entry count. The others run the developer tools through
 * DevToolsFixture: they set the log gesture open, step frames, write through Log and click
 * recorded buttons. In those, the gesture must be open before a message is logged, because a
 * closed console captures nothing.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Diagnostics.Logs;

namespace Zephyrine.Game.Tests.DevTools;

public sealed class LogConsoleTests
{
    /// <summary>
    /// Builds the console without a view: the second dependency is null, so only model and control
    /// logic can run. Small page lengths keep the arithmetic short, while the default of 100
    /// matches the page size seen in the drawn console.
    /// </summary>
    private static LogConsoleControl NewControl(int pageLength = 100)
    {
        var model = new LogConsoleModel(pageLength);
        var control = new LogConsoleControl();
        control.InjectDependence(model, null);
        // Connects the model's filter callback to the control by hand. Without it a changed filter
        // string would have no handler here to rebuild the filtered list.
        model.OnFilterStringChanged = control.FilterLogWithString;
        return control;
    }

    /// <summary>
    /// Numbers restart at 0 on each call, so the prefix tells one batch from another.
    /// </summary>
    private static void Add(LogConsoleControl control, int count, string prefix = "entry ")
    {
        for (int i = 0; i < count; i++) control.LogMessageReceived(prefix + i, "", LogLevel.Info);
    }

    [Fact]
    public void The_101st_entry_opens_page_1_and_the_view_follows_while_on_the_last_page()
    {
        var control = NewControl();
        var model = control.Model;
        // Exactly one full page: 100 entries still fit on page 0, and only the next one opens page
        // 1.
        Add(control, 100);
        Assert.Equal((0, 100), (model.CurrentDisplayPageIndex, model.DisplayLogInfoList.Count));
        Add(control, 1, "new ");
        Assert.Equal(1, model.CurrentDisplayPageIndex);
        Assert.Equal("new 0", Assert.Single(model.DisplayLogInfoList).Content);

        // Leaves the last page, which stops the view from following. The 150 entries added below
        // must then leave page 0 as it is.
        control.PrePage();
        Assert.Equal("entry 0", model.DisplayLogInfoList[0].Content);
        Add(control, 150, "later ");
        Assert.Equal(0, model.CurrentDisplayPageIndex);
        Assert.Equal(100, model.DisplayLogInfoList.Count);
        // 100 + 1 + 150 = 251 entries fill pages 0 and 1 and leave 51 on page 2.
        control.NextPage();
        control.NextPage();
        Assert.Equal(2, model.CurrentDisplayPageIndex);
        Assert.Equal(51, model.DisplayLogInfoList.Count);
        // Already on the last page, so the index stays at 2 instead of running past the end.
        control.NextPage();
        Assert.Equal(2, model.CurrentDisplayPageIndex);
    }

    [Theory]
    // filter, entries that pass
    [InlineData("", 6)]
    [InlineData("ERROR", 2)]
    [InlineData("error", 2)]
    [InlineData("Coin", 3)]
    [InlineData("nothing", 0)]
    public void The_filter_ignores_letter_case_and_an_empty_one_passes_all(string filter, int passing)
    {
        var control = NewControl();
        foreach (var text in new[] { "An error here", "coin 1", "COIN 2", "Coins", "ERRORS", "other" })
            control.LogMessageReceived(text, "", LogLevel.Info);
        // Entering the text and applying it are separate steps; the assertions read the list after
        // ApplyUpdate.
        control.EnterFilterString(filter);
        control.ApplyUpdate();
        Assert.Equal(passing, control.Model.DisplayLogInfoList.Count);
        Assert.Equal(0, control.Model.CurrentDisplayPageIndex);
    }

    [Fact]
    public void Paging_counts_only_the_entries_that_pass_the_filter()
    {
        var control = NewControl(pageLength: 10);
        // Multiples of 4 below 100 give 25 "Coin" entries. In pages of 10 that makes 10, 10 and 5,
        // so the last page index is 2.
        for (int i = 0; i < 100; i++) control.LogMessageReceived((i % 4 == 0 ? "Coin " : "other ") + i, "", LogLevel.Info);
        control.EnterFilterString("coin");
        control.ApplyUpdate();
        Assert.Equal(2, control.Model.LastPageIndex);
        // Reaches page 1, which shows that applying the filter left the view on page 0 although it
        // had been following the unfiltered log. The eleventh match is 10 × 4 = 40, hence "Coin
        // 40" at the top.
        control.NextPage();
        Assert.Equal(10, control.Model.DisplayLogInfoList.Count);
        Assert.Equal("Coin 40", control.Model.DisplayLogInfoList[0].Content);
        control.NextPage();
        Assert.Equal(5, control.Model.DisplayLogInfoList.Count);
        // Filtered out on arrival, so it must not show up on the page; the entry after it passes
        // and lands at the end of the last page.
        control.LogMessageReceived("other again", "", LogLevel.Info);
        control.LogMessageReceived("coin again", "", LogLevel.Info);
        Assert.Equal("coin again", control.Model.DisplayLogInfoList[^1].Content);
    }

    [Fact]
    public void Opening_the_console_shows_the_last_page_and_clear_empties_it()
    {
        var control = NewControl(pageLength: 10);
        Add(control, 35);
        // Setting the index alone does not rebuild the displayed list, so the refresh follows.
        // This puts the view on the first page, and a jump to the last one can only come from
        // opening the console.
        control.Model.CurrentDisplayPageIndex = 0;
        control.Model.RefreshDesplayList();
        control.SwitchConsole();
        Assert.True(control.Model.IsOpenConsole);
        // 35 entries in pages of 10 end on page 3, which starts at entry 30.
        Assert.Equal(3, control.Model.CurrentDisplayPageIndex);
        Assert.Equal("entry 30", control.Model.DisplayLogInfoList[0].Content);
        control.ClearAllLog();
        Assert.Equal((0, 0, 0), (control.Model.LogInfoList.Count, control.Model.DisplayLogInfoList.Count, control.Model.CurrentDisplayPageIndex));
    }

    [Fact]
    public void An_entry_keeps_the_stack_of_the_call_that_received_it_and_selecting_it_twice_clears_the_selection()
    {
        using var f = new DevToolsFixture();
        f.LogGesture.IsOpen = true;
        f.Step();
        f.Gui.Click("Log");
        f.Step(2);
        Log.Info("pick me");
        f.Step(2);
        var info = f.LogConsole.Model.LogInfoList.Single(i => i.Content == "pick me");
        // The stack is taken where the console receives the message, so it names
        // LogConsole.Receive.
        Assert.Contains("LogConsole.Receive", info.StackTrace, StringComparison.Ordinal);
        f.Gui.Click("pick me");
        f.Step(2);
        Assert.Equal(info.Id, f.LogConsole.Model.SelectedLogInfo.Id);
        // A second click on the selected entry works as a toggle and leaves the none value as the
        // selection.
        f.Gui.Click("pick me");
        f.Step(2);
        Assert.True(f.LogConsole.Model.SelectedLogInfo.IsNone);
    }

    [Fact]
    public void Export_writes_every_entry_and_a_second_export_replaces_the_first()
    {
        using var f = new DevToolsFixture();
        var control = f.LogConsole.Control;
        f.LogGesture.IsOpen = true;
        f.Step();
        Log.Info("first line");
        Log.Warning("second line");
        f.Step();
        Assert.True(control.ExportLog());
        var path = LogSetting.Instance.FullExportFileSavePath;
        var once = File.ReadAllLines(path);
        Assert.Contains("first line", once);
        Assert.Contains("second line", once);
        Assert.True(control.ExportLog());
        var twice = File.ReadAllLines(path);
        Assert.Equal(once.Length + 1, twice.Length); // the "export to :" line of the first export is in the log now
        // Had the second export appended to the file, this line would be there twice.
        Assert.Equal(1, twice.Count(l => l == "first line"));
        Assert.Contains(f.World.Logs, l => l.Message == "export to :" + path);
    }

    [Fact]
    public void A_failed_export_is_logged_and_the_game_carries_on()
    {
        using var f = new DevToolsFixture();
        f.World.ExpectError("Log export to");
        var path = LogSetting.Instance.FullExportFileSavePath;
        Directory.CreateDirectory(path); // a folder where the file should be
        // The failure comes back as false; an exception escaping ExportLog would end the test
        // here.
        Assert.False(f.LogConsole.Control.ExportLog());
        f.Step();
    }

    [Fact]
    public void The_console_on_page_2_with_a_filter_draws_its_entries_and_buttons()
    {
        using var f = new DevToolsFixture();
        f.LogGesture.IsOpen = true;
        f.Step();
        // Even numbers give 130 "Coin paid" entries, 0 to 258. With 100 to a page, the second page
        // starts at the 101st match, 200, and holds 30.
        for (int i = 0; i < 260; i++) Log.Info((i % 2 == 0 ? "Coin paid " : "walked ") + i);
        f.Gui.Click("Log");
        f.Step();
        f.Gui.Type(LogConsoleView.FilterFieldName, "COIN");
        f.Step(2);
        f.Gui.Click("丅");
        f.Step(2);
        var model = f.LogConsole.Model;
        Assert.Equal(1, model.CurrentDisplayPageIndex);
        Assert.Equal("Coin paid 200", model.DisplayLogInfoList[0].Content);
        Assert.True(f.Gui.Has(GuiControlKind.Window, "Log Console"));
        // The label counts pages from 1 while the model's index counts from 0, so index 1 reads as
        // 2/2.
        Assert.True(f.Gui.Has(GuiControlKind.Label, "2/2"));
        var window = f.Gui.Find(GuiControlKind.Window, "Log Console")!.Value.Rect;
        Assert.True(f.Gui.Find(GuiControlKind.Button, "丅")!.Value.Rect.YMax <= window.YMax, "the next-page button fits in the window");
        Assert.True(f.Gui.Has(GuiControlKind.Button, "Coin paid 258"));
        // Unfiltered, 257 would sit on the last page, so its absence comes from the filter and not
        // from paging.
        Assert.False(f.Gui.Has(GuiControlKind.Button, "walked 257"));
        foreach (var button in new[] { "Clear", "Export", "Mail Export", "Cancel Mail", "丄", "丅", "Log" })
            Assert.True(f.Gui.Has(GuiControlKind.Button, button), button);
        // The window is laid out for half the screen and scaled by 2 to fill it.
        Assert.Equal(1280, f.Gui.Find(GuiControlKind.Window, "Log Console")!.Value.Rect.Width);
    }

    [Fact]
    public void A_closed_console_captures_and_draws_nothing()
    {
        using var f = new DevToolsFixture();
        // The gesture is left closed here, so the message is dropped and not kept for a later
        // opening.
        Log.Info("while closed");
        f.Step(2);
        Assert.Empty(f.LogConsole.Model.LogInfoList);
        Assert.False(f.Gui.Has(GuiControlKind.Button, "Log"));
    }
}
