using System.Numerics;

namespace Zephyrine.Engine.UI;

/// <summary>The geometry of <see cref="ImageType.CircleHole"/> images, shared by backends and tests.</summary>
public static class CircleHoleCover
{
    /// <summary>The hole's radius, in the units of <paramref name="size"/>, for a fill amount.</summary>
    public static float HoleRadius(Vector2 size, float fillAmount) =>
        Math.Clamp(fillAmount, 0f, 1f) * 0.5f * MathF.Sqrt(size.X * size.X + size.Y * size.Y);

    /// <summary>Whether a point (relative to the rectangle's centre) is covered.</summary>
    public static bool Covers(Vector2 size, float fillAmount, Vector2 pointFromCentre) =>
        MathF.Abs(pointFromCentre.X) <= size.X * 0.5f && MathF.Abs(pointFromCentre.Y) <= size.Y * 0.5f
        && pointFromCentre.Length() >= HoleRadius(size, fillAmount);

    /// <summary>Builds an image that covers its parent with a hole in the middle.</summary>
    public static Image Create(string name, Transform parent, Color color)
    {
        var rt = UIFactory.Element(name, parent, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        rt.Stretch();
        var image = rt.SceneObject.AddComponent<Image>();
        image.Type = ImageType.CircleHole;
        image.Color = color;
        image.FillAmount = 1f;
        image.RaycastTarget = false;
        return image;
    }
}
