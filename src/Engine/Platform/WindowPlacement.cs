using System.Globalization;

namespace Zephyrine.Engine;

/// <summary>
/// Where the window was and how large (screen pixels, outside full screen) and whether it was full
/// screen: stored when the game closes, given back to the window at the next start.
/// </summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool FullScreen)
{
    /// <summary>The preference the placement is stored under, as "x,y,width,height,fullscreen(0/1)".</summary>
    public const string PrefsKey = "WindowPlacement";

    /// <summary>The smallest window the game opens.</summary>
    public const int MinWidth = 320, MinHeight = 180;

    public string ToText() => string.Create(CultureInfo.InvariantCulture, $"{X},{Y},{Width},{Height},{(FullScreen ? 1 : 0)}");

    /// <summary>Reads <see cref="ToText"/>'s form; false for anything else (a size below one pixel included).</summary>
    public static bool TryParse(string? text, out WindowPlacement placement)
    {
        placement = default;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 5) return false;
        Span<int> v = stackalloc int[5];
        for (int i = 0; i < 5; i++)
            if (!int.TryParse(parts[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out v[i])) return false;
        if (v[2] < 1 || v[3] < 1 || v[4] is not (0 or 1)) return false;
        placement = new WindowPlacement(v[0], v[1], v[2], v[3], v[4] == 1);
        return true;
    }

    /// <summary>
    /// The placement moved and shrunk onto the monitors there are now (screen rectangles): no larger
    /// than the monitor it is on (the one holding most of it, else the first) and wholly on it, and
    /// no smaller than <see cref="MinWidth"/> × <see cref="MinHeight"/>. With no monitor known it is kept.
    /// </summary>
    public WindowPlacement ClampTo(IReadOnlyList<Rect> monitors)
    {
        if (monitors.Count == 0) return this;
        var best = monitors[0];
        float bestArea = 0;
        for (int i = 0; i < monitors.Count; i++)
        {
            var m = monitors[i];
            float w = Math.Min(X + Width, m.XMax) - Math.Max(X, m.X), h = Math.Min(Y + Height, m.YMax) - Math.Max(Y, m.Y);
            float area = w > 0 && h > 0 ? w * h : 0;
            if (area > bestArea)
            {
                bestArea = area;
                best = m;
            }
        }
        int width = Math.Clamp(Width, MinWidth, Math.Max(MinWidth, (int)best.Width));
        int height = Math.Clamp(Height, MinHeight, Math.Max(MinHeight, (int)best.Height));
        int x = bestArea > 0 ? Math.Clamp(X, (int)best.X, Math.Max((int)best.X, (int)best.XMax - width)) : (int)(best.X + (best.Width - width) / 2);
        int y = bestArea > 0 ? Math.Clamp(Y, (int)best.Y, Math.Max((int)best.Y, (int)best.YMax - height)) : (int)(best.Y + (best.Height - height) / 2);
        return new WindowPlacement(x, y, width, height, FullScreen);
    }
}
