/*
 * Checks which component a ComponentSingleton type hands out as its instance, and when it hands
 * out none. The nested Manager counts its awake and quit hooks, so a test can tell the registered
 * component from one that was merely added to the scene. The instance is reached through static
 * members, so each test opens its own TestWorld before touching them.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Tests.Shell;

public class ComponentSingletonTests
{
    public sealed class Manager : ComponentSingleton<Manager>
    {
        public int Awakes;
        public int Quits;
        protected override void HandleAwake() => Awakes++;
        protected override void HandleApplicationQuit() => Quits++;
    }

    [Fact]
    public void Asking_with_none_in_the_scene_makes_a_temporary_one_with_a_warning()
    {
        using var world = new TestWorld();
        var m = Manager.Instance;
        Assert.NotNull(m);
        Assert.Equal("Temp Instance of " + typeof(Manager).FullName, m!.SceneObject.Name);
        Assert.Equal(1, m.Awakes);
        Assert.Same(m, Manager.Instance);
        Assert.Equal(1, world.CountLogs("No instance of " + typeof(Manager).FullName + ", a temporary one is created."));
    }

    [Fact]
    public void The_first_component_registers_and_a_second_is_left_alone()
    {
        using var world = new TestWorld();
        // Adding the component is enough to register it, because nothing asks for Instance before
        // B is added. HandleAwake runs for the registered component alone, so the second keeps a
        // count of 0 and stays alive.
        var first = Scenes.ActiveScene.Create("A").AddComponent<Manager>();
        var second = Scenes.ActiveScene.Create("B").AddComponent<Manager>();
        Assert.Same(first, Manager.Instance);
        Assert.Equal(1, first.Awakes);
        Assert.Equal(0, second.Awakes);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void A_destroyed_instance_counts_as_none_and_the_next_one_registers()
    {
        using var world = new TestWorld();
        var first = Scenes.ActiveScene.Create("A").AddComponent<Manager>();
        // The object is gone when this call returns, so IsInited can be read without stepping a
        // frame.
        SceneObject.DestroyImmediate(first.SceneObject);
        Assert.False(Manager.IsInited);
        var second = Scenes.ActiveScene.Create("B").AddComponent<Manager>();
        Assert.Same(second, Manager.Instance);
    }

    [Fact]
    public void After_quitting_nothing_is_found_or_made()
    {
        using var world = new TestWorld();
        world.ExpectError("Trying to get monosigleton when application is quitting");
        var m = Scenes.ActiveScene.Create("A").AddComponent<Manager>();
        world.Step();
        world.Runtime.World.GetType(); // keep the world alive for the quit notices
        // Disposing the runtime delivers the quit hook. From then on Instance gives null and makes
        // no temporary object.
        world.Runtime.Dispose();
        Assert.Equal(1, m.Quits);
        Assert.True(Manager.IsQuiting);
        Assert.Null(Manager.Instance);
    }
}
