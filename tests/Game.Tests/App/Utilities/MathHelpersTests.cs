/*
 * Tests the numeric and geometric helpers in MathHelpers. Plain formulas are compared with worked
 * values, while random helpers are checked mainly by properties that hold for any draw, such as
 * distance from the centre or membership of a range. The tests that draw random numbers, expect a
 * log or use a scene object first open a TestWorld.
 */
using System.Numerics;
using Vexa;
using Zephyrine.Engine;

namespace Zephyrine.Game.Tests.AppShell.Utilities;

public class MathHelpersTests
{
    /// <summary>
    /// The falling row: 2.5 is a quarter of the way from 0 to 10, and a quarter of the way from 1
    /// down to 0 is 0.75.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 10f, 100f, 200f, 150f)]
    [InlineData(-3f, 0f, 10f, 100f, 200f, 100f)]  // clamped below
    [InlineData(30f, 0f, 10f, 100f, 200f, 200f)]  // clamped above
    [InlineData(2.5f, 0f, 10f, 1f, 0f, 0.75f)]    // onto a falling range
    public void Map_clamps_then_maps_linearly(float value, float lMin, float lMax, float rMin, float rMax, float expected) =>
        Assert.Equal(expected, MathHelpers.map(value, lMin, lMax, rMin, rMax), 4);

    [Fact]
    public void Small_helpers()
    {
        Assert.Equal(0.25f, MathHelpers.map01(15, 10, 30));
        Assert.Equal(1.5f, MathHelpers.map01(40, 10, 30)); // not clamped
        // The last digit is cut towards zero, so -127 becomes -120; rounding down would give -130.
        Assert.Equal(120, MathHelpers.GiveUpDigits(127));
        Assert.Equal(-120, MathHelpers.GiveUpDigits(-127));
        // The midpoint is (1, 0, 0), and the last argument lifts it by 1 along Y. In the next call
        // 0.3 is a share of the way, not a length.
        Assert.Equal(new Vector3(1, 1, 0), MathHelpers.GetMiddlePoint(new Vector3(0, 0, 0), new Vector3(2, 0, 0), 1f));
        Assert.Equal(new Vector3(0, 0, 3), MathHelpers.GetBetweenPoint(Vector3.Zero, new Vector3(0, 0, 10), 0.3f));
    }

    [Fact]
    public void Random_points_land_where_they_should()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var a = new Vector3(0, 0, 0);
        var b = new Vector3(4, 0, 0);
        var c = new Vector3(0, 4, 0);
        var center = new Vector3(1, 2, 3);
        bool lower = false;
        for (int i = 0; i < 300; i++)
        {
            var p = MathHelpers.RandomTrianglePoint(a, b, c);
            Assert.True(p.X >= -1e-4f && p.Y >= -1e-4f && p.X + p.Y <= 4 + 1e-4f, $"{p} is outside the triangle");

            var onCircle = MathHelpers.RandomCircleInLine(center, 2f) - center;
            Assert.Equal(2f, new Vector2(onCircle.X, onCircle.Y).Length(), 3);
            // Remembers whether any point fell below the centre, which shows that this draw is not
            // confined to the upper half as the H variant must be.
            lower |= onCircle.Y < 0;
            Assert.True(MathHelpers.RandomCircleInLineH(center, 2f).Y >= center.Y);

            Assert.Equal(5f, (MathHelpers.RandomSpherePointInSurface(center, 5f) - center).Length(), 3);

            var e = MathHelpers.RandomEulerAngle();
            Assert.True(e.X is >= 0 and < 360 && e.X == MathF.Floor(e.X));
        }
        Assert.True(lower);
    }

    [Fact]
    public void Index_permutations_and_draws_without_repetition()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var permutation = MathHelpers.GetIndexRandomNum(3, 10);
        Assert.Equal(Enumerable.Range(3, 7), permutation.Order());
        Assert.NotEqual(Enumerable.Range(3, 7), permutation); // seeded: the order is shuffled

        var taken = new List<int> { 1, 2, 4 };
        // The upper bound is exclusive: 1 to 4 can be drawn, and with 1, 2 and 4 taken just 3 is
        // left.
        for (int i = 0; i < 50; i++) Assert.Equal(3, MathHelpers.WithoutRepetitionRandom(taken, 1, 5));
        Assert.Equal(0, MathHelpers.WithoutRepetitionRandom(taken, 0, 5));
    }

    [Fact]
    public void A_draw_from_a_range_that_is_all_taken_is_logged_instead_of_looping_forever()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("is already taken");
        // Both candidates, 1 and 2, are taken, so the method logs and returns the lower bound even
        // though it is in the list.
        Assert.Equal(1, MathHelpers.WithoutRepetitionRandom(new List<int> { 1, 2 }, 1, 3));
    }

    [Fact]
    public void A_point_projected_onto_a_turned_plane_loses_its_height_above_it()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var plane = Scenes.ActiveScene.Create("Plane");
        plane.Transform.Position = new Vector3(0, 2, 0);
        // A turn about Y leaves the plane's up direction alone, so projecting removes the 5 units
        // above height 2 and keeps X and Z.
        plane.Transform.EulerAngles = new Vector3(0, 90, 0);
        var projected = MathHelpers.ProjectPointToPlane(plane.Transform, new Vector3(3, 7, -1), Vector3.UnitY);
        Assert.Equal(3f, projected.X, 4);
        Assert.Equal(2f, projected.Y, 4);
        Assert.Equal(-1f, projected.Z, 4);
    }
}
