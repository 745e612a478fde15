/*
 * Checks the text tables and fonts that ship with the game, not test copies of them. The tables
 * are read straight from XML and compared with English, with the key constants and with the tip
 * and food names found in the JSON data tables. A last test loads the fonts and looks up each
 * character of the texts. A new key, food, tip or language therefore fails here until its texts
 * and glyphs exist.
 */
using System.Text.Json.Nodes;
using System.Xml.Linq;
using Vexa.Localizetion;
using Zephyrine.Engine.Desktop;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Tests.Config;

namespace Zephyrine.Game.Tests.Localization;

/// <summary>The shipped text tables: complete in every language, and drawable by the window.</summary>
public class TextTableTests
{
    public static TheoryData<string> Codes => new() { "en", "cn", "cns" };

    /// <summary>
    /// Bypasses the localization manager, whose fallback to English would hide a missing table. A
    /// repeated or missing name makes ToDictionary throw, which fails the test using it.
    /// </summary>
    private static Dictionary<string, string> Table(string code) =>
        XDocument.Load(Path.Combine(TableFiles.ShippedResources, LocalizationModel.TablePath(code))).Root!.Elements()
            .ToDictionary(e => (string)e.Attribute("name")!, e => (string)e.Attribute("text")!);

    [Fact]
    public void The_languages_are_english_simplified_and_traditional_chinese_in_that_order()
    {
        using var world = new TestWorld();
        Assert.Equal(new[] { "en", "cn", "cns" }, LocalizationConfig.Instance.LanguageList.Select(l => l.LangaugeCode));
        Assert.All(LocalizationConfig.Instance.LanguageList, l => Assert.True(FontLibrary.IsKnown(l.FontData.Font), $"font '{l.FontData.Font}' of {l.LangaugeCode}"));
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Every_language_has_every_key_the_game_looks_up_with_the_same_placeholders(string code)
    {
        var english = Table("en");
        var table = Table(code);
        // Both key lists are sorted and compared whole, so a surplus key fails as well as a
        // missing one, and the order within the XML does not matter.
        Assert.Equal(english.Keys.Order(), table.Keys.Order());
        foreach (var (key, text) in english)
            Assert.True(Placeholders(text).SetEquals(Placeholders(table[key])), $"'{key}' of {code}: \"{table[key]}\" has other placeholders than \"{text}\"");

        // Collects the values of the constants by reflection, so a new one is checked without
        // touching this test. FOOD_PREFIX is left out because it is only the front part of a key;
        // it is joined with each food name below.
        var keys = typeof(LocalizationConst).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetValue(null)!)
            .Where(k => k != LocalizationConst.FOOD_PREFIX);
        Assert.All(keys, k => Assert.True(table.ContainsKey(k), $"{code} lacks '{k}'"));
        foreach (var tag in TipTags()) Assert.True(table.ContainsKey(tag), $"{code} lacks the tip '{tag}'");
        foreach (var food in FoodNames()) Assert.True(table.ContainsKey(LocalizationConst.FOOD_PREFIX + food), $"{code} lacks the food name of '{food}'");
    }

    /// <summary>
    /// Loads each language's font the way the window does (no window needed for the glyphs) and
    /// checks every character of every table is drawn from a font, not raylib's '?'.
    /// </summary>
    [Fact]
    public void Every_character_of_every_table_is_in_the_atlas_of_its_language_font()
    {
        using var world = new TestWorld();
        var fonts = Path.Combine(TableFiles.ShippedResources, "Fonts");
        var checkedFonts = new Dictionary<string, TextRenderer>();
        try
        {
            foreach (var language in LocalizationConfig.Instance.LanguageList)
            {
                // Each table is checked against its own font and the default one. The dictionary
                // keeps loaded renderers, so a font shared by several languages is loaded once.
                foreach (var name in new[] { language.FontData.Font, FontLibrary.DefaultName })
                {
                    if (!checkedFonts.TryGetValue(name, out var renderer))
                    {
                        renderer = FontLibrary.Create(name);
                        Assert.True(renderer.LoadGlyphs(fonts, TableFiles.ShippedResources), $"font '{name}' did not load");
                        checkedFonts[name] = renderer;
                        // A character no shipped font has must be caught: it would draw as a box or '?'.
                        Assert.False(renderer.HasGlyph(0xE000));
                        // Lies beyond the 16-bit range, so the lookup must also say no for code
                        // points that take two chars in a string.
                        Assert.False(renderer.HasGlyph(0x10FFFD));
                    }
                    // Goes by runes, so a surrogate pair counts as one character. Codes below
                    // 0x20, such as the line break, are not drawn and need no glyph.
                    foreach (var (key, text) in Table(language.LangaugeCode))
                        foreach (var rune in text.EnumerateRunes())
                            if (rune.Value >= 0x20)
                                Assert.True(renderer.HasGlyph(rune.Value), $"'{rune}' (U+{rune.Value:X4}) of '{key}' in {language.LangaugeCode} is not in font '{name}'");
                }
            }
        }
        finally
        {
            // Runs after a failed assertion too, so the fonts loaded so far are released.
            foreach (var renderer in checkedFonts.Values) renderer.Dispose();
        }
    }

    /// <summary>
    /// Doubled braces stand for literal ones and are removed first: "{{a}} {0}" leaves only {0}.
    /// The result is a set, so a translation may reorder or repeat placeholders but not drop or add
    /// one.
    /// </summary>
    private static HashSet<string> Placeholders(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text.Replace("{{", "").Replace("}}", ""), @"\{\d+\}").Select(m => m.Value).ToHashSet();

    /// <summary>
    /// Gathers the tags from the rows of all JSON tables. Rows without the field, with an empty tag
    /// or with the unset marker name no text and are skipped. Each file must have a Rows array, or
    /// the read throws.
    /// </summary>
    private static IEnumerable<string> TipTags() =>
        Directory.GetFiles(TableFiles.ShippedTables, "*.json")
            .SelectMany(f => JsonNode.Parse(File.ReadAllText(f))!["Rows"]!.AsArray())
            .Select(r => (string?)r?["TipTag"])
            .Where(t => !string.IsNullOrEmpty(t) && t != LocalizationModel.UnsetTag)
            .Select(t => t!).Distinct();

    private static IEnumerable<string> FoodNames() =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(TableFiles.ShippedTables, "GoodsConfig.json")))!["Rows"]!.AsArray().Select(r => (string)r!["FoodName"]!);
}
