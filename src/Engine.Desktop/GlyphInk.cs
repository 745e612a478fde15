using Raylib_cs;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// Where a rasterised glyph has ink, in pixels from the top of the line: the outline's top and
/// bottom edges, read to a fraction of a pixel from how much of the first and last inked rows is covered.
/// </summary>
public readonly record struct GlyphInk(float Top, float Bottom)
{
    public float Height => Bottom - Top;
    public float Middle => (Top + Bottom) * 0.5f;

    /// <summary>The ink of a glyph loaded by raylib (a grayscale image placed <see cref="GlyphInfo.OffsetY"/> below the line's top).</summary>
    public static unsafe bool TryMeasure(in GlyphInfo glyph, out GlyphInk ink)
    {
        ink = default;
        var image = glyph.Image;
        if (image.Data == null || image.Format != PixelFormat.UncompressedGrayscale || image.Width <= 0 || image.Height <= 0) return false;
        var pixels = (byte*)image.Data;
        int first = -1, last = -1;
        byte firstCover = 0, lastCover = 0;
        for (int y = 0; y < image.Height; y++)
        {
            byte cover = 0;
            for (int x = 0; x < image.Width; x++) cover = Math.Max(cover, pixels[y * image.Width + x]);
            if (cover == 0) continue;
            if (first < 0) { first = y; firstCover = cover; }
            last = y;
            lastCover = cover;
        }
        if (first < 0) return false;
        // A horizontal edge covering part of a row lights it in proportion.
        float top = first + 1f - firstCover / 255f;
        float bottom = last + lastCover / 255f;
        ink = new GlyphInk(glyph.OffsetY + top, glyph.OffsetY + bottom);
        return true;
    }

    /// <summary>The glyph with the median height (default when there is none), so one odd shape does not decide.</summary>
    public static GlyphInk Median(List<GlyphInk> inks)
    {
        if (inks.Count == 0) return default;
        inks.Sort((a, b) => a.Height.CompareTo(b.Height));
        return inks[inks.Count / 2];
    }
}
