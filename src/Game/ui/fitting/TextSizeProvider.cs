using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Localization;

namespace Zephyrine.Game.Ui.Fitting;

/// <summary>Estimates of how much room a text takes, in units of its font size, from a language's unit sizes.</summary>
public static partial class TextSizeProvider
{
    public static Vector2 ChineseSize = new(1f, 1.3f);

    [GeneratedRegex("[一-龻]")]
    private static partial Regex ChinesePattern();

    /// <summary>True when the text holds a Chinese character (U+4E00 to U+9FBB).</summary>
    public static bool ContainChinese(string input) => !string.IsNullOrEmpty(input) && ChinesePattern().IsMatch(input);

    /// <summary>
    /// <see cref="ChineseSize"/> for a text with Chinese characters; otherwise the sum of its
    /// characters' widths (a blank is 0) and the largest height (from −2^31, so an empty text has that height).
    /// </summary>
    public static Vector2 GetUnitTextSize(string context, LanguageFontData data)
    {
        context ??= "";
        if (ContainChinese(context)) return ChineseSize;
        float width = 0f, height = int.MinValue;
        foreach (char c in context)
        {
            var size = GetCharSize(c, data);
            width += size.X;
            height = Math.Max(height, size.Y);
        }
        return new Vector2(width, height);
    }

    public static Vector2 GetCharSize(char c, LanguageFontData data) =>
        c == ' ' ? Vector2.Zero : new Vector2(data.FontTextUnitWidth, data.FontTextUnitHeight);

    /// <summary>
    /// Measures the text's characters as the window's font draws them at size 1: the sum of the
    /// widths and the largest height. A character the font cannot show is logged and adds nothing.
    /// </summary>
    public static Vector2 GetUnitTextSizeDy(string context, string font)
    {
        float width = 0f, height = int.MinValue;
        foreach (var rune in (context ?? "").EnumerateRunes())
        {
            if (!TryGetCharacterInfo(rune, out var size))
            {
                Log.Error("Get CharacterInfo failed");
                continue;
            }
            width += size.X;
            height = Math.Max(height, size.Y);
        }
        return new Vector2(width, height);
    }

    /// <summary>A drawable character's size at font size 1; false for control and unassigned characters.</summary>
    private static bool TryGetCharacterInfo(Rune rune, out Vector2 size)
    {
        var category = Rune.GetUnicodeCategory(rune);
        if (category is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.OtherNotAssigned
            or System.Globalization.UnicodeCategory.Surrogate or System.Globalization.UnicodeCategory.Format)
        {
            size = default;
            return false;
        }
        size = new Vector2(TextLayout.LineWidth(rune.ToString(), 1f), 1f);
        return true;
    }
}
