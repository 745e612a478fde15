/*
 * Carries a colour as four floats in an immutable value: bytes and hex text are divided by 255 on
 * the way in, ToBytes multiplies back on the way out, and the blending methods return new colours.
 */
namespace Zephyrine.Engine;

/// <summary>A colour with components from 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>"RRGGBB" or "RRGGBBAA", with or without a leading '#'.</summary>
    public static Color FromHex(string hex)
    {
        hex = hex.TrimStart('#');
        byte P(int i) => Convert.ToByte(hex.Substring(i, 2), 16);
        // Eight digits read alpha too, so "FF800080" gives A = 128 / 255; with six it stays 255.
        // Under six, Substring throws.
        return hex.Length >= 8 ? FromBytes(P(0), P(2), P(4), P(6)) : FromBytes(P(0), P(2), P(4));
    }

    public Color WithAlpha(float a) => this with { A = a };

    public static Color Lerp(Color a, Color b, float t)
    {
        // Keeps t from running past either end colour.
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>
    /// Alpha is kept, so only brightness changes; Gray scaled by 3 stops at 1.
    /// </summary>
    public Color Scaled(float f) => new(Math.Clamp(R * f, 0, 1), Math.Clamp(G * f, 0, 1), Math.Clamp(B * f, 0, 1), A);

    /// <summary>
    /// Clamping first keeps the byte casts in range; 0.5 becomes 127.5, which rounds to the even
    /// 128.
    /// </summary>
    public (byte R, byte G, byte B, byte A) ToBytes() =>
        ((byte)Math.Round(Math.Clamp(R, 0, 1) * 255), (byte)Math.Round(Math.Clamp(G, 0, 1) * 255),
         (byte)Math.Round(Math.Clamp(B, 0, 1) * 255), (byte)Math.Round(Math.Clamp(A, 0, 1) * 255));
}
