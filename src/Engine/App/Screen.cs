using System.Globalization;

namespace Zephyrine.Engine;

public enum ScreenOrientation { Portrait, LandscapeLeft, LandscapeRight, PortraitUpsideDown }

/// <summary>A rectangle in screen pixels, origin at the top left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(float px, float py) => px >= X && px < X + Width && py >= Y && py < Y + Height;
}

/// <summary>Strips of the screen, in pixels, that the interface keeps clear of (a notch, rounded corners, a home bar).</summary>
public readonly record struct ScreenInsets(float Left, float Top, float Right, float Bottom)
{
    public static readonly ScreenInsets None = default;

    /// <summary>
    /// Reads "top,bottom" or "left,top,right,bottom" (pixels, whole or decimal numbers of 0 or more).
    /// False for anything else, with <paramref name="insets"/> left at none.
    /// </summary>
    public static bool TryParse(string? text, out ScreenInsets insets)
    {
        insets = None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 2 && parts.Length != 4) return false;
        Span<float> v = stackalloc float[4];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !(v[i] >= 0) || !float.IsFinite(v[i]))
                return false;
        }
        insets = parts.Length == 2 ? new ScreenInsets(0, v[0], 0, v[1]) : new ScreenInsets(v[0], v[1], v[2], v[3]);
        return true;
    }
}

/// <summary>Size of the window (or the virtual screen of a headless run) and its safe area.</summary>
public static class Screen
{
    private static Rect? _safeAreaOverride;

    public static int Width => Runtime.HasCurrent ? Runtime.Current.Platform.ScreenWidth : 1280;
    public static int Height => Runtime.HasCurrent ? Runtime.Current.Platform.ScreenHeight : 720;

    /// <summary>
    /// Strips kept clear on every side of the window, e.g. to try the interface with a notch on the
    /// desktop. None by default; the safe area follows the window minus these.
    /// </summary>
    public static ScreenInsets SafeAreaInsets { get; set; }

    /// <summary>
    /// Strips that an overlay drawn over the game keeps covered for a while (an ad banner, say);
    /// the safe area leaves them out as well, so the interface moves clear of them. None by default.
    /// </summary>
    public static ScreenInsets OverlayInsets { get; set; }

    /// <summary>
    /// The part of the screen free of notches and bars (pixels, origin at the top left): the whole
    /// window minus <see cref="SafeAreaInsets"/> and <see cref="OverlayInsets"/>, read afresh from the window size each time, unless a test sets one.
    /// </summary>
    public static Rect SafeArea
    {
        get
        {
            if (_safeAreaOverride is Rect set) return set;
            float w = Width, h = Height;
            var s = SafeAreaInsets;
            var o = OverlayInsets;
            var i = new ScreenInsets(s.Left + o.Left, s.Top + o.Top, s.Right + o.Right, s.Bottom + o.Bottom);
            float left = Math.Min(i.Left, w), top = Math.Min(i.Top, h);
            return new Rect(left, top, Math.Max(0, w - left - i.Right), Math.Max(0, h - top - i.Bottom));
        }
        set => _safeAreaOverride = value;
    }

    public static void ClearSafeArea() => _safeAreaOverride = null;

    public static ScreenOrientation Orientation => Width >= Height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait;

    public static float Dpi => 96f;

    public static bool FullScreen
    {
        get => Runtime.HasCurrent && Runtime.Current.Platform.IsFullScreen;
        set { if (Runtime.HasCurrent) Runtime.Current.Platform.SetFullScreen(value); }
    }

    internal static void Reset()
    {
        _safeAreaOverride = null;
        SafeAreaInsets = ScreenInsets.None;
        OverlayInsets = ScreenInsets.None;
    }
}
