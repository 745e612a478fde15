using Zephyrine.Engine;

namespace Zephyrine.Game.Diagnostics;

/// <summary>
/// Where the developer tools' buttons sit: one row at the left of the safe area, under the HUD's
/// top-left pieces (the stage badge and the coin purse) and, in a portrait window, also under the
/// first-move hint that spans the top there. It is laid out in the HUD's own units (720 across
/// the window's short side), so it follows the HUD in any window; the tools' windows open under it.
/// </summary>
public static class ToolBar
{
    /// <summary>HUD units from the safe area's left edge, between buttons, and the buttons' height and text size.</summary>
    public const float Margin = 16f, Gap = 8f, ButtonHeight = 44f, FontSize = 20f;
    /// <summary>HUD units from the top of the safe area to the row: under the purse (landscape) or under the hint (portrait).</summary>
    public const float LandscapeTop = 140f, PortraitTop = 256f;
    public const float DebugWidth = 200f, LogWidth = 100f;

    /// <summary>Screen pixels per HUD unit: the HUD's canvas matches the short side to 720 units.</summary>
    public static float ScaleFor(int screenWidth, int screenHeight) =>
        Math.Max(1, screenWidth >= screenHeight ? screenHeight : screenWidth) / 720f;

    /// <summary>The "debug" button, in screen pixels.</summary>
    public static Rect DebugButton(int screenWidth, int screenHeight, Rect safeArea) => Slot(screenWidth, screenHeight, safeArea, 0, DebugWidth);

    /// <summary>The "Log" button, in screen pixels.</summary>
    public static Rect LogButton(int screenWidth, int screenHeight, Rect safeArea) => Slot(screenWidth, screenHeight, safeArea, DebugWidth + Gap, LogWidth);

    /// <summary>The first pixel row under the bar (with a gap): where the tools' windows start.</summary>
    public static float Bottom(int screenWidth, int screenHeight, Rect safeArea) =>
        DebugButton(screenWidth, screenHeight, safeArea).YMax + Gap * ScaleFor(screenWidth, screenHeight);

    /// <summary>
    /// The first place of a tool window laid out for a reference of <paramref name="width"/> ×
    /// <paramref name="height"/> units scaled to fit the screen: the whole width, from under the bar to the bottom.
    /// </summary>
    public static Rect WindowRect(int screenWidth, int screenHeight, Rect safeArea, int width, int height)
    {
        float ratio = MathF.Max(1e-3f, MathF.Min(screenWidth / (float)Math.Max(1, width), screenHeight / (float)Math.Max(1, height)));
        float top = MathF.Min(Bottom(screenWidth, screenHeight, safeArea) / ratio, height * 0.5f);
        return new Rect(0, top, width, height - top);
    }

    /// <summary>Draws a button of the bar at <paramref name="rect"/> (pixels) with the bar's text size; true when clicked.</summary>
    public static bool Button(Rect rect, string text, int screenWidth, int screenHeight)
    {
        float s = ScaleFor(screenWidth, screenHeight);
        var style = Gui.Save();
        Gui.Matrix = Gui.Scale(s);
        Gui.FontSize = FontSize;
        Gui.ContentColor = Color.White;
        bool clicked = Gui.ButtonAt(new Rect(rect.X / s, rect.Y / s, rect.Width / s, rect.Height / s), text);
        Gui.Restore(style);
        return clicked;
    }

    private static Rect Slot(int screenWidth, int screenHeight, Rect safeArea, float offset, float width)
    {
        float s = ScaleFor(screenWidth, screenHeight);
        float top = screenWidth >= screenHeight ? LandscapeTop : PortraitTop;
        return new Rect(safeArea.X + (Margin + offset) * s, safeArea.Y + top * s, width * s, ButtonHeight * s);
    }
}
