using System.Numerics;
using System.Text;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// One font: the Latin glyphs of DejaVu Sans Bold and the CJK glyphs of Noto Sans CJK SC Bold merged
/// into one atlas. <see cref="CjkFirst"/> decides which file a character both fonts have comes from.
/// The CJK glyphs are rasterised at the pixel size that makes an ideograph as tall as a Latin capital
/// and moved so the two share a middle line (<see cref="CjkPixelSize"/>, <see cref="CjkShift"/>).
/// Characters met in text that the atlas lacks are added and the atlas rebuilt (at most once a
/// frame). Strings are converted to UTF-8 once and cached, so steady frames draw without allocating.
/// </summary>
public sealed unsafe class TextRenderer : IDisposable
{
    /// <param name="cjkFirst">
    /// False: only CJK letters and punctuation come from the CJK font, everything else from the
    /// Latin one. True: every character the CJK font has comes from it (quotes, dashes, ellipses
    /// and the middle dot then look right beside Chinese), the Latin font fills in the rest.
    /// </param>
    public TextRenderer(bool cjkFirst = false) => CjkFirst = cjkFirst;

    public bool CjkFirst { get; }

    /// <summary>Pixel size the glyphs are rasterised at.</summary>
    public const int LoadSize = 32;
    public const string LatinFontFile = "DejaVuSans-Bold.ttf";
    public const string CjkFontFile = "NotoSansCJKsc-Bold-Subset.otf";

    /// <summary>Ink height of a full-height ideograph over the Latin cap height that the CJK load size aims at.</summary>
    public const float CjkToCapTarget = 1.07f;

    /// <summary>Size the fonts are measured at to choose the CJK load size (large, so whole pixels round little).</summary>
    private const int MeasureSize = 128;

    private const int Padding = 4;
    private const int MaxCachedStrings = 4096;

    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private readonly HashSet<int> _known = new();
    private readonly HashSet<int> _inAtlas = new();
    private readonly HashSet<int> _pending = new();
    private readonly List<int> _work = new();
    private readonly List<int> _missing = new();
    private readonly List<FontSource> _sources = new();
    private GlyphInfo* _glyphs;
    private int _glyphCount;
    private int _glyphCapacity;
    private Font _font;
    private bool _ownsFont;
    private bool _rebuiltThisFrame;
    private bool _disposed;

    private sealed class FontSource
    {
        public required string Name;
        public required byte[] Data;
        public required int PixelSize;
        public required int BaselineShift;
        public required bool PreferForCjk;
    }

    /// <summary>The raylib font to draw with (the merged atlas, or raylib's own when the font files are missing).</summary>
    public Font Font => _font;

    /// <summary>False when the font files were missing and raylib's built-in font is used.</summary>
    public bool HasMergedFont => _ownsFont;

    /// <summary>Pixel size the CJK font is rasterised at (<see cref="LoadSize"/> when it is missing).</summary>
    public int CjkPixelSize { get; private set; } = LoadSize;

    /// <summary>Pixels the CJK glyphs are moved down so their middle meets the middle of the Latin capitals.</summary>
    public int CjkShift { get; private set; }

    public int GlyphCount => _glyphCount;
    public int AtlasRebuilds { get; private set; }
    public int AtlasWidth => _font.Texture.Width;
    public int AtlasHeight => _font.Texture.Height;

    /// <summary>Builds the atlas from the fonts folder plus the characters of the text files under the resources folder.</summary>
    public void Load(string fontsFolder, string resourcesFolder)
    {
        if (!LoadGlyphs(fontsFolder, resourcesFolder))
        {
            _font = Raylib.GetFontDefault();
            return;
        }
        BuildAtlas();
        Log.Info($"Text atlas{(CjkFirst ? " (CJK first)" : "")}: {_glyphCount} glyphs in {AtlasWidth}x{AtlasHeight}");
    }

    /// <summary>
    /// Reads the glyphs the atlas starts with (the fonts' files, no window needed); false when the
    /// Latin font is missing and raylib's built-in font has to do. <see cref="HasGlyph"/> answers after this.
    /// </summary>
    public bool LoadGlyphs(string fontsFolder, string resourcesFolder)
    {
        var latin = ReadFont(fontsFolder, LatinFontFile);
        if (latin == null)
        {
            Log.Warning($"Font '{LatinFontFile}' not found in '{fontsFolder}': text uses raylib's built-in font (no Chinese)");
            _ownsFont = false;
            return false;
        }
        var cjk = ReadFont(fontsFolder, CjkFontFile);
        if (cjk == null) Log.Warning($"Font '{CjkFontFile}' not found in '{fontsFolder}': Chinese text will show as '?'");

        _sources.Add(new FontSource { Name = LatinFontFile, Data = latin, PixelSize = LoadSize, BaselineShift = 0, PreferForCjk = false });
        if (cjk != null)
        {
            (CjkPixelSize, CjkShift) = MatchCjkToLatin(latin, cjk);
            _sources.Add(new FontSource { Name = CjkFontFile, Data = cjk, PixelSize = CjkPixelSize, BaselineShift = CjkShift, PreferForCjk = true });
        }

        var wanted = new HashSet<int>();
        GlyphSets.AddLatin(wanted);
        GlyphSets.AddBuiltInCjk(wanted);
        GlyphSets.AddFromTextFiles(wanted, resourcesFolder);
        _work.Clear();
        foreach (var c in wanted) _work.Add(c);
        _work.Sort();
        AddGlyphs(_work);
        _ownsFont = true;
        return true;
    }

    /// <summary>Allows one atlas rebuild in the coming frame.</summary>
    public void BeginFrame() => _rebuiltThisFrame = false;

    /// <summary>
    /// The null-terminated UTF-8 bytes of a string, cached. A string seen for the first time is
    /// scanned for characters the atlas lacks; they are added at the next <see cref="FlushPendingGlyphs"/>.
    /// </summary>
    public byte[] Prepare(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes)) return bytes;
        if (_utf8.Count >= MaxCachedStrings) _utf8.Clear();
        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, 0, text.Length, bytes, 0);
        _utf8[text] = bytes;
        if (_ownsFont)
        {
            foreach (var rune in text.EnumerateRunes())
                if (rune.Value >= 0x20 && !_known.Contains(rune.Value)) _pending.Add(rune.Value);
        }
        return bytes;
    }

    /// <summary>Adds the characters queued by <see cref="Prepare"/> and rebuilds the atlas, unless that already happened this frame.</summary>
    public void FlushPendingGlyphs()
    {
        if (_pending.Count == 0 || _rebuiltThisFrame || !_ownsFont || _disposed) return;
        _work.Clear();
        foreach (var c in _pending) _work.Add(c);
        _pending.Clear();
        _work.Sort();
        int before = _glyphCount;
        AddGlyphs(_work);
        _rebuiltThisFrame = true;
        if (_glyphCount == before) return;
        BuildAtlas();
        AtlasRebuilds++;
        Log.Debug($"Text atlas rebuilt with {_glyphCount - before} new glyphs ({_glyphCount} in {AtlasWidth}x{AtlasHeight})");
    }

    /// <summary>True when the atlas draws this character (false also for characters neither font has).</summary>
    public bool HasGlyph(int codepoint)
    {
        return _ownsFont ? _inAtlas.Contains(codepoint) : codepoint is >= 0x20 and < 0x7F;
    }

    /// <summary>Extra space between letters at a drawing size (raylib's built-in font needs more).</summary>
    public float Spacing(float size) => _ownsFont ? size * 0.02f : size * 0.1f;

    public Vector2 Measure(byte[] utf8, float size)
    {
        fixed (byte* p = utf8) return Raylib.MeasureTextEx(_font, (sbyte*)p, size, Spacing(size));
    }

    public Vector2 Measure(string text, float size) => Measure(Prepare(text), size);

    public void Draw(byte[] utf8, Vector2 topLeft, float size, RlColor color)
    {
        fixed (byte* p = utf8) Raylib.DrawTextEx(_font, (sbyte*)p, topLeft, size, Spacing(size), color);
    }

    public void Draw(string text, Vector2 topLeft, float size, Color color) =>
        Draw(Prepare(text), topLeft, size, RlMath.ToRaylib(color));

    /// <summary>Text with an outline: the text drawn offset around itself in the outline colour, then on top.</summary>
    public void DrawOutlined(byte[] utf8, Vector2 topLeft, float size, RlColor color, RlColor outline)
    {
        fixed (byte* p = utf8)
        {
            var s = (sbyte*)p;
            float spacing = Spacing(size);
            if (outline.A > 0)
            {
                float t = OutlineThickness(size);
                Raylib.DrawTextEx(_font, s, topLeft + new Vector2(-t, -t), size, spacing, outline);
                Raylib.DrawTextEx(_font, s, topLeft + new Vector2(t, -t), size, spacing, outline);
                Raylib.DrawTextEx(_font, s, topLeft + new Vector2(-t, t), size, spacing, outline);
                Raylib.DrawTextEx(_font, s, topLeft + new Vector2(t, t), size, spacing, outline);
                if (t >= 2f)
                {
                    Raylib.DrawTextEx(_font, s, topLeft + new Vector2(-t, 0), size, spacing, outline);
                    Raylib.DrawTextEx(_font, s, topLeft + new Vector2(t, 0), size, spacing, outline);
                    Raylib.DrawTextEx(_font, s, topLeft + new Vector2(0, -t), size, spacing, outline);
                    Raylib.DrawTextEx(_font, s, topLeft + new Vector2(0, t), size, spacing, outline);
                }
            }
            Raylib.DrawTextEx(_font, s, topLeft, size, spacing, color);
        }
    }

    public void DrawOutlined(string text, Vector2 topLeft, float size, Color color, Color outline) =>
        DrawOutlined(Prepare(text), topLeft, size, RlMath.ToRaylib(color), RlMath.ToRaylib(outline));

    /// <summary>1 px for ordinary sizes, 2 px for big text.</summary>
    public static float OutlineThickness(float size) => size >= 34f ? 2f : 1f;

    /// <summary>Loads the glyphs of the given codepoints (sorted, not yet known) from the font files into the glyph list.</summary>
    private void AddGlyphs(List<int> codepoints)
    {
        // Each codepoint goes to its preferred font first (CJK font for CJK ranges), then to the other.
        for (int pass = 0; pass < _sources.Count; pass++)
        {
            for (int s = 0; s < _sources.Count; s++)
            {
                var source = _sources[s];
                _missing.Clear();
                for (int i = 0; i < codepoints.Count; i++)
                {
                    int c = codepoints[i];
                    if (_known.Contains(c)) continue;
                    bool preferred = (CjkFirst || GlyphSets.IsCjk(c)) == source.PreferForCjk || _sources.Count == 1;
                    // First pass: only codepoints this font is preferred for; later passes: the rest.
                    if ((pass == 0) != preferred) continue;
                    _missing.Add(c);
                }
                if (_missing.Count > 0) LoadFrom(source, _missing);
            }
        }
        // Blanks other than the space have no outline, so raylib loads nothing for them: they get an empty glyph.
        for (int i = 0; i < codepoints.Count; i++)
        {
            int c = codepoints[i];
            if (!_inAtlas.Contains(c) && c != ' ' && Rune.IsValid(c) && Rune.IsWhiteSpace(new Rune(c))) AddBlank(c);
        }
        // Whatever no font has is known too, so it is not looked for again (it draws as '?').
        for (int i = 0; i < codepoints.Count; i++) _known.Add(codepoints[i]);
    }

    /// <summary>An empty glyph as wide as the blank should be: an ideograph for the ideographic space, else a space.</summary>
    private void AddBlank(int codepoint)
    {
        int reference = codepoint == 0x3000 ? '一' : ' ';
        int advance = 0;
        for (int i = 0; i < _glyphCount; i++)
            if (_glyphs[i].Value == reference) { advance = _glyphs[i].AdvanceX; break; }
        if (advance <= 0) advance = codepoint == 0x3000 ? LoadSize : LoadSize / 3;
        var image = new Image
        {
            Data = Raylib.MemAlloc((uint)(advance * LoadSize)),
            Width = advance,
            Height = LoadSize,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedGrayscale,
        };
        new Span<byte>(image.Data, advance * LoadSize).Clear();
        EnsureCapacity(_glyphCount + 1);
        _glyphs[_glyphCount++] = new GlyphInfo { Value = codepoint, AdvanceX = advance, Image = image };
        _inAtlas.Add(codepoint);
    }

    private void LoadFrom(FontSource source, List<int> codepoints)
    {
        int count = codepoints.Count;
        var array = new int[count];
        codepoints.CopyTo(array);
        GlyphInfo* loaded;
        // raylib warns about every glyph taller than the load size (a few symbols); that is expected.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* data = source.Data)
            fixed (int* cps = array)
                loaded = Raylib.LoadFontData(data, source.Data.Length, source.PixelSize, cps, count, FontType.Default);
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (loaded == null)
        {
            Log.Warning($"Font '{source.Name}' could not be read");
            return;
        }
        EnsureCapacity(_glyphCount + count);
        for (int i = 0; i < count; i++)
        {
            var g = loaded[i];
            bool present = g.AdvanceX > 0 || g.Image.Data != null;
            if (!present) continue;
            g.OffsetY += source.BaselineShift;
            _glyphs[_glyphCount++] = g;
            _known.Add(g.Value);
            _inAtlas.Add(g.Value);
        }
        // The images now belong to our glyph list; only the array itself is freed.
        Raylib.MemFree(loaded);
    }

    private void EnsureCapacity(int capacity)
    {
        if (capacity <= _glyphCapacity) return;
        int newCapacity = Math.Max(capacity, Math.Max(256, _glyphCapacity * 2));
        var grown = (GlyphInfo*)Raylib.MemAlloc((uint)(newCapacity * sizeof(GlyphInfo)));
        if (_glyphs != null)
        {
            Buffer.MemoryCopy(_glyphs, grown, (long)newCapacity * sizeof(GlyphInfo), (long)_glyphCount * sizeof(GlyphInfo));
            Raylib.MemFree(_glyphs);
        }
        _glyphs = grown;
        _glyphCapacity = newCapacity;
    }

    private void BuildAtlas()
    {
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(_glyphs, &recs, _glyphCount, LoadSize, Padding, 0);
        var texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        ReleaseAtlas();
        _font = new Font
        {
            BaseSize = LoadSize,
            GlyphCount = _glyphCount,
            GlyphPadding = Padding,
            Texture = texture,
            Recs = recs,
            Glyphs = _glyphs,
        };
    }

    private void ReleaseAtlas()
    {
        if (!_ownsFont || _font.Texture.Id == 0) return;
        Raylib.UnloadTexture(_font.Texture);
        if (_font.Recs != null) Raylib.MemFree(_font.Recs);
        _font = default;
    }

    private static byte[]? ReadFont(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (!File.Exists(path)) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Font '{path}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// The CJK font's load size and downward shift: its full-height ideographs (the median of
    /// <see cref="GlyphSets.ReferenceIdeographs"/>) come out <see cref="CjkToCapTarget"/> times as
    /// tall as the Latin 'H' at <see cref="LoadSize"/>, centred on the same line. Both fonts are
    /// measured from their rasterised glyphs, as they are drawn.
    /// </summary>
    private static (int Size, int Shift) MatchCjkToLatin(byte[] latin, byte[] cjk)
    {
        int[] cap = { 'H' };
        var ideographs = new List<int>();
        foreach (var rune in GlyphSets.ReferenceIdeographs.EnumerateRunes()) ideographs.Add(rune.Value);
        var capBig = GlyphInk.Median(MeasureInk(latin, MeasureSize, cap));
        var ideoBig = GlyphInk.Median(MeasureInk(cjk, MeasureSize, ideographs.ToArray()));
        if (capBig.Height <= 0f || ideoBig.Height <= 0f)
        {
            Log.Warning($"Font '{CjkFontFile}' or '{LatinFontFile}' has no measurable letters: the CJK glyphs keep their own size");
            return (LoadSize, 0);
        }
        int size = Math.Clamp((int)MathF.Round(LoadSize * CjkToCapTarget * capBig.Height / ideoBig.Height), LoadSize / 2, LoadSize * 2);
        var capInk = GlyphInk.Median(MeasureInk(latin, LoadSize, cap));
        var ideoInk = GlyphInk.Median(MeasureInk(cjk, size, ideographs.ToArray()));
        int shift = (int)MathF.Round(capInk.Middle - ideoInk.Middle);
        return (size, shift);
    }

    /// <summary>The inked rows (at least half covered) of each codepoint's glyph rasterised at a pixel size, from the top of the line.</summary>
    private static List<GlyphInk> MeasureInk(byte[] font, int pixelSize, int[] codepoints)
    {
        var result = new List<GlyphInk>(codepoints.Length);
        GlyphInfo* loaded;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* data = font)
            fixed (int* cps = codepoints)
                loaded = Raylib.LoadFontData(data, font.Length, pixelSize, cps, codepoints.Length, FontType.Default);
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }
        if (loaded == null) return result;
        for (int i = 0; i < codepoints.Length; i++)
        {
            if (GlyphInk.TryMeasure(in loaded[i], out var ink)) result.Add(ink);
            if (loaded[i].Image.Data != null) Raylib.UnloadImage(loaded[i].Image);
        }
        Raylib.MemFree(loaded);
        return result;
    }

    /// <summary>The inked rows of a glyph of the atlas, in pixels at <see cref="LoadSize"/> from the top of the line; false when the atlas does not draw it.</summary>
    public bool TryGetInk(int codepoint, out GlyphInk ink)
    {
        for (int i = 0; i < _glyphCount; i++)
            if (_glyphs[i].Value == codepoint) return GlyphInk.TryMeasure(in _glyphs[i], out ink);
        ink = default;
        return false;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        ReleaseAtlas();
        if (_glyphs != null)
        {
            for (int i = 0; i < _glyphCount; i++)
                if (_glyphs[i].Image.Data != null) Raylib.UnloadImage(_glyphs[i].Image);
            Raylib.MemFree(_glyphs);
            _glyphs = null;
        }
        _glyphCount = _glyphCapacity = 0;
        _ownsFont = false;
        _font = default;
        _utf8.Clear();
    }
}
