using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Ui.Fitting;

/// <summary>
/// The part of the window the picture of the game can use: the safe area (which already leaves
/// out the strip of an ad banner) less the bands that the HUD's top row and the tip panel take at
/// its top and bottom. The camera frames the restaurant inside it, dialogs centre in the safe area,
/// and the run report checks that no control lies under an overlay. Worked out at most once a frame.
/// <para>
/// Pieces of the interface take part by carrying a <see cref="KeepLabelsClear"/> that does not
/// move (a band of the HUD, which world labels keep clear of too) or a <see cref="ScreenOverlay"/> (something drawn over the game by another layer, e.g. the ad
/// banner); both register themselves while they are enabled. A run that draws nothing reads no
/// rectangle (that would lay the UI out): its free area is the safe area.
/// </para>
/// </summary>
public static class FreeArea
{
    private static readonly List<ScreenOverlay> Overlays = new();
    private static int _frame = -1;
    private static int _width, _height, _bandsVersion = -1;
    private static Rect _current;

    static FreeArea() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        Overlays.Clear();
        _frame = -1;
        _width = _height = 0;
        _bandsVersion = -1;
        _current = default;
    });

    /// <summary>The free area in screen pixels (origin top left).</summary>
    public static Rect Current
    {
        get
        {
            int version = Pieces.KeepClearVersion;
            if (_frame == Time.FrameCount && _width == Screen.Width && _height == Screen.Height && _bandsVersion == version) return _current;
            _frame = Time.FrameCount;
            _bandsVersion = version;
            _width = Screen.Width;
            _height = Screen.Height;
            _current = Compute();
            return _current;
        }
    }

    /// <summary>The overlays drawn over the game now (the ad banner, a medium rectangle): count and screen rectangles.</summary>
    public static int OverlayCount => Overlays.Count;

    /// <summary>The screen rectangle of overlay <paramref name="index"/>; false while it shows nothing.</summary>
    public static bool TryGetOverlay(int index, out Rect rect)
    {
        rect = default;
        var overlay = Overlays[index];
        if (!overlay.IsActiveAndEnabled || !overlay.SceneObject.ActiveInHierarchy) return false;
        return overlay.TryGetScreenRect(out rect);
    }

    private static LabelLayout Pieces => Runtime.Current.Rendering.Labels;

    /// <summary>The interface pieces that may be bands (the HUD's top row, the tip panel, the gear): count, screen rectangles and the piece each is.</summary>
    public static int BandCount => Pieces.KeepClearElements.Count;

    /// <summary>The screen rectangle of band <paramref name="index"/> and its piece; false while it is hidden, or for a piece that moves across the screen.</summary>
    public static bool TryGetBand(int index, out Rect rect, out SceneObject piece)
    {
        var band = Pieces.KeepClearElements[index];
        piece = band.SceneObject;
        rect = default;
        if (band.Moves || !band.SceneObject.ActiveInHierarchy || band.Rect is not RectTransform screen) return false;
        rect = screen.ScreenRect;
        return true;
    }

    /// <summary>Forget the rectangle of this frame (a band moved or a window changed size mid-frame).</summary>
    public static void Invalidate() => _frame = -1;

    /// <summary>
    /// Cuts <paramref name="band"/> out of <paramref name="area"/> from the side it lies on: a band
    /// whose centre is in the upper half moves the top edge down to its bottom, otherwise the
    /// bottom edge up to its top. Bands outside the area change nothing.
    /// </summary>
    public static Rect Cut(Rect area, Rect band)
    {
        if (band.Width <= 0f || band.Height <= 0f) return area;
        if (band.YMax <= area.Y || band.Y >= area.YMax || band.XMax <= area.X || band.X >= area.XMax) return area;
        float top = area.Y, bottom = area.YMax;
        if (band.Y + band.Height * 0.5f < area.Y + area.Height * 0.5f) top = MathF.Max(top, band.YMax);
        else bottom = MathF.Min(bottom, band.Y);
        return new Rect(area.X, top, area.Width, MathF.Max(0f, bottom - top));
    }

    /// <summary>True when the two screen rectangles share more than a hairline (half a pixel).</summary>
    public static bool Overlap(Rect a, Rect b) =>
        MathF.Min(a.XMax, b.XMax) - MathF.Max(a.X, b.X) > 0.5f && MathF.Min(a.YMax, b.YMax) - MathF.Max(a.Y, b.Y) > 0.5f;

    private static Rect Compute()
    {
        var area = Screen.SafeArea;
        if (!Application.IsDrawing) return area;
        for (int i = 0; i < Overlays.Count; i++)
            if (Overlays[i].CutsFreeArea && TryGetOverlay(i, out var rect)) area = Cut(area, rect);
        for (int i = 0; i < BandCount; i++)
            if (TryGetBand(i, out var rect, out _)) area = Cut(area, rect);
        return area;
    }

    internal static void Add(ScreenOverlay overlay)
    {
        if (!Overlays.Contains(overlay)) Overlays.Add(overlay);
        _frame = -1;
    }

    internal static void Remove(ScreenOverlay overlay)
    {
        Overlays.Remove(overlay);
        _frame = -1;
    }
}

/// <summary>
/// Something another layer draws over the game (the ad banner's strip, a medium rectangle): the
/// run report counts the controls under it. With <see cref="CutsFreeArea"/> (a strip along an
/// edge) the picture keeps clear of it too.
/// </summary>
public sealed class ScreenOverlay : Component
{
    /// <summary>A strip along the top or the bottom edge, which the free area leaves out.</summary>
    public bool CutsFreeArea;

    /// <summary>Stretch the rectangle over the window's whole width (a strip whose ad is narrower than the window).</summary>
    public bool FullWidth;

    private RectTransform? _rect;

    protected override void OnEnable() => FreeArea.Add(this);

    protected override void OnDisable() => FreeArea.Remove(this);

    public bool TryGetScreenRect(out Rect rect)
    {
        _rect ??= GetComponent<RectTransform>();
        if (_rect == null)
        {
            rect = default;
            return false;
        }
        rect = _rect.ScreenRect;
        if (FullWidth) rect = new Rect(0f, rect.Y, Screen.Width, rect.Height);
        return true;
    }
}
