using Zephyrine.Engine.Desktop;

namespace Zephyrine.Engine.Tests.Desktop;

/// <summary>The icon's outline: its corners fade out, its sides and middle stay as drawn.</summary>
public sealed class IconShapeTests
{
    [Theory]
    [InlineData(0, 0, 0)]        // the very corner
    [InlineData(47, 47, 0)]
    [InlineData(0, 47, 0)]
    [InlineData(24, 0, 255)]     // the middle of a side
    [InlineData(0, 24, 255)]
    [InlineData(24, 24, 255)]    // the middle
    [InlineData(9, 9, 255)]      // inside the corner's arc
    public void Corners_turn_transparent_and_the_rest_keeps_its_alpha(int x, int y, int alpha)
    {
        const int side = 48;
        var rgba = Enumerable.Repeat((byte)255, side * side * 4).ToArray();
        IconShape.RoundCorners(rgba, side);
        Assert.Equal(alpha, rgba[(y * side + x) * 4 + 3]);
        Assert.Equal(255, rgba[(y * side + x) * 4]); // colours untouched
    }

    [Fact]
    public void The_edge_of_a_corner_is_soft_and_symmetric()
    {
        const int side = 64;
        float radius = side * IconShape.CornerShare;
        // Along the diagonal from a corner, coverage rises from 0 to 1 without jumping back.
        float last = 0f;
        for (int i = 0; i < radius; i++)
        {
            float c = IconShape.Coverage(i + 0.5f, i + 0.5f, side, radius);
            Assert.InRange(c, last, 1f);
            Assert.Equal(c, IconShape.Coverage(side - i - 0.5f, side - i - 0.5f, side, radius), 4);
            last = c;
        }
        Assert.Equal(1f, last);
    }
}
