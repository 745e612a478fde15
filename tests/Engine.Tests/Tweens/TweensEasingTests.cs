/*
 * Checks the easing curves directly as functions of progress from 0 to 1, with no world or running
 * tween. One test holds the ends of each Ease value, one pins single points on chosen curves, and
 * one samples a curve densely to see whether it rises above 1.
 */
namespace Zephyrine.Engine.Tests.Tweening;

public class TweensEasingTests
{
    public static TheoryData<Ease> AllEases()
    {
        var data = new TheoryData<Ease>();
        // Reading the enum itself means a newly added Ease is tested at both ends without touching
        // this list.
        foreach (var ease in Enum.GetValues<Ease>()) data.Add(ease);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_and_ends_at_1(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
    }

    /// <summary>
    /// The expected values come from the curve formulas: OutQuad at 0.5 is 1 - 0.5² = 0.75, and
    /// InOutQuad at 0.25 is 2 · 0.25² = 0.125. InBack is negative at 0.5 because it first pulls
    /// back below the start.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.5f, 0.5f)]
    [InlineData(Ease.InSine, 0.5f, 0.29289322f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.InCirc, 0.5f, 0.13397460f)]
    [InlineData(Ease.OutCirc, 0.5f, 0.8660254f)]
    [InlineData(Ease.InOutCirc, 0.5f, 0.5f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.OutElastic, 0.1f, 1.25f)]
    public void Eases_follow_their_curves_between_the_ends(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Theory]
    [InlineData(Ease.OutBack, true)]
    [InlineData(Ease.OutElastic, true)]
    [InlineData(Ease.InOutBack, true)]
    [InlineData(Ease.OutBounce, false)]
    [InlineData(Ease.OutCirc, false)]
    [InlineData(Ease.InOutQuad, false)]
    public void Only_back_and_elastic_eases_overshoot(Ease ease, bool overshoots)
    {
        float highest = 0f;
        for (int i = 0; i <= 1000; i++) highest = MathF.Max(highest, Easing.Evaluate(ease, i / 1000f));
        // The margin of 0.0001 keeps rounding near the end value from counting as an overshoot.
        Assert.Equal(overshoots, highest > 1.0001f);
    }
}
