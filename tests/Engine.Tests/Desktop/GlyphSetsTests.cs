/*
 * Checks which characters are gathered for the fonts to load, which of them count as CJK, and
 * where a font's baseline lies. The gathering tests pass a set of codepoints that GlyphSets adds
 * to, from a string, from files under a folder or from its built-in lists. The metrics tests feed
 * raw font bytes, shipped and damaged, to the reader. Only the file tests use the temporary
 * folder.
 */
using Zephyrine.Engine.Desktop;

namespace Zephyrine.Engine.Tests.Desktop;

public class GlyphSetsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets its own folder name; the folder
    /// exists only once a test creates it.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zephyrine-glyphs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Text_gives_whole_codepoints_without_controls()
    {
        var set = new HashSet<int>();
        // U+20000 takes two UTF-16 units but must arrive as one codepoint, not as two surrogate
        // halves. The newline and the tab are dropped.
        GlyphSets.AddText(set, "a\n\t\U00020000汉");
        Assert.Equal(new[] { 'a', 0x6C49, 0x20000 }.OrderBy(x => x), set.OrderBy(x => x));
    }

    [Fact]
    public void Characters_come_from_xml_json_and_txt_files_in_every_subfolder_only()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "Localization", "zh"));
        File.WriteAllText(Path.Combine(_folder, "Strings.json"), "{\"k\":\"汉\"}");
        File.WriteAllText(Path.Combine(_folder, "Localization", "zh", "ui.xml"), "<t>堡</t>");
        // The upper-case extension shows that matching ignores case.
        File.WriteAllText(Path.Combine(_folder, "Localization", "notes.TXT"), "饭");
        // This character is in no accepted text file, so finding it in the set would mean that
        // source files are read too.
        File.WriteAllText(Path.Combine(_folder, "Code.cs"), "鱼");
        File.WriteAllBytes(Path.Combine(_folder, "Image.png"), new byte[] { 0xE9, 0xB1, 0xBC });

        var set = new HashSet<int>();
        GlyphSets.AddFromTextFiles(set, _folder);

        Assert.Contains('汉', set);
        Assert.Contains('堡', set);
        Assert.Contains('饭', set);
        Assert.DoesNotContain('鱼', set);
    }

    [Fact]
    public void A_missing_resources_folder_adds_nothing()
    {
        // No step here creates the folder, so both calls must return quietly instead of throwing.
        var set = new HashSet<int>();
        GlyphSets.AddFromTextFiles(set, Path.Combine(_folder, "nowhere"));
        GlyphSets.AddFromTextFiles(set, "");
        Assert.Empty(set);
    }

    [Theory]
    [InlineData("Zephyrine ¥120 €3.50 ×2 → ← ¿ü—…")]
    [InlineData("汉堡金币顾客餐厅升级解锁，。！？：（）【】")]
    public void The_starting_set_covers_the_prices_symbols_and_common_chinese_of_the_game(string text)
    {
        // The two sets are checked as a union, since the texts mix Latin, symbols and Chinese.
        // Spaces in the text are looked up as well.
        var set = new HashSet<int>();
        GlyphSets.AddLatin(set);
        GlyphSets.AddBuiltInCjk(set);
        foreach (var rune in text.EnumerateRunes()) Assert.True(set.Contains(rune.Value), $"'{rune}' missing");
    }

    /// <summary>
    /// Being outside ASCII is not enough, as the euro sign shows, while full-width punctuation and
    /// katakana do count.
    /// </summary>
    [Theory]
    [InlineData('A', false)]
    [InlineData('€', false)]
    [InlineData('汉', true)]
    [InlineData('。', true)]
    [InlineData('！', true)]
    [InlineData('ア', true)]
    public void Cjk_ranges_are_tried_in_the_cjk_font_first(char c, bool cjk) => Assert.Equal(cjk, GlyphSets.IsCjk(c));

    [Theory]
    [InlineData("DejaVuSans-Bold.ttf")]
    [InlineData("NotoSansCJKsc-Bold-Subset.otf")]
    public void The_shipped_fonts_report_a_baseline_inside_the_line(string file)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Repository.Root, "src", "Game", "Resources", "Fonts", file));
        Assert.True(GlyphSets.TryReadVerticalMetrics(bytes, out int ascender, out int descender));
        Assert.True(ascender > 0 && descender < 0, $"{ascender} / {descender}");
        // For a 32 px line the baseline must lie in the lower part yet leave at least a pixel
        // below it for descenders.
        float baseline = GlyphSets.BaselinePixels(ascender, descender, 32);
        Assert.InRange(baseline, 20f, 31f);
    }

    /// <summary>
    /// Eleven bytes are one short of the 12-byte font header. Forty tables would need 40 * 16 = 640
    /// bytes of directory. In the last case offset 0x7FFFFFFF plus length 36 exceeds an int, so a
    /// bounds check that adds them as ints would wrap round and pass.
    /// </summary>
    public static TheoryData<byte[]> DamagedFonts => new()
    {
        Array.Empty<byte>(),
        new byte[11],
        // Claims 40 tables but ends after the header.
        new byte[] { 0, 1, 0, 0, 0, 40, 0, 0, 0, 0, 0, 0 },
        // One 'hhea' entry whose offset points past the end.
        new byte[] { 0, 1, 0, 0, 0, 1, 0, 0, 0, 0, 0, 0, (byte)'h', (byte)'h', (byte)'e', (byte)'a', 0, 0, 0, 0, 0x7F, 0xFF, 0xFF, 0xFF, 0, 0, 0, 36 },
    };

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void Damaged_font_data_gives_no_metrics_instead_of_throwing(byte[] data) =>
        Assert.False(GlyphSets.TryReadVerticalMetrics(data, out _, out _));
}
