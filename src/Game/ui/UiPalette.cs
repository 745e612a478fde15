using Zephyrine.Engine;

namespace Zephyrine.Game.Ui;

/// <summary>The colours the HUD, the dialogs and the panels share: cream panels, brown ink, an orange accent.</summary>
public static class UiPalette
{
    public static readonly Color Panel = Color.FromHex("FFF6E6");
    public static readonly Color Ink = Color.FromHex("5A3A22");
    public static readonly Color Accent = Color.FromHex("F28C28");
}
