/*
 * Checks the pose resets on a parented transform and the label helpers that count or type text
 * over time. Time passes only through world.Step, mostly in frames of 0.0625 s, a value a float
 * holds exactly, so the sums carry no rounding error. The text helpers return a routine while they
 * animate and null when there is nothing to run, either because the text stays as it was or
 * because it was set at once.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Tests.AppShell.Utilities;

public class TransformExtensionTests
{
    [Fact]
    public void Reset_clears_the_world_pose_and_ResetLocal_the_local_one()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var parent = Scenes.ActiveScene.Create("Parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(1, 2, 3);
        child.Transform.LocalScale = new Vector3(2, 2, 2);

        // With the parent at x = 5, a world position of zero needs a local x of -5; ResetLocal
        // below does the reverse and puts the child back on its parent at 5.
        child.Transform.Reset();
        Assert.Equal(Vector3.Zero, child.Transform.Position);
        Assert.Equal(new Vector3(-5, 0, 0), child.Transform.LocalPosition);
        Assert.Equal(Vector3.One, child.Transform.LocalScale);

        child.Transform.ResetLocal();
        Assert.Equal(Vector3.Zero, child.Transform.LocalPosition);
        Assert.Equal(new Vector3(5, 0, 0), child.Transform.Position);
    }

    [Fact]
    public void DoTextValue_counts_one_by_one_in_about_300_ms()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var label = Scenes.ActiveScene.Create("Price").AddComponent<WorldLabel>();
        label.Text = "start";
        var seen = new List<string>();
        label.DoTextValue(10, 13); // a step every 100 ms
        for (int i = 0; i < 8; i++)
        {
            world.Step(1, 0.0625f);
            // Only changes are recorded, so the list checks the sequence and not the exact frame.
            // The starting value 10 is never shown: the old text stays until 11.
            if (seen.Count == 0 || seen[^1] != label.Text) seen.Add(label.Text);
        }
        Assert.Equal(new[] { "start", "11", "12", "13" }, seen);
        // Another 625 ms, enough for several more steps, shows that the count ends at its target.
        world.Step(10, 0.0625f);
        Assert.Equal("13", label.Text);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(7, 3)]
    public void DoTextValue_does_nothing_unless_the_target_is_above(int from, int target)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var label = Scenes.ActiveScene.Create("Price").AddComponent<ScreenText>();
        label.Text = "x";
        // Null here means the text is left alone, unlike the null from an inactive label, which
        // receives its final text.
        Assert.Null(label.DoTextValue(from, target));
        world.Step(20, 0.0625f);
        Assert.Equal("x", label.Text);
    }

    [Fact]
    public void The_count_stops_when_the_label_is_destroyed()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var label = Scenes.ActiveScene.Create("Price").AddComponent<WorldLabel>();
        var routine = label.DoTextValue(0, 3);
        world.Step(3, 0.0625f); // 187.5 ms: "1"
        Assert.Equal("1", label.Text);
        SceneObject.DestroyImmediate(label.SceneObject);
        // 625 ms would be enough to reach 2 and 3, so an unchanged text shows that the routine
        // ended with its label.
        world.Step(10, 0.0625f);
        Assert.False(routine!.IsRunning);
        Assert.Equal("1", label.Text);
    }

    [Fact]
    public void DoTextAppend_clears_then_types_one_character_per_unit()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var label = Scenes.ActiveScene.Create("Bubble").AddComponent<ScreenText>();
        label.Text = "old";
        label.DoTextAppend("Hi!", 100);
        Assert.Equal("", label.Text);
        var seen = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            world.Step(1, 0.0625f);
            seen.Add(label.Text);
        }
        // Each wait of 100 ms starts at the frame that ended the one before: H comes at 125 ms, i
        // at 250 ms and the last character at 375 ms, the sixth frame. Waits measured from the
        // start would finish at 312.5 ms, one frame earlier.
        Assert.Equal(new[] { "", "H", "H", "Hi", "Hi", "Hi!", "Hi!", "Hi!", "Hi!", "Hi!" }, seen);
    }

    [Fact]
    public void An_inactive_label_gets_the_final_text_at_once()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var obj = Scenes.ActiveScene.Create("Hidden");
        var label = obj.AddComponent<WorldLabel>();
        obj.SetActive(false);
        Assert.Null(label.DoTextValue(1, 4));
        Assert.Equal("4", label.Text);
        Assert.Null(label.DoTextAppend("done", 50));
        Assert.Equal("done", label.Text);
    }
}
