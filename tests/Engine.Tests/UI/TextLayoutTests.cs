/*
 * Checks where text is broken into lines and when remembered line breaks are dropped, using fake
 * measurers with round letter widths so that the breaks can be worked out by hand. One class
 * covers the breaking rules and the Text component, the other the reuse of wrapped lines.
 * TextLayout.Measurer is static and shared, so the tests save it, install their own and put the
 * old one back in a finally block, even when an assertion fails.
 */
using Zephyrine.Engine.UI;

namespace Zephyrine.Engine.Tests.UI;

public class TextLayoutTests
{
    /// <summary>Every letter is 10 units wide, so widths in the cases below are letter counts times ten.</summary>
    private sealed class FixedWidth : ITextMeasurer
    {
        /// <summary>
        /// Counts runes rather than chars, so a letter stored as a surrogate pair is still one
        /// letter wide.
        /// </summary>
        public float Width(string line, float fontSize) => line.EnumerateRunes().Count() * 10f;
    }

    /// <summary>
    /// A line exactly as wide as the limit fits: "one two" is 70 at width 70. Runs of spaces shrink
    /// to one, and newlines in the text are kept. A word too long for a line starts on a new one
    /// before it is cut, so "go abcdefgh" at 40 does not become "go a". Chinese letters may part
    /// anywhere, so "Stage 第一" fills 80 and the last letter moves down.
    /// </summary>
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
            // The widest line, "cc dd", gives 50; the height is two lines of 10 with one gap
            // between them.
            Assert.Equal(new System.Numerics.Vector2(50f, 10f * 2 + 10f * TextLayout.LineGap), text.PreferredSize(50f));
            // Without wrapping the width is ignored: the text is 80 wide and stays on one line at
            // 50.
            text.WordWrap = false;
            Assert.Equal("cc dd ee", text.DisplayedText(50f));
        }
        finally { TextLayout.Measurer = before; }
    }
}

public class WrapCacheTests
{
    private sealed class Widths(float perLetter) : ITextMeasurer
    {
        /// <summary>
        /// Can be changed after the measurer is installed, to give new widths without assigning
        /// TextLayout.Measurer again.
        /// </summary>
        public float PerLetter = perLetter;
        public float Width(string line, float fontSize) => line.Length * PerLetter;
    }

    [Fact]
    public void Texts_wrap_again_when_the_measurer_says_its_widths_changed()
    {
        var before = TextLayout.Measurer;
        try
        {
            var measurer = new Widths(10f);
            TextLayout.Measurer = measurer;
            var text = new Text { Value = "aaa bbb ccc", FontSize = 10f, WordWrap = true };
            Assert.Equal("aaa bbb\nccc", text.DisplayedText(75f));

            // The font gained letters and they came out wider: the same measurer, new widths.
            measurer.PerLetter = 20f;
            Assert.Equal("aaa bbb\nccc", text.DisplayedText(75f)); // still the remembered lines
            // Changing PerLetter alone goes unnoticed; this call is what makes the text measure
            // again. At 20 a letter "aaa bbb" is 140, over the limit of 75, so each word gets its
            // own line.
            TextLayout.MeasurementsChanged();
            Assert.Equal("aaa\nbbb\nccc", text.DisplayedText(75f));
            Assert.Equal(new System.Numerics.Vector2(60f, 30f + 20f * TextLayout.LineGap), text.DisplayedSize(75f));
        }
        finally { TextLayout.Measurer = before; }
    }

    [Fact]
    public void A_remembered_wrap_matches_a_fresh_one_and_follows_a_new_measurer()
    {
        var before = TextLayout.Measurer;
        try
        {
            TextLayout.Measurer = new Widths(10f);
            var first = TextLayout.WrapMeasured("aaa bbb ccc", 10f, 75f);
            Assert.Equal("aaa bbb\nccc", first.Text);
            Assert.Equal(TextLayout.Measure(first.Text, 10f), first.Size);
            // Asked again, the same lines come back without being broken anew.
            Assert.Same(first.Text, TextLayout.WrapMeasured("aaa bbb ccc", 10f, 75f).Text);
            // Another width or size is another entry.
            Assert.Equal("aaa bbb ccc", TextLayout.WrapMeasured("aaa bbb ccc", 10f, 200f).Text);

            // Wider letters from a new measurer break the same text elsewhere.
            TextLayout.Measurer = new Widths(20f);
            var wider = TextLayout.WrapMeasured("aaa bbb ccc", 10f, 75f);
            Assert.Equal("aaa\nbbb\nccc", wider.Text);
            // Three letters at 20 make 60; three lines of 10 have two gaps between them. Here
            // assigning the measurer was enough, with no call to MeasurementsChanged.
            Assert.Equal(new System.Numerics.Vector2(60f, 30f + 20f * TextLayout.LineGap), wider.Size);
        }
        finally { TextLayout.Measurer = before; }
    }

    [Fact]
    public void The_cache_starts_over_when_full_and_keeps_answering_right()
    {
        var before = TextLayout.Measurer;
        try
        {
            TextLayout.Measurer = new Widths(10f);
            // The texts all differ, so the loop asks for more than twice as many entries as the
            // cache holds and passes the full mark more than once.
            for (int i = 0; i < TextLayout.WrapCacheCapacity * 2 + 3; i++)
            {
                string text = $"word{i} next{i}";
                Assert.Equal(TextLayout.Wrap(text, 10f, 80f), TextLayout.WrapMeasured(text, 10f, 80f).Text);
            }
        }
        finally { TextLayout.Measurer = before; }
    }
}
