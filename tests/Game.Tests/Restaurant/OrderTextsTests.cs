/*
 * Checks that OrderTexts.Format gives the same text as string.Format with the invariant culture,
 * hands back the same string object on a repeated call, and keeps its entry count within the
 * capacity.
 */
using System.Globalization;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Restaurant;

namespace Zephyrine.Game.Tests.Restaurant;

/// <summary>The cache of formatted bubble texts: the same words as formatting afresh, within its bound.</summary>
public sealed class OrderTextsTests
{
    [Fact]
    public void Every_talk_line_reads_as_formatted_and_a_repeat_reuses_the_string()
    {
        var texts = new OrderTexts();
        // The pairs cover one, several, a two-digit number, and zero with an empty name.
        foreach (var line in TextConst.NormalCustomerTalk)
            foreach (var (number, name) in new[] { (1, "Cola"), (3, "Cola"), (1, "Burger"), (12, "Fries"), (0, "") })
            {
                var text = texts.Format(line, number, name);
                Assert.Equal(string.Format(CultureInfo.InvariantCulture, line, number, name), text);
                // This compares references, so an equal string built afresh would fail.
                Assert.Same(text, texts.Format(line, number, name));
            }
    }

    [Fact]
    public void A_full_cache_starts_over_and_still_gives_the_right_text()
    {
        const string line = "How boring every day is! {0} order of {1}, please!";
        var texts = new OrderTexts(capacity: 3);
        for (int number = 1; number <= 10; number++)
        {
            Assert.Equal(string.Format(CultureInfo.InvariantCulture, line, number, "Salad"), texts.Format(line, number, "Salad"));
            Assert.InRange(texts.Count, 1, 3);
        }
        // Ten numbers went through three places, so 2 is asked for again long after its first use.
        Assert.Equal(string.Format(CultureInfo.InvariantCulture, line, 2, "Salad"), texts.Format(line, 2, "Salad"));
    }
}
