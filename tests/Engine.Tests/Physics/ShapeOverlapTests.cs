using System.Numerics;

namespace Zephyrine.Engine.Tests.Physics;

public class ShapeOverlapTests
{
    /// <summary>
    /// The smallest squared distance from a standing capsule's core segment to a box, sampled
    /// finely along the segment: what the overlap test must agree with, away from the very edge.
    /// </summary>
    private static float SampledSqrDistance(in WorldShape capsule, in WorldShape box)
    {
        float best = float.MaxValue;
        const int samples = 2000;
        for (int i = 0; i <= samples; i++)
        {
            float y = -capsule.HalfSegment + 2f * capsule.HalfSegment * i / samples;
            best = MathF.Min(best, box.SqrDistanceTo(capsule.Center + new Vector3(0, y, 0)));
        }
        return best;
    }

    [Theory]
    [InlineData(0f, 1)] // upright boxes, turned about the vertical only
    [InlineData(0f, 2)]
    [InlineData(25f, 3)] // tilted boxes
    public void A_capsule_and_a_box_overlap_exactly_when_the_core_segment_comes_within_the_radius(float tiltDegrees, int seed)
    {
        var random = new Random(seed);
        int near = 0, apart = 0, overlapping = 0;
        for (int n = 0; n < 3000; n++)
        {
            var rotation = Quaternion.CreateFromYawPitchRoll((float)(random.NextDouble() * MathF.Tau), tiltDegrees * MathX.Deg2Rad * (float)random.NextDouble(), 0f);
            var box = WorldShape.Box(Vector3.Zero, rotation, new Vector3(0.2f + (float)random.NextDouble(), 0.2f + (float)random.NextDouble(), 0.2f + (float)random.NextDouble()));
            var at = new Vector3((float)(random.NextDouble() * 6 - 3), (float)(random.NextDouble() * 4 - 2), (float)(random.NextDouble() * 6 - 3));
            var capsule = WorldShape.Capsule(at, 0.3f, 1.8f);
            float r2 = capsule.Radius * capsule.Radius;
            float distance = SampledSqrDistance(capsule, box);
            bool overlap = ShapeTests.Overlap(capsule, box);
            Assert.Equal(overlap, ShapeTests.Overlap(box, capsule));
            if (MathF.Abs(distance - r2) < 1e-3f) continue; // at the edge either answer is fair
            Assert.True(overlap == distance < r2, $"capsule at {at}, box turned {rotation}: sampled {distance}, radius² {r2}, overlap {overlap}");
            if (overlap) overlapping++;
            else if (distance < r2 * 4f) near++;
            else apart++;
        }
        // The cases cover overlaps, near misses and clear gaps.
        Assert.True(overlapping > 100 && near > 100 && apart > 100, $"{overlapping} overlapping, {near} near, {apart} apart");
    }
}
