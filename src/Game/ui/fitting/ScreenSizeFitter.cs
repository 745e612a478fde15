using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Ui.Fitting;

/// <summary>
/// The kind of screen the game runs on, by its aspect ratio, and the safe area's insets. Safe-area
/// values here are screen pixels with the origin at the bottom left: the safe area is (x, y, width,
/// height), the bottom inset is its y and the top inset the screen height − y − height.
/// </summary>
public static class ScreenSizeFitter
{
    public enum DeviceType
    {
        IPhone6 = 0,
        IPhoneX = 1,
        IPad = 2,
    }

    private static DeviceType _type;
    private static bool _hasInit;
    private static int _width, _height;

    // A new runtime may have another screen: the type is worked out (and logged) again.
    static ScreenSizeFitter() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        _type = default;
        _hasInit = false;
        _width = _height = 0;
    });

    /// <summary>The device type of the screen. Worked out on first use and again whenever the window changes size.</summary>
    public static DeviceType Type
    {
        get
        {
            int w = Screen.Width, h = Screen.Height;
            if (_hasInit && w == _width && h == _height) return _type;
            var type = TypeFor(w, h);
            if (!_hasInit || type != _type)
                Log.Info("Current device name :" + Application.DeviceModel + " DeviceType :" + type);
            _type = type;
            _width = w;
            _height = h;
            _hasInit = true;
            return _type;
        }
    }

    public static bool IsIPhone10 => Type == DeviceType.IPhoneX;
    public static bool IsIPad => Type == DeviceType.IPad;

    public static DeviceType GetDeviceType() => Type;

    /// <summary>Height over width above 2 is a tall phone, above 1.7 an ordinary phone, else a tablet (landscape windows too).</summary>
    public static DeviceType TypeFor(int width, int height)
    {
        float r = height / (float)Math.Max(1, width);
        if (r > 2f) return DeviceType.IPhoneX;
        if (r > 1.7f) return DeviceType.IPhone6;
        return DeviceType.IPad;
    }

    /// <summary>The safe area in pixels with the origin at the bottom left.</summary>
    public static Rect SafeArea => ToBottomLeft(Screen.SafeArea, Screen.Height);

    /// <summary>Pixels of the unsafe strip at the top.</summary>
    public static float SafeAreaTopHeight
    {
        get
        {
            var safe = SafeArea;
            return Math.Max(0f, Screen.Height - safe.Y - safe.Height);
        }
    }

    /// <summary>Pixels of the unsafe strip at the bottom.</summary>
    public static float SafeAreaBottomHeight => Math.Max(0f, SafeArea.Y);

    /// <summary>Pixels of the unsafe strips at the left and the right (landscape notches).</summary>
    public static float SafeAreaLeftWidth => Math.Max(0f, Screen.SafeArea.X);
    public static float SafeAreaRightWidth => Math.Max(0f, Screen.Width - Screen.SafeArea.XMax);

    /// <summary>A rectangle of the screen (origin top left, as the engine gives it) with the origin at the bottom left, and back.</summary>
    public static Rect ToBottomLeft(Rect topLeft, float screenHeight) =>
        new(topLeft.X, screenHeight - topLeft.Y - topLeft.Height, topLeft.Width, topLeft.Height);

    public static Rect ToTopLeft(Rect bottomLeft, float screenHeight) => ToBottomLeft(bottomLeft, screenHeight);

    /// <summary>Canvas units per screen pixel for an element: pixels of insets become offsets of its rectangle.</summary>
    public static float UnitsPerPixel(Transform element)
    {
        var canvas = Canvas.Of(element);
        float scale = canvas?.ScaleFor(Screen.Width, Screen.Height) ?? 1f;
        return scale > 0f ? 1f / scale : 1f;
    }
}
