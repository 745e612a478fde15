/*
 * Lays out small tool windows in both GUI backends and checks the sizes, window counts and line
 * wrapping that result. Calls nest strictly: BeginPass, then the matrix and font size, then
 * BeginWindow and BeginScrollView with controls inside, each closed in reverse order. The ImGui
 * tests read the backend's state during or after a pass, whereas the recording tests inspect the
 * rectangles it kept for each control.
 */
using System.Numerics;
using Zephyrine.Engine.Desktop;

namespace Zephyrine.Engine.Tests.Desktop;

/// <summary>
/// The developer tools' GUI laid out by both backends: Dear ImGui without a window (nothing is
/// drawn, the layout is real) and the recording one of headless runs.
/// </summary>
public sealed class GuiLayoutTests
{
    private static string Fonts => Path.Combine(Repository.Root, "src", "Game", "Resources", "Fonts");

    [Fact]
    public void Text_in_a_scroll_view_is_the_size_asked_for_not_scaled_twice_by_its_window()
    {
        using var world = new TestWorld();
        using var gui = new ImGuiBackend(Fonts, draw: false);
        gui.BeginPass(1280, 720, 1f / 60);
        // The matrix doubles everything, so a font size of 16 must give 32 px and 15 must give 30
        // px. Applying the scale again inside a scroll view would give 64.
        gui.Matrix = Matrix4x4.CreateScale(2f, 2f, 1f);
        gui.FontSize = 16;
        var rect = new Rect(0, 60, 640, 300);
        gui.BeginWindow(0, "Tool", ref rect, draggable: false);
        Assert.Equal(32f, gui.CurrentFontPixels, 2);
        var scroll = Vector2.Zero;
        gui.BeginScrollView("Page", ref scroll, 0, 200);
        Assert.Equal(32f, gui.CurrentFontPixels, 2);
        gui.FontSize = 15;
        Assert.Equal(30f, gui.CurrentFontPixels, 2);
        // The nested view starts with the size set just before it, 15 * 2 = 30, so nesting must
        // neither reset the font nor multiply it again.
        gui.BeginScrollView("Inner", ref scroll, 0, 100);
        Assert.Equal(30f, gui.CurrentFontPixels, 2);
        gui.EndScrollView();
        // The size is set back before the outer view closes, so the last check expects the
        // window's 32 px again.
        gui.FontSize = 16;
        gui.EndScrollView();
        Assert.Equal(32f, gui.CurrentFontPixels, 2);
        gui.EndWindow();
        gui.EndPass();
    }

    [Fact]
    public void Two_tools_that_both_number_their_window_0_get_two_windows()
    {
        using var world = new TestWorld();
        using var gui = new ImGuiBackend(Fonts, draw: false);
        for (int pass = 0; pass < 2; pass++)
        {
            gui.BeginPass(1280, 720, 1f / 60);
            // The rectangles lie apart (x 0 to 600 and 640 to 1240) and only the titles differ
            // besides. If the number 0 alone named a window, both labels would land in one and the
            // count would be 1.
            var a = new Rect(0, 100, 600, 300);
            var b = new Rect(640, 100, 600, 300);
            gui.BeginWindow(0, "Log Console", ref a, draggable: true);
            gui.Label("one", 0, 0);
            gui.EndWindow();
            gui.BeginWindow(0, "Debug Console", ref b, draggable: true);
            gui.Label("two", 0, 0);
            gui.EndWindow();
            gui.EndPass();
        }
        Assert.Equal(2, gui.LastDrawLists);
    }

    /// <summary>
    /// Each character is taken as 6 units wide, so 10 characters make a width of 60. Empty text
    /// still takes one line. In the last case "a b c" fills 5 characters, so 11 letters at three a
    /// line need 4 lines.
    /// </summary>
    [Theory]
    // text, width in characters, lines
    [InlineData("", 10, 1)]
    [InlineData("short", 10, 1)]
    [InlineData("exactly 10", 10, 1)]
    [InlineData("exactly 10 more", 10, 2)]
    [InlineData("aaaaaaaaaabbbbbbbbbbcc", 10, 3)] // a word longer than a line is cut
    [InlineData("one\ntwo", 10, 2)]
    [InlineData("a b c d e f g h i j k", 5, 4)]
    public void Recorded_text_wraps_its_words_in_the_width(string text, int characters, int lines) =>
        Assert.Equal(lines, RecordingGui.WrappedLines(text, characters * 6f, 6f));

    [Fact]
    public void Recorded_wrapped_entries_take_the_height_of_their_lines_and_never_overlap()
    {
        using var world = new TestWorld();
        var gui = new RecordingGui();
        // The long entry mixes an unbroken run of 20 letters with 167 characters of ordinary
        // words, and short entries stand on both sides of it to show whether it pushes the next
        // one down.
        var entries = new[] { "short", new string('x', 20) + " " + string.Join(" ", Enumerable.Repeat("wrapped words", 12)), "after", "last one" };
        // Run unscrolled and scrolled by 30, because the offset must shift the entries together
        // without changing their spacing.
        foreach (float scrolled in new[] { 0f, 30f })
        {
            gui.BeginPass(1280, 720, 1f / 60);
            gui.Matrix = Matrix4x4.CreateScale(2f, 2f, 1f);
            gui.FontSize = 15;
            var rect = new Rect(0, 60, 640, 300);
            gui.BeginWindow(0, "Log Console", ref rect, false);
            var scroll = new Vector2(0, scrolled);
            gui.BeginScrollView("LogEntries", ref scroll, 560, 200);
            // A height of 0 leaves the height to the wrapped text.
            foreach (var e in entries) gui.Button(e, 530, 0, wrap: true);
            gui.Label(entries[1], 200, 0);
            gui.EndScrollView();
            gui.EndWindow();
            gui.EndPass();

            // Kept in drawing order: indices 0 to 3 are the buttons and 4 is the label that
            // repeats the long text.
            var drawn = gui.Controls.Where(c => c.Kind is GuiControlKind.Button or GuiControlKind.Label).ToList();
            for (int i = 1; i < drawn.Count; i++)
                Assert.True(drawn[i].Rect.Y >= drawn[i - 1].Rect.YMax, $"'{drawn[i].Text}' starts inside '{drawn[i - 1].Text}' (scrolled {scrolled})");
            // Font size 15 times the matrix scale of 2 gives 30 px a line, so the long entry must
            // be at least 90 px high.
            float line = 15 * 2;
            Assert.True(drawn[1].Rect.Height >= 3 * line, $"the long entry is {drawn[1].Rect.Height} px high");
            // The one-line entries before and after the long one must match, so its height does
            // not carry over.
            Assert.Equal(drawn[0].Rect.Height, drawn[2].Rect.Height);
            Assert.True(drawn[4].Rect.Height > drawn[1].Rect.Height, "a narrower label takes more lines");
        }
    }
}
