namespace Zephyrine.Engine;

public enum ScreenOrientation { Portrait, LandscapeLeft, LandscapeRight, PortraitUpsideDown }

/// <summary>A rectangle in screen pixels, origin at the top left.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public bool Contains(float px, float py) => px >= X && px < X + Width && py >= Y && py < Y + Height;
}

/// <summary>Size of the window (or the virtual screen of a headless run) and its safe area.</summary>
public static class Screen
{
    private static Rect? _safeAreaOverride;

    public static int Width => Runtime.HasCurrent ? Runtime.Current.Platform.ScreenWidth : 1280;
    public static int Height => Runtime.HasCurrent ? Runtime.Current.Platform.ScreenHeight : 720;

    /// <summary>The part of the screen free of notches and bars: the whole window unless a test sets one.</summary>
    public static Rect SafeArea
    {
        get => _safeAreaOverride ?? new Rect(0, 0, Width, Height);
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

    internal static void Reset() => _safeAreaOverride = null;
}
