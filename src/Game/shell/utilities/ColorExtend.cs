/*
 * Derives colours that differ from the input only in alpha; the input stays unchanged.
 */
using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Utilities;

public static class ColorExtend
{
    public static Color Alpha0(this Color color) => color with { A = 0f };

    public static Color SetAlpha(this Color color, float alpha) => color with { A = alpha };
}
