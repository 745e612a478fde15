/*
 * Checks how scenes are loaded, replaced and refused. A scene is registered as a name with a
 * builder; a load asks for it by name, and the frames that follow run the builder, wake its
 * objects and retire the scene before. The tests therefore step the world after each load of a
 * registered scene and then look at the active scene, the load operation and the probes' journals.
 */
namespace Zephyrine.Engine.Tests.Core;

public class SceneLoadingTests
{
    /// <summary>
    /// The builders run at load time, not here, so the list fills in the order scenes are loaded:
    /// made[0] belongs to the first one loaded.
    /// </summary>
    private static void RegisterScenes(List<Probe> made)
    {
        foreach (var name in new[] { "One", "Two" })
            Scenes.Register(name, scene =>
            {
                var probe = scene.Create(name + " root").AddComponent<Probe>();
                // Objects wake only after the builder is done, so the label is in place for the
                // first entry, "One.Awake".
                probe.Label = name;
                made.Add(probe);
            });
    }

    [Fact]
    public void Single_mode_replaces_every_scene_but_keeps_objects_marked_to_survive()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var made = new List<Probe>();
        RegisterScenes(made);
        Scenes.LoadScene("One");
        world.Step();
        Assert.Equal("One", Scenes.ActiveScene.Name);
        var keeper = Scenes.ActiveScene.Create("Keeper");
        var keeperProbe = keeper.AddComponent<Probe>();
        // The keeper is created in scene One and would go with it; this mark is what lets it
        // outlive the load of Two.
        Scenes.DontDestroyOnLoad(keeper);

        Scenes.LoadScene("Two");
        world.Step();
        Assert.Equal("Two", Scenes.ActiveScene.Name);
        Assert.True(made[0].IsDestroyed);
        Assert.Contains("One.OnDestroy", made[0].Journal);
        Assert.False(keeper.IsDestroyed);
        Assert.DoesNotContain("p.OnDestroy", keeperProbe.Journal);
        // The surviving keeper does not make a second scene count as loaded.
        Assert.Single(world.Runtime.World.LoadedScenes);
    }

    [Fact]
    public void Async_load_holds_at_point_nine_until_activation_is_allowed()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var made = new List<Probe>();
        RegisterScenes(made);
        var op = Scenes.LoadSceneAsync("One");
        // Must be set before the next frame runs, or the scene could be activated before the hold
        // applies.
        op.AllowSceneActivation = false;
        world.Step(5);
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Empty(made[0].Journal); // built, but nothing woke yet
        op.AllowSceneActivation = true;
        world.Step();
        Assert.True(op.IsDone);
        Assert.Contains("One.Awake", made[0].Journal);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_builder_that_throws_fails_the_load_keeps_the_scene_before_and_says_so_once(bool immediate)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("Building scene 'Broken' failed");
        var made = new List<Probe>();
        RegisterScenes(made);
        Probe? halfBuilt = null;
        Scenes.Register("Broken", scene =>
        {
            // An object exists before the builder throws, so the test covers a scene that is
            // partly built, not merely an empty one.
            halfBuilt = scene.Create("Broken root").AddComponent<Probe>();
            throw new OutOfMemoryException("Array dimensions exceeded supported range.");
        });
        var failures = new List<(string, Exception)>();
        Scenes.BuildFailed += (name, e) => failures.Add((name, e));
        // Gives the failing load a scene to fall back on; without it there would be nothing to
        // show as kept.
        Scenes.LoadScene("One");
        world.Step();

        SceneLoadOperation? op = null;
        if (immediate) Scenes.LoadScene("Broken");
        else op = Scenes.LoadSceneAsync("Broken");
        // Several frames, so that a load tried again after failing would report more than the
        // single failure expected.
        world.Step(3);

        var (name, error) = Assert.Single(failures);
        Assert.Equal("Broken", name);
        Assert.IsType<OutOfMemoryException>(error);
        if (op != null) Assert.True(op is { IsDone: true, Failed: true });
        // The room that was there stays; nothing of the half-built one ever woke.
        Assert.Equal("One", Scenes.ActiveScene.Name);
        Assert.False(made[0].IsDestroyed);
        // Not even OnDestroy is noted: a component that never woke gets no farewell either.
        Assert.Empty(halfBuilt!.Journal);
    }

    [Fact]
    public void Loading_an_unknown_scene_logs_and_fails_the_operation()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("has not been registered");
        var op = Scenes.LoadSceneAsync("Nowhere");
        // The operation is finished on return, with no frame run. IsDone alone does not mean
        // success, so Failed has to be read with it.
        Assert.True(op.IsDone);
        Assert.True(op.Failed);
    }

    [Fact]
    public void Loading_a_scene_flushes_pending_writes_to_disk()
    {
        using var world = new TestWorld();
        Scenes.Register("One", _ => { });
        Zephyrine.Engine.Storage.Prefs.SetInt("money", 5);
        Scenes.LoadScene("One");
        // The load is carried out in this frame, and the pending write must be gone by the end of
        // it.
        world.Step();
        Assert.Equal(0, world.Runtime.Prefs.PendingWrites);
    }
}
