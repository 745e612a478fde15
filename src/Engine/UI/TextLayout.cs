using System.Numerics;
using System.Text;

namespace Zephyrine.Engine.UI;

/// <summary>Measures how wide a line of text is drawn; the backend that owns the font provides it.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line (no line breaks) at a letter height of <paramref name="fontSize"/>.</summary>
    float Width(string line, float fontSize);
}

/// <summary>A text broken into lines and the size those lines take.</summary>
public readonly record struct WrappedText(string Text, Vector2 Size);

/// <summary>
/// Line breaking and measuring for UI texts. Without a backend measurer (headless runs, tests)
/// widths are estimated from the characters, so layouts stay close to what a window shows.
/// </summary>
public static class TextLayout
{
    /// <summary>Blank space between two lines of a text, as a fraction of its font size.</summary>
    public const float LineGap = 0.15f;

    /// <summary>Texts kept wrapped and measured before the cache starts over.</summary>
    public const int WrapCacheCapacity = 512;

    private static readonly Dictionary<WrapKey, WrappedText> WrapCache = new(WrapCacheCapacity);
    private static ITextMeasurer? _measurer;

    private readonly record struct WrapKey(string Text, float FontSize, float MaxWidth);

    /// <summary>Set by the backend that draws text; null means estimated widths.</summary>
    public static ITextMeasurer? Measurer
    {
        get => _measurer;
        set
        {
            if (ReferenceEquals(_measurer, value)) return;
            _measurer = value;
            // Widths from another measurer break lines elsewhere.
            MeasurementsChanged();
        }
    }

    /// <summary>Goes up whenever widths may have changed (a new measurer, new letters in its font); wraps made before are stale.</summary>
    public static int MeasureVersion { get; private set; }

    /// <summary>Forgets every wrap and measure: the measurer's widths changed (its font gained letters, say).</summary>
    public static void MeasurementsChanged()
    {
        MeasureVersion++;
        WrapCache.Clear();
    }

    /// <summary>
    /// <see cref="Wrap"/> and <see cref="Measure"/> of the result, remembered: the same few texts
    /// (orders, greetings, counters) come back again and again, and are then broken and measured once.
    /// </summary>
    public static WrappedText WrapMeasured(string text, float fontSize, float maxWidth)
    {
        if (string.IsNullOrEmpty(text)) return new WrappedText(text ?? "", Vector2.Zero);
        var key = new WrapKey(text, fontSize, maxWidth);
        if (WrapCache.TryGetValue(key, out var known)) return known;
        var wrapped = Wrap(text, fontSize, maxWidth);
        var result = new WrappedText(wrapped, Measure(wrapped, fontSize));
        if (WrapCache.Count >= WrapCacheCapacity) WrapCache.Clear();
        WrapCache[key] = result;
        return result;
    }

    public static float LineWidth(string line, float fontSize)
    {
        if (line.Length == 0) return 0f;
        var measurer = Measurer;
        return measurer != null ? measurer.Width(line, fontSize) : EstimateWidth(line, fontSize);
    }

    /// <summary>A rough width from character classes: wide (CJK) letters are square, the rest about 0.62 of the height.</summary>
    public static float EstimateWidth(string line, float fontSize)
    {
        float width = 0f;
        foreach (var rune in line.EnumerateRunes()) width += (IsWide(rune.Value) ? 1f : 0.62f) * fontSize;
        return width;
    }

    /// <summary>The width and height a text takes, lines split at '\n'.</summary>
    public static Vector2 Measure(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        float widest = 0f;
        int lines = 1;
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            widest = MathF.Max(widest, LineWidth(text[start..i].TrimEnd('\r'), fontSize));
            if (i < text.Length) lines++;
            start = i + 1;
        }
        return new Vector2(widest, lines * fontSize + (lines - 1) * fontSize * LineGap);
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/>: at spaces,
    /// and between two wide (CJK) letters, which need none. A word longer than a line is cut
    /// where it no longer fits. Existing line breaks stay. A text that already fits is returned as it is.
    /// </summary>
    public static string Wrap(string text, float fontSize, float maxWidth)
    {
        if (string.IsNullOrEmpty(text) || !(maxWidth > 0f) || !(fontSize > 0f)) return text;
        var result = new StringBuilder(text.Length + 8);
        var line = new StringBuilder();
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            if (start > 0) result.Append('\n');
            WrapParagraph(text.AsSpan(start, i - start).TrimEnd('\r'), fontSize, maxWidth, result, line);
            start = i + 1;
        }
        var wrapped = result.ToString();
        return wrapped == text ? text : wrapped;
    }

    private static void WrapParagraph(ReadOnlySpan<char> paragraph, float fontSize, float maxWidth, StringBuilder result, StringBuilder line)
    {
        line.Clear();
        bool firstLine = true;
        int i = 0;
        while (i < paragraph.Length && paragraph[i] == ' ') i++;
        while (i < paragraph.Length)
        {
            // The next piece: a wide letter alone, or a run up to (not with) the next space or wide letter.
            int end = i + 1;
            if (!IsWide(paragraph[i]))
                while (end < paragraph.Length && paragraph[end] != ' ' && !IsWide(paragraph[end])) end++;
            var piece = paragraph[i..end].ToString();
            bool spaced = i > 0 && paragraph[i - 1] == ' ';
            string candidate = line.Length == 0 ? piece : string.Concat(line.ToString(), spaced ? " " : "", piece);
            if (line.Length == 0 || LineWidth(candidate, fontSize) <= maxWidth) line.Clear().Append(candidate);
            else
            {
                Flush(result, line, ref firstLine);
                line.Append(piece);
            }
            // Only a line of one piece can be too wide: longer ones were taken only when they fit.
            if (piece.Length > 1 && LineWidth(line.ToString(), fontSize) > maxWidth) BreakLongWord(line, fontSize, maxWidth, result, ref firstLine);
            i = end;
            while (i < paragraph.Length && paragraph[i] == ' ') i++;
        }
        if (line.Length > 0 || firstLine) Flush(result, line, ref firstLine);
    }

    /// <summary>Cuts a line holding one over-long word into pieces that fit; the last piece stays in <paramref name="line"/>.</summary>
    private static void BreakLongWord(StringBuilder line, float fontSize, float maxWidth, StringBuilder result, ref bool firstLine)
    {
        var rest = line.ToString();
        line.Clear();
        while (rest.Length > 1 && LineWidth(rest, fontSize) > maxWidth)
        {
            int fit = 1;
            while (fit < rest.Length - 1 && LineWidth(rest[..(fit + 1)], fontSize) <= maxWidth) fit++;
            if (char.IsHighSurrogate(rest[fit - 1]) && fit < rest.Length - 1) fit++;
            line.Append(rest, 0, fit);
            Flush(result, line, ref firstLine);
            rest = rest[fit..];
        }
        line.Append(rest);
    }

    private static void Flush(StringBuilder result, StringBuilder line, ref bool firstLine)
    {
        if (!firstLine) result.Append('\n');
        result.Append(line);
        line.Clear();
        firstLine = false;
    }

    /// <summary>Letters that are drawn square and may be broken between (CJK, kana, hangul, full-width forms).</summary>
    public static bool IsWide(int c) =>
        c is >= 0x1100 and <= 0x115F or >= 0x2E80 and <= 0xA4CF or >= 0xAC00 and <= 0xD7A3
            or >= 0xF900 and <= 0xFAFF or >= 0xFE30 and <= 0xFE4F or >= 0xFF00 and <= 0xFF60 or >= 0xFFE0 and <= 0xFFE6
            or >= 0x20000 and <= 0x3FFFD;

    private static bool IsWide(char c) => IsWide((int)c);
}
