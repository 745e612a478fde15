namespace Zephyrine.Engine.Desktop;

/// <summary>The outline of the game's icon: a square whose corners fade out along a quarter circle.</summary>
internal static class IconShape
{
    /// <summary>The corners' radius, as a share of the side.</summary>
    public const float CornerShare = 0.18f;

    /// <summary>Scales the alpha of RGBA pixels (<paramref name="side"/> by <paramref name="side"/>, rows in order) by the outline's coverage.</summary>
    public static void RoundCorners(Span<byte> rgba, int side)
    {
        float radius = side * CornerShare;
        for (int y = 0; y < side; y++)
            for (int x = 0; x < side; x++)
            {
                float coverage = Coverage(x + 0.5f, y + 0.5f, side, radius);
                if (coverage >= 1f) continue;
                int a = (y * side + x) * 4 + 3;
                rgba[a] = (byte)MathF.Round(rgba[a] * coverage);
            }
    }

    /// <summary>How much of the pixel centred at (x, y) lies inside the outline, 0 to 1 (one pixel of soft edge).</summary>
    public static float Coverage(float x, float y, int side, float radius)
    {
        float cx = Math.Clamp(x, radius, side - radius);
        float cy = Math.Clamp(y, radius, side - radius);
        float dx = x - cx, dy = y - cy;
        if (dx == 0f && dy == 0f) return 1f;
        float outside = MathF.Sqrt(dx * dx + dy * dy) - radius;
        return Math.Clamp(0.5f - outside, 0f, 1f);
    }
}
