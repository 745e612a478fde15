/*
 * Covers the ways into the terminal on a touch screen: a code tapped on a 3 × 3 grid of screen
 * cells, and ten quick presses with the last one held. TapCode turns digits into pointer positions
 * through CentreOf, the inverse of TerminalVerify.CellAt, and the fixture plays them as taps over
 * stepped frames. The tests then read the entry so far, the terminal's state or its enabled flag.
 * The last test runs two of the commands.
 */
using System.Numerics;
using Lanthorn;

namespace Zephyrine.Game.Tests.DevTools;

public sealed class TerminalGateTests
{
    /// <summary>
    /// Columns run left to right and rows upwards, so (250, 50) is column 2 of row 0 and gives 3. A
    /// point exactly on a grid line, such as x = 100, belongs to neither neighbour and gives 0.
    /// </summary>
    [Theory]
    // x, y from the bottom, cell (third = 100 × 100)
    [InlineData(50, 50, 1)]
    [InlineData(250, 50, 3)]
    [InlineData(150, 150, 5)]
    [InlineData(50, 250, 7)]
    [InlineData(299, 299, 9)]
    [InlineData(100, 50, 0)]
    [InlineData(50, 200, 0)]
    [InlineData(-1, 50, 0)]
    [InlineData(300, 50, 0)]
    [InlineData(50, 300, 0)]
    public void Cells_count_from_the_bottom_left_and_lines_or_outside_give_0(float x, float y, int cell) =>
        Assert.Equal(cell, TerminalVerify.CellAt(x, y, 100, 100));

    /// <summary>The screen point of a cell's centre (top-left origin, as the pointer reports it).</summary>
    private static Vector2 CentreOf(int cell, int width = 1280, int height = 720)
    {
        // Cell 7 is row 2, column 0: x = 0.5 × 1280 / 3 ≈ 213 and y = 720 − 2.5 × 240 = 120.
        // Subtracting from the height turns the bottom-up row into a top-down y.
        int row = (cell - 1) / 3, column = (cell - 1) % 3;
        return new Vector2((column + 0.5f) * width / 3f, height - (row + 0.5f) * height / 3f);
    }

    private static void TapCode(DevToolsFixture f, string digits, int gapFrames = 6)
    {
        foreach (var d in digits)
        {
            f.Scripted.Position = CentreOf(d - '0');
            f.Tap(gapFrames);
        }
    }

    [Fact]
    public void The_tap_code_opens_the_terminal_only_when_tapped_in_time()
    {
        using var f = new DevToolsFixture();
        f.Verify.TerminalPassword = 123456789;
        // These digits do not begin the code, yet they stay in the entry: it is not checked digit
        // by digit.
        TapCode(f, "7894");
        Assert.Equal("7894", f.Verify.InputPassword);
        // 190 frames, just over three seconds at 60 a second, after which an unfinished entry is
        // emptied.
        f.Step(3 * 60 + 10);
        Assert.Equal("", f.Verify.InputPassword);
        TapCode(f, "12345678");
        Assert.Equal(TerminalState.Close, Terminal.TerminalStateType);
        TapCode(f, "9");
        Assert.Equal(TerminalState.Open, Terminal.TerminalStateType);
    }

    [Fact]
    public void A_wrong_digit_lets_the_entry_run_over_and_start_again()
    {
        using var f = new DevToolsFixture();
        f.Verify.TerminalPassword = 159;
        // The code has three digits, so the fourth tap runs over and empties the entry, and is not
        // itself kept as the first digit of a new one. Hence 159 works straight afterwards.
        TapCode(f, "2222");
        Assert.Equal(TerminalState.Close, Terminal.TerminalStateType);
        Assert.Equal("", f.Verify.InputPassword);
        TapCode(f, "159");
        Assert.Equal(TerminalState.Open, Terminal.TerminalStateType);
    }

    [Fact]
    public void Without_a_code_setting_tapping_opens_nothing()
    {
        using var f = new DevToolsFixture();
        Assert.Equal(0, f.Verify.TerminalPassword);
        // Digit 0 gives column −1, a point left of the screen that CellAt maps to 0. Even this
        // must not match the unset code, which is also 0.
        TapCode(f, "0");
        TapCode(f, "123456789");
        Assert.Equal(TerminalState.Close, Terminal.TerminalStateType);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(12, true)]
    public void Ten_quick_presses_with_the_last_held_enable_the_terminal_and_list_the_commands(int presses, bool enabled)
    {
        using var f = new DevToolsFixture();
        // One tap fewer than the total, since the held press below counts as the last: 9 taps and
        // the hold make 10.
        for (int i = 0; i < presses - 1; i++) f.Tap(gapFrames: 10);
        f.Scripted.Down = true;
        f.Step(2 * 60 + 10);
        f.Scripted.Down = false;
        f.Step();
        Assert.Equal(enabled, f.Terminal.Enabled);
        if (enabled)
        {
            Assert.Contains(f.TerminalLines, l => l.StartsWith("- close:\t", StringComparison.Ordinal));
            // Enabling only makes the terminal available; its window stays closed.
            Assert.Equal(TerminalState.Close, Terminal.TerminalStateType);
        }
    }

    [Fact]
    public void Presses_more_than_half_a_second_apart_start_the_count_over()
    {
        using var f = new DevToolsFixture();
        // A gap of 40 frames is longer than half a second at 60 a second, so the count restarts on
        // each tap and the final hold does not add up to ten.
        for (int i = 0; i < 12; i++) f.Tap(gapFrames: 40);
        f.Scripted.Down = true;
        f.Step(3 * 60);
        Assert.False(f.Terminal.Enabled);
    }

    [Fact]
    public void Remote_switches_print_to_the_terminal()
    {
        using var f = new DevToolsFixture();
        f.OpenTerminal();
        f.Run("disrc");
        f.Run("dishab");
        Assert.DoesNotContain(Terminal.Buffer!.GetLogItems, i => i.LogType == TerminalLogType.Error);
        Assert.Contains(f.TerminalLines, l => l.StartsWith("- ActiveStrin:", StringComparison.Ordinal));
    }
}
