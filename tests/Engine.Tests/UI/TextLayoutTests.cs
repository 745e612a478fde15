using Zephyrine.Engine.UI;

namespace Zephyrine.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every letter is 10 units wide, so widths in the cases below are letter counts times ten.</summary>
    private sealed class FixedWidth : ITextMeasurer
    {
        public float Width(string line, float fontSize) => line.EnumerateRunes().Count() * 10f;
    }

    [Theory]
    [InlineData("short", 100f, "short")]
    [InlineData("one two three", 70f, "one two\nthree")]
    [InlineData("one two three", 50f, "one\ntwo\nthree")]
    [InlineData("one two three", 30f, "one\ntwo\nthr\nee")]
    [InlineData("one  two", 70f, "one two")]
    [InlineData("abcdefghij", 40f, "abcd\nefgh\nij")]
    [InlineData("go abcdefgh", 40f, "go\nabcd\nefgh")]
    [InlineData("first\nsecond line", 60f, "first\nsecond\nline")]
    [InlineData("第一关开始了", 30f, "第一关\n开始了")]
    [InlineData("Stage 第一关", 80f, "Stage 第一\n关")]
    [InlineData("", 10f, "")]
    public void Wraps_at_spaces_between_wide_letters_and_inside_overlong_words(string text, float width, string expected)
    {
        var before = TextLayout.Measurer;
        TextLayout.Measurer = new FixedWidth();
        try
        {
            Assert.Equal(expected, TextLayout.Wrap(text, 10f, width));
        }
        finally { TextLayout.Measurer = before; }
    }

    [Fact]
    public void Wrapped_text_follows_value_and_width_changes()
    {
        var before = TextLayout.Measurer;
        TextLayout.Measurer = new FixedWidth();
        try
        {
            var text = new Text { Value = "aaa bbb", FontSize = 10f, WordWrap = true };
            Assert.Equal("aaa\nbbb", text.DisplayedText(50f));
            Assert.Equal("aaa bbb", text.DisplayedText(80f));
            text.Value = "cc dd ee";
            Assert.Equal("cc dd\nee", text.DisplayedText(50f));
            Assert.Equal(new System.Numerics.Vector2(50f, 10f * 2 + 10f * TextLayout.LineGap), text.PreferredSize(50f));
            text.WordWrap = false;
            Assert.Equal("cc dd ee", text.DisplayedText(50f));
        }
        finally { TextLayout.Measurer = before; }
    }
}
