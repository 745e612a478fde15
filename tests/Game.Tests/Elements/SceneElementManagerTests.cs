/*
 * Checks the scene's element registry: registering, lookup by class and id, freeing, clearing and
 * filling marked members. Each test opens a TestWorld first and then works on the one shared
 * manager through the Manager shortcut, with elements made by Station.Make. Because that instance
 * is shared, the tests rely on a new TestWorld starting with an empty registry, which the last
 * test asserts. Error logs that a test provokes are announced with ExpectError before the call
 * that writes them.
 */
using Brindle;

namespace Zephyrine.Game.Tests.Elements;

public class SceneElementManagerTests
{
    /// <summary>
    /// Asks for the instance at each use instead of keeping it, so a test gets the one that is
    /// current after its world was made.
    /// </summary>
    private static SceneElementManager Manager => SceneElementManager.Instance;

    [Fact]
    public void Registering_injects_before_init_and_passes_the_data()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var counter = Station.Make<Counter>("front");
        var kitchen = Station.Make<Kitchen>("kitchen");
        Manager.RegisterElement(counter);
        // The counter goes in first, so the kitchen's own injection can find it. The string is the
        // optional data that must arrive as InitData; the counter got none and keeps null.
        Manager.RegisterElement(kitchen, "opening day");

        Assert.Same(counter, kitchen.CounterSeenAtInit);
        Assert.Equal("opening day", kitchen.InitData);
        Assert.Null(counter.InitData);
        Assert.Same(kitchen, Manager.Resolve<Kitchen>());
    }

    [Fact]
    public void A_second_element_with_a_taken_id_is_refused_and_not_initialised()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("An element with the same id [front] already exists.");
        var first = Station.Make<Counter>("front");
        var second = Station.Make<Kitchen>("front");
        Manager.RegisterElement(first);
        // Same id but another class: the refusal goes by the id alone, so the kitchen is never
        // initialised and its class gets no entry.
        Manager.RegisterElement(second);

        Assert.Equal(0, second.Inits);
        Assert.True(Manager.ContainsElement(second)); // the id alone decides
        // ContainsElement can't show that the kitchen stayed out, since the counter holds the same
        // id. Looking up by class can.
        Assert.Null(Manager.Resolve(typeof(Kitchen), null));
        Assert.Single(world.Errors);
    }

    [Theory]
    [InlineData(typeof(Counter), "", "c1")] // two of the class, no id: the first registered
    [InlineData(typeof(Counter), null, "c1")]
    [InlineData(typeof(Counter), "c2", "c2")]
    [InlineData(typeof(Counter), "nobody", null)] // two of the class, unknown id
    [InlineData(typeof(Counter), "k", "k")] // the id wins even for an element of another class
    [InlineData(typeof(Kitchen), "c2", "k")] // only one of the class: that one, whatever the id says
    [InlineData(typeof(SideCounter), null, null)] // no list for the class
    [InlineData(typeof(SceneElement), null, null)] // a base class finds nothing
    public void Resolve_follows_its_rules_in_order(Type type, string? id, string? expected)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Manager.RegisterElement(Station.Make<Counter>("c1"));
        Manager.RegisterElement(Station.Make<Counter>("c2"));
        Manager.RegisterElement(Station.Make<Kitchen>("k"));

        // The kitchen is alone in its class, so asking for it with "c2" still gives "k", while the
        // two counters leave the choice to the id. The ?. turns "nothing found" into the null that
        // some rows expect.
        Assert.Equal(expected, Manager.Resolve(type, id)?.ID);
    }

    [Fact]
    public void Unregistering_frees_the_element_and_drops_the_class_with_its_last_element()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("Element manager doesn't contain an element with ID [c1]");
        var c1 = Station.Make<Counter>("c1");
        var c2 = Station.Make<Counter>("c2");
        Manager.RegisterElement(c1);
        Manager.RegisterElement(c2);

        Manager.UnregisterElement(c1);
        Assert.Equal(1, c1.Frees);
        Assert.False(Manager.ContainsElement(c1));
        Assert.Same(c2, Manager.Resolve(typeof(Counter), "c1")); // c2 is now the only one

        Manager.UnregisterElement(c2);
        Assert.Null(Manager.Resolve<Counter>());

        // c1 is already out, so this call only logs the announced error; Frees staying at 1 shows
        // that it isn't freed twice.
        Manager.UnregisterElement(c1);
        Assert.Equal(1, c1.Frees);
    }

    [Fact]
    public void Clearing_empties_the_registry_without_freeing()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var counter = Station.Make<Counter>("c1");
        Manager.RegisterElement(counter);
        // Unlike UnregisterElement, this only drops the entries: Frees stays 0, so freeing remains
        // with whoever clears the registry.
        Manager.ClearElements();

        Assert.Equal(0, counter.Frees);
        Assert.False(Manager.ContainsElement(counter));
        Assert.Null(Manager.Resolve<Counter>());
    }

    [Fact]
    public void Injection_fills_marked_members_by_name_and_leaves_the_rest()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var front = Station.Make<Counter>("front");
        var back = Station.Make<Counter>("back");
        var untouched = Station.Make<Counter>("untouched");
        Manager.RegisterElement(front);
        Manager.RegisterElement(back);
        var kitchen = Station.Make<Kitchen>("kitchen");
        kitchen.NotMarked = untouched;

        // The kitchen was never registered: injection works on the object it is handed and only
        // looks up the values in the registry.
        Manager.InjectDependencies(kitchen);

        Assert.Same(front, kitchen.Counter); // no name: the first registered
        Assert.Same(back, kitchen.Back); // a property, chosen by name
        Assert.Same(untouched, kitchen.NotMarked);
        // A null target must be accepted quietly; an exception here would fail the test.
        Manager.InjectDependencies(null);
    }

    [Fact]
    public void Injection_that_finds_nothing_or_the_wrong_class_assigns_null()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("Element [back] of class Kitchen can't fill Kitchen.Back of class Counter.");
        var kitchen = Station.Make<Kitchen>("kitchen");
        // A leftover value, so the null afterwards proves that a failed lookup overwrites the
        // member instead of skipping it.
        kitchen.Counter = Station.Make<Counter>("stale");
        Manager.InjectDependencies(kitchen);
        Assert.Null(kitchen.Counter);

        // Two counters and the name "back" taken by a kitchen: the id wins but cannot be assigned.
        Manager.RegisterElement(Station.Make<Counter>("c1"));
        // The second counter is needed: with only one, the lookup would return it whatever the
        // name says, and the clash would not occur.
        Manager.RegisterElement(Station.Make<Counter>("c2"));
        Manager.RegisterElement(Station.Make<Kitchen>("back"));
        Manager.InjectDependencies(kitchen);
        Assert.Null(kitchen.Back);
    }

    [Fact]
    public void The_registry_is_one_per_process_and_starts_empty_after_a_reset()
    {
        using (var world = new TestWorld(inMemoryPrefs: true))
        {
            Manager.Init();
            Manager.RegisterElement(Station.Make<Counter>("c1"));
            Assert.Same(Manager, SceneElementManager.Instance);
        }
        // The first world is disposed before this one is made, so finding the counter here would
        // mean that the registry leaked from one world to the next.
        using (var world = new TestWorld(inMemoryPrefs: true))
            Assert.Null(Manager.Resolve<Counter>());
    }
}
