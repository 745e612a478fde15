/*
 * Tests a manager that builds objects from templates, hands them out by pool id and takes them
 * back for reuse. A test describes its pools with ObjectPoolInfo, lets NewManager put the manager
 * in the scene, then takes objects with CreateObject and returns them with FreeObject,
 * FreeAllOfID, FreeAll or a timer. A free object is inactive and sits under its pool's root, so
 * many tests first move objects to a separate table to prove that freeing brings them back. Build
 * counters tell reuse from new construction.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Pools;

namespace Zephyrine.Game.Tests.AppShell.Pools;

public class PoolManagerTests
{
    public sealed class Coin : Component { }

    /// <summary>
    /// Its base class supplies Create and Free, which find the pool through the type's full name.
    /// </summary>
    public sealed class Bubble : PoolAbstractObject { }

    /// <summary>Counts how many of its kind are enabled at once.</summary>
    public sealed class Lamp : Component
    {
        /// <summary>
        /// Static, so the counts outlive a test; a test that reads them has to reset them first.
        /// </summary>
        public static int Lit, MostLit;

        /// <summary>
        /// Counts itself before comparing, so MostLit holds the highest number enabled at the same
        /// moment.
        /// </summary>
        protected override void OnEnable() => MostLit = Math.Max(MostLit, ++Lit);
        protected override void OnDisable() => Lit--;
    }

    private sealed class Counter
    {
        /// <summary>
        /// Goes up by one on each run of the template's build function, so an unchanged value
        /// proves that an object was reused.
        /// </summary>
        public int Built;
    }

    /// <summary>
    /// The build function runs once for each object made, not when the template is created. Callers
    /// that don't care about the number of builds leave the counter out.
    /// </summary>
    private static Template TemplateOf(string name, Counter? counter = null) => new(name, () =>
    {
        if (counter != null) counter.Built++;
        var obj = new SceneObject(name);
        obj.AddComponent<Coin>();
        return obj;
    });

    /// <summary>
    /// The pool descriptions go in while the object is still outside the scene, so the manager has
    /// them when it starts. The pools are ready on return, without stepping a frame.
    /// </summary>
    private static PoolManager NewManager(params ObjectPoolInfo[] infos)
    {
        var obj = new SceneObject("Pools");
        var manager = obj.AddComponent<PoolManager>();
        manager.PoolInfos.AddRange(infos);
        Scenes.ActiveScene.Add(obj);
        return manager;
    }

    [Fact]
    public void Objects_are_made_in_advance_inactive_under_a_root_named_after_the_pool()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var counter = new Counter();
        var manager = NewManager(new ObjectPoolInfo("Coin", TemplateOf("Coin", counter), 2));
        var root = manager.GetRootTransform("Coin");
        Assert.NotNull(root);
        Assert.Equal("Coin", root!.SceneObject.Name);
        Assert.Same(manager.Transform, root.Parent);
        Assert.Equal(2, counter.Built);
        Assert.Equal(2, root.ChildCount);
        Assert.All(root.Children, c => Assert.False(c.SceneObject.ActiveSelf));
        Assert.All(root.Children, c => Assert.True(c.SceneObject.GetComponent<RecyclableObject>()!.IsAvailabe));
        // The property must return the same list each time, because NewManager fills the pools by
        // adding to it.
        Assert.Same(manager.PoolInfos, manager.PoolInfos);
        Assert.Single(manager.PoolInfos);
    }

    [Fact]
    public void A_pool_grows_past_its_capacity_and_keeps_every_object()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var counter = new Counter();
        var manager = NewManager(new ObjectPoolInfo("Coin", TemplateOf("Coin", counter), 2));
        // Two objects come from the advance stock and the third is built on demand, which makes
        // three builds.
        var taken = new[] { manager.CreateObject("Coin")!, manager.CreateObject("Coin")!, manager.CreateObject("Coin")! };
        Assert.Equal(3, counter.Built);
        Assert.Equal(3, taken.Distinct().Count());
        Assert.All(taken, o => Assert.True(o.ActiveSelf));

        foreach (var o in taken) manager.FreeObject("Coin", o);
        Assert.Equal(3, manager.GetPool("Coin")!.Objects.Count);
        // Taking three again must not build a fourth. The sets are compared because the order in
        // which free objects come back doesn't matter.
        var again = new[] { manager.CreateObject("Coin")!, manager.CreateObject("Coin")!, manager.CreateObject("Coin")! };
        Assert.Equal(3, counter.Built);
        Assert.True(taken.ToHashSet().SetEquals(again));
    }

    [Fact]
    public void Reserving_makes_every_new_object_live_at_once_then_leaves_them_all_free_for_later()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var built = new Counter();
        Template Lamps(string name) => new(name, () =>
        {
            built.Built++;
            var obj = new SceneObject(name);
            obj.AddComponent<Lamp>();
            return obj;
        });
        // Red starts with one lamp and Blue with none, so topping both up to 4 takes 3 + 4 new
        // ones. Green has no pool and adds nothing to the count.
        var manager = NewManager(new ObjectPoolInfo("Red", Lamps("Red"), 1), new ObjectPoolInfo("Blue", Lamps("Blue"), 0));
        // Reset after the manager has built Red's first lamp, so that only the lamps made by
        // Reserve are counted.
        Lamp.Lit = Lamp.MostLit = 0;

        Assert.Equal(3 + 4, manager.Reserve(new[] { "Red", "Blue", "Green" }, 4));

        Assert.Equal(1 + 7, built.Built);
        Assert.Equal(7, Lamp.MostLit); // together, so whatever the engine keeps per live part grew for all of them
        Assert.Equal(0, Lamp.Lit);
        var all = manager.GetPool("Red")!.Objects.Concat(manager.GetPool("Blue")!.Objects).ToList();
        Assert.Equal(8, all.Count);
        Assert.All(all, o => Assert.True(o.IsAvailabe && !o.SceneObject.ActiveSelf));
        // The number is a target for the whole pool, not an amount to add: Red already holds 4, so
        // asking for 2 builds nothing.
        Assert.Equal(0, manager.Reserve(new[] { "Red" }, 2));

        // Blue's four lamps all come from the reserve, so the build count stays at 8.
        var taken = Enumerable.Range(0, 4).Select(_ => manager.CreateObject("Blue")!).ToList();
        Assert.Equal(8, built.Built);
        Assert.All(taken, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void A_freed_object_is_handed_out_again_active()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var manager = NewManager(new ObjectPoolInfo("Coin", TemplateOf("Coin"), 1));
        var coin = manager.CreateObject("Coin")!;
        var table = Scenes.ActiveScene.Create("Table");
        // Moved away from the pool root so that the parent check after freeing proves a real move.
        coin.Transform.SetParent(table.Transform, false);
        world.Step();

        manager.FreeObject("Coin", coin);
        Assert.False(coin.ActiveSelf);
        Assert.Same(manager.GetRootTransform("Coin"), coin.Transform.Parent);

        var again = manager.CreateObject("Coin");
        Assert.Same(coin, again);
        Assert.True(coin.ActiveSelf);
        // Reactivating the object must bring its components back to life too, not just set its own
        // flag.
        Assert.True(coin.GetComponent<Coin>()!.IsActiveAndEnabled);
    }

    /// <summary>
    /// The free is due after 5 s. After 38 frames of 0.125 s the time is 4.75 s and the coin is
    /// still out; 4 more frames reach 5.25 s and pass the deadline.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_timed_free_happens_unless_the_manager_is_disabled_first(bool disable)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var manager = NewManager(new ObjectPoolInfo("Coin", TemplateOf("Coin"), 1));
        var table = Scenes.ActiveScene.Create("Table");
        var coin = manager.CreateObject("Coin", 5f)!;
        coin.Transform.SetParent(table.Transform, false);
        // Disabling the manager cancels the pending free instead of delaying it. The manager is
        // enabled again at 5.25 s and runs for another 5 s, yet the coin stays active on the
        // table.
        if (disable) manager.Enabled = false;

        world.Step(38, 0.125f); // 4.75 s
        Assert.True(coin.ActiveSelf);
        world.Step(4, 0.125f);
        if (disable) manager.Enabled = true;
        world.Step(40, 0.125f);

        Assert.Equal(disable, coin.ActiveSelf);
        Assert.Same(disable ? table.Transform : manager.GetRootTransform("Coin"), coin.Transform.Parent);
    }

    [Fact]
    public void An_unknown_id_gives_nothing_and_frees_nothing()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var manager = NewManager(new ObjectPoolInfo("Coin", TemplateOf("Coin"), 1));
        var coin = manager.CreateObject("Coin")!;
        var table = Scenes.ActiveScene.Create("Table");
        coin.Transform.SetParent(table.Transform, false);

        // The coin is a valid pooled object, so only the unknown id can be what stops the free.
        manager.FreeObject("Plate", coin);
        manager.FreeAllOfID("Plate");

        Assert.True(coin.ActiveSelf);
        Assert.Same(table.Transform, coin.Transform.Parent);
        Assert.Null(manager.CreateObject("Plate"));
        Assert.Null(manager.CreateObject("Plate", 1f));
        Assert.Null(manager.GetRootTransform("Plate"));
    }

    [Fact]
    public void Freeing_an_object_that_is_not_pooled_logs_an_error_and_leaves_it_alone()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("Try to free [Stranger] that is not recyclable.");
        var manager = NewManager(new ObjectPoolInfo("Coin", TemplateOf("Coin"), 1));
        var table = Scenes.ActiveScene.Create("Table");
        // Built directly and not by a pool, so it lacks the RecyclableObject component that pooled
        // objects carry.
        var stranger = new SceneObject("Stranger");
        stranger.Transform.SetParent(table.Transform, false);

        manager.FreeObject("Coin", stranger);

        Assert.Equal(1, world.CountLogs("Try to free [Stranger] that is not recyclable."));
        Assert.True(stranger.ActiveSelf);
        Assert.Same(table.Transform, stranger.Transform.Parent);
    }

    [Fact]
    public void A_pool_without_template_is_skipped_with_a_warning_naming_it()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // Ghost comes first to show that skipping it doesn't stop the pools listed after it from
        // being built.
        var manager = NewManager(new ObjectPoolInfo("Ghost", null, 3), new ObjectPoolInfo("Coin", TemplateOf("Coin"), 1));
        Assert.Contains(world.Warnings, w => w.Message.Contains("[Ghost]", StringComparison.Ordinal));
        Assert.False(manager.HasPool("Ghost"));
        Assert.Null(manager.GetRootTransform("Ghost"));
        Assert.Null(manager.CreateObject("Ghost"));
        Assert.NotNull(manager.CreateObject("Coin"));
    }

    [Fact]
    public void An_object_freed_under_another_id_only_moves_and_stays_in_the_pool_that_made_it()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // Both pools start empty, so nothing but the freed coin could be handed out without a
        // build.
        var manager = NewManager(new ObjectPoolInfo("Coin", TemplateOf("Coin"), 0), new ObjectPoolInfo("Plate", TemplateOf("Plate"), 0));
        var coin = manager.CreateObject("Coin")!;

        manager.FreeObject("Plate", coin);
        Assert.False(coin.ActiveSelf);
        Assert.Same(manager.GetRootTransform("Plate"), coin.Transform.Parent);

        // The coin now sits under Plate's root, yet Plate builds its own object: handing out the
        // coin would give the name "Coin". The coin's own pool still counts it as free and returns
        // it.
        Assert.Equal("Plate", manager.CreateObject("Plate")!.Name);
        Assert.Same(coin, manager.CreateObject("Coin"));
    }

    [Fact]
    public void FreeAll_brings_every_object_home_and_warns_about_destroyed_ones()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var manager = NewManager(new ObjectPoolInfo("Coin", TemplateOf("Coin"), 0), new ObjectPoolInfo("Plate", TemplateOf("Plate"), 0));
        var table = Scenes.ActiveScene.Create("Table");
        var coins = new[] { manager.CreateObject("Coin")!, manager.CreateObject("Coin")!, manager.CreateObject("Coin")! };
        var plate = manager.CreateObject("Plate")!;
        foreach (var o in coins) o.Transform.SetParent(table.Transform, false);
        plate.Transform.SetParent(table.Transform, false);
        SceneObject.Destroy(coins[2]);
        // Runs a frame so that the destruction has taken effect before the pool is walked.
        world.Step();

        manager.FreeAllOfID("Coin");
        Assert.All(coins.Take(2), o => Assert.Same(manager.GetRootTransform("Coin"), o.Transform.Parent));
        Assert.All(coins.Take(2), o => Assert.False(o.ActiveSelf));
        Assert.True(plate.ActiveSelf);
        // The pool still lists the destroyed coin, so the walk meets it, logs one message and
        // carries on with the others.
        Assert.Equal(1, world.CountLogs("An object from recycler [Coin] is already destroyed."));

        manager.FreeAll();
        Assert.False(plate.ActiveSelf);
        Assert.Same(manager.GetRootTransform("Plate"), plate.Transform.Parent);
        Assert.NotSame(coins[2], manager.CreateObject("Coin")); // a destroyed object is never handed out
    }

    [Fact]
    public void A_self_pooling_component_uses_its_class_name_as_pool_id()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var bubbleTemplate = new Template("Bubble", () =>
        {
            var obj = new SceneObject("Bubble");
            obj.AddComponent<Bubble>();
            return obj;
        });
        // The id must be the full type name, because Create and Free are given only the type and
        // derive the id from it.
        var manager = NewManager(new ObjectPoolInfo(typeof(Bubble).FullName!, bubbleTemplate, 1));

        var bubble = PoolAbstractObject.Create<Bubble>();
        Assert.NotNull(bubble);
        // Takes the bubble out of the pool's root and makes it a top-level scene object, so that
        // Free has to bring it back.
        bubble!.Transform.SetParent(null, false);
        Scenes.ActiveScene.Add(bubble.SceneObject);
        bubble.Transform.Position = new Vector3(3, 0, 0);
        bubble.Free<Bubble>();
        Assert.False(bubble.SceneObject.ActiveSelf);
        Assert.Same(manager.GetRootTransform(typeof(Bubble).FullName!), bubble.Transform.Parent);

        var timed = PoolAbstractObject.Create<Bubble>(0.5f);
        Assert.Same(bubble, timed);
        // Six frames of 0.125 s make 0.75 s, past the 0.5 s limit.
        world.Step(6, 0.125f);
        Assert.False(bubble.SceneObject.ActiveSelf);
    }
}
