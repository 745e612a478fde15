using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Shell.Utilities;

/// <summary>Helpers on UI images.</summary>
public static class ImageExtension
{
    /// <summary>
    /// Keeps one side of the image's rectangle and sets the other so the rectangle has the
    /// sprite's aspect ratio: the width stays when <paramref name="fixedWidth"/>, else the height.
    /// </summary>
    public static void SetNativeProportion(this Image image, bool fixedWidth = true)
    {
        var sprite = image.Sprite;
        if (sprite == null || sprite.Width <= 0 || sprite.Height <= 0) return;
        var rt = image.RectTransform;
        var size = rt.SizeDelta;
        float aspect = sprite.Width / sprite.Height;
        rt.SizeDelta = fixedWidth ? new System.Numerics.Vector2(size.X, size.X / aspect) : new System.Numerics.Vector2(size.Y * aspect, size.Y);
    }
}
