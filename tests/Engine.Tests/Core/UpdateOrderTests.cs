namespace Zephyrine.Engine.Tests.Core;

/// <summary>
/// The update walk keeps the running components aside and skips the idle ones without looking;
/// what it calls, and in which order, must stay what a walk over every component gives.
/// </summary>
public class UpdateOrderTests
{
    public enum Change { DisableLater, EnableLater, DestroyLater, DeactivateEarlier, AddNew }

    [Theory]
    [InlineData(Change.DisableLater, "a b")]
    [InlineData(Change.EnableLater, "a b c")]
    [InlineData(Change.DestroyLater, "a b")]
    [InlineData(Change.DeactivateEarlier, "a b c")]
    [InlineData(Change.AddNew, "a b c")]
    public void A_change_made_by_an_update_reaches_the_rest_of_the_same_walk(Change change, string calledAfterChange)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var order = new List<string>();
        var idle = new List<Probe>();
        Probe Make(string label, bool enabled = true)
        {
            var p = Scenes.ActiveScene.Create(label).AddComponent<Probe>();
            p.Label = label;
            p.Journal = order;
            p.Enabled = enabled;
            return p;
        }
        // Idle ones in between, so the walk has something to skip.
        for (int i = 0; i < 5; i++) idle.Add(Make("idle" + i, enabled: false));
        var a = Make("a");
        var b = Make("b");
        var c = Make("c", enabled: change != Change.EnableLater);
        world.Step(2); // everything that can start has started
        if (change == Change.EnableLater)
        {
            // Start c once so it is a started component that is only disabled.
            c.Enabled = true;
            world.Step();
            c.Enabled = false;
            world.Step();
        }
        b.OnUpdate = _ =>
        {
            b.OnUpdate = null;
            switch (change)
            {
                case Change.DisableLater: c.Enabled = false; break;
                case Change.EnableLater: c.Enabled = true; break;
                case Change.DestroyLater: SceneObject.DestroyImmediate(c.SceneObject); break;
                case Change.DeactivateEarlier: a.SceneObject.SetActive(false); break;
                case Change.AddNew: Make("late"); break;
            }
        };
        order.Clear();
        world.Step();
        var updated = order.Where(j => j.EndsWith(".Update", StringComparison.Ordinal)).Select(j => j[..^".Update".Length]);
        Assert.Equal(calledAfterChange, string.Join(" ", updated));
        // And the next frame walks the new set.
        order.Clear();
        world.Step();
        var next = string.Join(" ", order.Where(j => j.EndsWith(".Update", StringComparison.Ordinal)).Select(j => j[..^".Update".Length]));
        var expected = change switch
        {
            Change.DisableLater or Change.DestroyLater => "a b",
            Change.DeactivateEarlier => "b c",
            Change.AddNew => "a b c late",
            _ => "a b c",
        };
        Assert.Equal(expected, next);
    }
}
