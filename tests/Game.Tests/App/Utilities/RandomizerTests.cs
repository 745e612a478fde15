/*
 * Tests a weighted random picker that turns weights into cumulative bounds between 0 and 1 and
 * draws an element by them. The first tests check the bounds directly, the later ones check the
 * draws by counting many results. Tests that draw or expect a logged error open a TestWorld first.
 */
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Tests.AppShell.Utilities;

public class RandomizerTests
{
    /// <summary>
    /// Each bound is the running sum divided by the total: 1, 1, 2 has total 4 and gives 0.25, 0.5,
    /// 1. A leading zero weight gets bound 0, a range of no width.
    /// </summary>
    public static TheoryData<float[], float[]> Bounds => new()
    {
        { new[] { 1f, 1f, 2f }, new[] { 0.25f, 0.5f, 1f } },
        { new[] { 3f, 1f }, new[] { 0.75f, 1f } },
        { new[] { 5f }, new[] { 1f } },
        { new[] { 0f, 1f, 1f, 2f }, new[] { 0f, 0.25f, 0.5f, 1f } },
        { new[] { 0.1f, 0.2f, 0.7f }, new[] { 0.1f, 0.3f, 1f } },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public void Weights_become_cumulative_bounds_ending_exactly_at_one(float[] weights, float[] bounds)
    {
        var r = new Randomizer<int>(Enumerable.Range(0, weights.Length).ToArray(), weights);
        Assert.Equal(bounds.Length, r.Probabilities.Count);
        for (int i = 0; i < bounds.Length; i++) Assert.Equal(bounds[i], r.Probabilities[i], 5);
        // Compared without tolerance, unlike the others: float sums such as 0.1 + 0.2 + 0.7 may
        // miss 1 slightly, which would leave a gap at the top.
        Assert.Equal(1f, r.Probabilities[^1]);
    }

    [Fact]
    public void Integer_weights_are_converted()
    {
        var r = new Randomizer<string>(new[] { "a", "b", "c" }, new[] { 1, 1, 2 });
        Assert.Equal(new[] { 0.25f, 0.5f, 1f }, r.Probabilities);
        Assert.Equal(new[] { "a", "b", "c" }, r.Elements);
    }

    [Fact]
    public void Mismatched_counts_log_the_error_and_keep_the_previous_state()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("Count of probabilities should be equal to count of elements");
        var r = new Randomizer<string>(new[] { "a", "b" }, new[] { 1f, 3f });
        // Three elements against two weights: the whole call is rejected, so neither list may
        // change.
        r.ResetElements(new[] { "x", "y", "z" }, new[] { 1f, 1f });
        Assert.Equal(new[] { "a", "b" }, r.Elements);
        Assert.Equal(new[] { 0.25f, 1f }, r.Probabilities);
        Assert.Equal(1, world.CountLogs("Count of probabilities should be equal to count of elements"));
    }

    [Fact]
    public void Draws_follow_the_weights_and_never_pick_a_zero_weight()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var r = new Randomizer<string>(new[] { "never", "rare", "common" }, new[] { 0, 1, 3 });
        var counts = new Dictionary<string, int> { ["never"] = 0, ["rare"] = 0, ["common"] = 0 };
        for (int i = 0; i < 4000; i++) counts[r.Get()!]++;
        Assert.Equal(0, counts["never"]);
        // Weight 3 of 4 predicts 3000 of 4000 draws. The standard deviation is about 27, so a
        // margin of 200 hardly ever fails by chance.
        Assert.InRange(counts["common"], 2800, 3200);
        Assert.Empty(world.Errors);
    }

    [Fact]
    public void Empty_single_and_even_randomizers()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Assert.Null(new Randomizer<string>().Get());
        var single = new Randomizer<string>();
        // Without weights the elements share the range evenly.
        single.ResetElements(new[] { "only" });
        Assert.Equal("only", single.Get());

        var even = new Randomizer<int>();
        even.ResetElements(new[] { 1, 2, 3, 4 });
        var seen = new HashSet<int>();
        // With four equal chances, 200 draws miss a value with negligible probability. The set has
        // no order of its own, so it is sorted before comparing.
        for (int i = 0; i < 200; i++) seen.Add(even.Get());
        Assert.Equal(new[] { 1, 2, 3, 4 }, seen.Order());
    }
}
