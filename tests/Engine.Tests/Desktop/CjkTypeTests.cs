using System.Text;
using Xunit.Abstractions;
using Zephyrine.Engine.Desktop;

namespace Zephyrine.Engine.Tests.Desktop;

/// <summary>
/// The shipped fonts as the window loads them (glyphs only, no window): Chinese as tall as the Latin
/// capitals beside it, and every character the game can show drawn from a font.
/// </summary>
public sealed class CjkTypeTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string Fonts = Path.Combine(Repository.Root, "src", "Game", "Resources", "Fonts");
    private static readonly string Resources = Path.Combine(Repository.Root, "src", "Game", "Resources");
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zephyrine-cjk-" + Guid.NewGuid().ToString("N"));
    private readonly List<TextRenderer> _renderers = new();

    public void Dispose()
    {
        foreach (var r in _renderers) r.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private TextRenderer Load(bool cjkFirst, string resources)
    {
        var renderer = new TextRenderer(cjkFirst);
        _renderers.Add(renderer);
        Assert.True(renderer.LoadGlyphs(Fonts, resources), "the shipped fonts did not load");
        return renderer;
    }

    private static GlyphInk Ink(TextRenderer renderer, int codepoint)
    {
        Assert.True(renderer.TryGetInk(codepoint, out var ink), $"'{char.ConvertFromUtf32(codepoint)}' has no glyph");
        return ink;
    }

    /// <summary>
    /// Text of every size is drawn scaled from these glyphs (rasterised once at the load size), so
    /// heights measured here hold at every drawing size. The ideographs are the full-height ones of
    /// the HUD, the pads and the tips, in both scripts.
    /// </summary>
    [Theory]
    [InlineData(false, "第關关機机番茄沙拉櫃檯鍵行走餐廳開始")]
    [InlineData(true, "第關关機机番茄沙拉櫃檯鍵行走餐廳開始")]
    public void Ideographs_are_as_tall_as_latin_capitals_and_centred_on_them(bool cjkFirst, string ideographs)
    {
        var renderer = Load(cjkFirst, Resources);
        var cap = Ink(renderer, 'H');
        output.WriteLine($"CJK load size {renderer.CjkPixelSize} (Latin {TextRenderer.LoadSize}), shift {renderer.CjkShift}; cap height {cap.Height} px, middle {cap.Middle}");
        var report = new StringBuilder();
        foreach (var rune in ideographs.EnumerateRunes())
        {
            var ink = Ink(renderer, rune.Value);
            float ratio = ink.Height / cap.Height;
            report.Append(System.Globalization.CultureInfo.InvariantCulture, $"{rune} {ratio:0.00} middle {ink.Middle - cap.Middle:+0.0;-0.0}  ");
            Assert.InRange(ratio, 0.9f, 1.1f);
            // Middles within 8% of the cap height: about a pixel at the load size.
            Assert.InRange(ink.Middle - cap.Middle, -0.08f * cap.Height, 0.08f * cap.Height);
        }
        output.WriteLine(report.ToString());

        // Latin letters beside the Chinese keep their own shapes and size in both fonts.
        foreach (var c in "WASD3")
            Assert.InRange(Ink(renderer, c).Height / cap.Height, 0.95f, 1.2f);
    }

    [Fact]
    public void Every_cjk_character_of_the_resources_and_of_the_built_in_set_is_in_the_shipped_font()
    {
        var wanted = new HashSet<int>();
        GlyphSets.AddBuiltInCjk(wanted);
        GlyphSets.AddFromTextFiles(wanted, Resources);
        var renderer = Load(cjkFirst: false, Resources);
        var missing = wanted.Where(c => !renderer.HasGlyph(c)).Order().ToList();
        Assert.True(missing.Count == 0,
            $"no shipped font draws {string.Concat(missing.Select(char.ConvertFromUtf32))}: run tools/fonts/subset-cjk.py to add them to the CJK font");
    }

    /// <summary>The developer tools write Chinese from the code (help texts, messages); the subset must hold those too.</summary>
    [Fact]
    public void Every_cjk_character_written_in_the_game_code_is_in_the_shipped_font()
    {
        var text = new StringBuilder();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(Repository.Root, "src"), "*.cs", SearchOption.AllDirectories))
            foreach (var rune in File.ReadAllText(file).EnumerateRunes())
                if (GlyphSets.IsCjk(rune.Value)) text.Append(rune.ToString());
        Assert.True(text.Length > 0);
        Directory.CreateDirectory(_folder);
        File.WriteAllText(Path.Combine(_folder, "code.txt"), text.ToString());
        var renderer = Load(cjkFirst: false, _folder);
        var missing = new SortedSet<int>();
        foreach (var rune in text.ToString().EnumerateRunes())
            if (!renderer.HasGlyph(rune.Value)) missing.Add(rune.Value);
        Assert.True(missing.Count == 0,
            $"no shipped font draws {string.Concat(missing.Select(char.ConvertFromUtf32))}: run tools/fonts/subset-cjk.py to add them to the CJK font");
    }
}
