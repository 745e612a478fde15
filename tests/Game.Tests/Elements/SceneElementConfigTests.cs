/*
 * Checks what a SceneElementConfig does with its list of elements when its object enters a scene
 * and when that object is destroyed. SceneWith builds the root with the list filled, and adding
 * the root to the active scene sets off registration, injection and initialisation. The shared
 * journal shows the order of the Init and Free calls across elements.
 */
using Brindle;
using Zephyrine.Engine;

namespace Zephyrine.Game.Tests.Elements;

public class SceneElementConfigTests
{
    /// <summary>
    /// The root is returned outside the scene, so the list is complete before the test adds it.
    /// </summary>
    private static SceneObject SceneWith(params SceneElement[] elements)
    {
        var root = new SceneObject("Scene elements");
        foreach (var e in elements) e.SceneObject.Transform.SetParent(root.Transform);
        root.AddComponent<SceneElementConfig>()._elements.AddRange(elements);
        return root;
    }

    [Fact]
    public void A_scene_registers_all_then_injects_all_then_initialises_in_list_order()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var journal = new List<string>();
        var kitchen = Station.Make<Kitchen>("kitchen", journal); // listed before the counter it needs
        var counter = Station.Make<Counter>("front", journal);
        Scenes.ActiveScene.Add(SceneWith(kitchen, counter));

        // Kitchen comes first in the list, so it can see the counter only if everything is
        // registered before anything is injected.
        Assert.Same(counter, kitchen.CounterSeenAtInit);
        Assert.Equal(new[] { "kitchen.Init", "front.Init" }, journal);
        Assert.True(SceneElementManager.Instance.ContainsElement(kitchen));
    }

    [Fact]
    public void A_duplicate_in_the_list_stays_out_of_the_registry_but_is_still_injected_and_initialised()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("An element with the same id [front] already exists.");
        var counter = Station.Make<Counter>("front");
        var twin = Station.Make<Kitchen>("front");
        Scenes.ActiveScene.Add(SceneWith(counter, twin));

        Assert.Equal(1, twin.Inits);
        // Refused by the registry, yet injected: its reference points to the element that holds
        // the id.
        Assert.Same(counter, twin.CounterSeenAtInit);
        Assert.Null(SceneElementManager.Instance.Resolve<Kitchen>());
    }

    [Fact]
    public void Destroying_the_scene_object_unregisters_its_elements()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var journal = new List<string>();
        var root = SceneWith(Station.Make<Counter>("a", journal), Station.Make<Counter>("b", journal));
        Scenes.ActiveScene.Add(root);

        SceneObject.Destroy(root);
        world.Step();

        // Elements are freed in list order, the same order as their initialisation.
        Assert.Equal(new[] { "a.Init", "b.Init", "a.Free", "b.Free" }, journal);
        Assert.Null(SceneElementManager.Instance.Resolve<Counter>());
    }
}
