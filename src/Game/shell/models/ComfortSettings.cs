using Zephyrine.Engine;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Shell.Models;

/// <summary>
/// The player's accessibility choices: the text size of the HUD, tips and dialogs, reduced motion
/// and colour-safe guidance. Read from the store once per run, written on every change.
/// </summary>
public static class ComfortSettings
{
    public const string TextSizeKey = "TextSizeKey";
    public const string ReducedMotionKey = "ReducedMotionKey";
    public const string ColourSafeKey = "ColourSafeGuidanceKey";

    /// <summary>The text sizes offered, in percent.</summary>
    public static readonly int[] TextSizes = [100, 125, 150];

    private static bool _loaded;
    private static int _textSize = 100;
    private static bool _reducedMotion, _colourSafe;

    /// <summary>Raised after any of the choices changed.</summary>
    public static event Action? Changed;

    static ComfortSettings() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        _loaded = false;
        _textSize = 100;
        _reducedMotion = _colourSafe = false;
        Changed = null;
    });

    /// <summary>The text size in percent: 100, 125 or 150 (persisted under "TextSizeKey").</summary>
    public static int TextSize
    {
        get { Load(); return _textSize; }
        set
        {
            Load();
            int size = Array.IndexOf(TextSizes, value) >= 0 ? value : 100;
            if (size != value) Log.Error($"Text size {value} % is not one of 100, 125, 150; 100 % is used");
            if (size == _textSize) return;
            _textSize = size;
            Storage.Instance.SetInt(TextSizeKey, size);
            Changed?.Invoke();
        }
    }

    /// <summary>How much larger the texts are drawn: 1, 1.25 or 1.5.</summary>
    public static float TextScale => TextSize / 100f;

    /// <summary>
    /// No confetti, screen shake, coin bursts or bobbing arrow (persisted under "ReducedMotionKey").
    /// Until the player chooses, it follows the desktop's setting where the platform has one.
    /// </summary>
    public static bool ReducedMotion
    {
        get { Load(); return _reducedMotion; }
        set
        {
            Load();
            Storage.Instance.SetBool(ReducedMotionKey, value);
            if (value == _reducedMotion) return;
            _reducedMotion = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Station kinds and the guide arrow differ by shape as well as colour (persisted under "ColourSafeGuidanceKey").</summary>
    public static bool ColourSafe
    {
        get { Load(); return _colourSafe; }
        set
        {
            Load();
            if (value == _colourSafe) return;
            _colourSafe = value;
            Storage.Instance.SetBool(ColourSafeKey, value);
            Changed?.Invoke();
        }
    }

    private static void Load()
    {
        if (_loaded || !Runtime.HasCurrent) return;
        _loaded = true;
        var store = Storage.Instance;
        int size = store.GetInt(TextSizeKey, 100);
        if (Array.IndexOf(TextSizes, size) < 0)
        {
            Log.Error($"The stored text size {size} % is not one of 100, 125, 150; 100 % is used");
            size = 100;
        }
        _textSize = size;
        _reducedMotion = store.GetBool(ReducedMotionKey, Application.DesktopPrefersReducedMotion);
        _colourSafe = store.GetBool(ColourSafeKey, false);
    }
}
