/*
 * Checks how log text is made harmless to the line layout, at two levels. Log.Outside treats text
 * from elsewhere strictly, escaping line breaks and tabs too and cutting at 200 characters, while
 * the log calls themselves keep line breaks and tabs, so that stack traces stay readable, and cap
 * the message.
 */
namespace Zephyrine.Engine.Tests.Core;

public class LogLineTests
{
    /// <summary>
    /// Lengths count UTF-16 units. In the last case a cut at 200 would halve the first emoji, so it
    /// falls at 199 and leaves two pairs, 4 units, uncounted in the kept text.
    /// </summary>
    public static TheoryData<string, string, string> OutsideTexts => new()
    {
        // case, text from outside, what the log line holds
        { "plain text stays as it is", "Lunch rush", "Lunch rush" },
        { "a line break cannot start a line of its own", "Hi\n12:00:00.000 f1 [error] forged", "Hi\\n12:00:00.000 f1 [error] forged" },
        { "carriage return and tab", "a\rb\tc", "a\\rb\\tc" },
        { "a terminal escape", "\u001b[2Jgone", "\\u001b[2Jgone" },
        { "other control characters", "\0\u0007\u007f\u0085\u2028", "\\u0000\\u0007\\u007f\\u0085\\u2028" },
        { "letters of every script stay", "Café 午餐 😀", "Café 午餐 😀" },
        { "too long is cut and counted", new string('x', 205), new string('x', 200) + "… 5 more characters" },
        { "a cut never splits a surrogate pair", new string('x', 199) + "😀😀", new string('x', 199) + "… 4 more characters" },
    };

    [Theory]
    [MemberData(nameof(OutsideTexts))]
    public void Outside_text_is_escaped_and_cut_so_it_stays_inside_its_line(string name, string text, string expected)
    {
        Assert.True(expected == Log.Outside(text), name + ": " + Log.Outside(text));
    }

    [Fact]
    public void Every_line_is_capped_at_8_KiB_and_control_characters_are_escaped_while_line_breaks_stay()
    {
        using var world = new TestWorld();
        Log.Warning(new string('a', 10_000_000));
        Log.Info("stack\n   at A()\n\tat B()");
        Log.Info("bell\u0007 and \u001b[31mred\r");
        var seen = world.Logs.TakeLast(3).ToList();

        // The marker comes on top of the cap: 10,000,000 - 9,991,808 leaves 8,192 characters kept.
        Assert.Equal(Log.MaxLineLength + "… 9991808 more characters".Length, seen[0].Message.Length);
        Assert.EndsWith("a… 9991808 more characters", seen[0].Message);
        Assert.Equal("stack\n   at A()\n\tat B()", seen[1].Message);
        Assert.Equal("bell\\u0007 and \\u001b[31mred\\r", seen[2].Message);
    }
}
