/*
 * Checks how an element's Views and Controllers take, replace and switch components. The small
 * classes at the top record what they see in their hooks, and Chef() supplies an initialised
 * element to attach them to. A test adds a component, which gives it the element as its context,
 * then reads the recorded fields. A TestWorld is created before any element, and errors a test
 * provokes are announced to it beforehand.
 */
using Brindle;
using Zephyrine.Engine;

namespace Zephyrine.Game.Tests.Elements;

public class ElementComponentsTests
{
    private sealed class Panel : ElementComponent<Chef>
    {
        public int Activations;
        public int Deactivations;
        public Panel? HeldAtInit;
        /// <summary>
        /// Starts as true so that a later false proves that OnInit ran and found IsInited still
        /// unset.
        /// </summary>
        public bool InitedDuringOnInit = true;

        protected override void OnInit()
        {
            InitedDuringOnInit = IsInited;
            var container = (ElementComponents<Chef>)_components!;
            // Asks Contains first, so a panel added to an empty container records null. A second
            // panel records the one it is about to replace.
            HeldAtInit = container.Contains<Panel>() ? container.Get<Panel>() : null;
        }

        protected override void OnActivate() => Activations++;
        protected override void OnDeactivate() => Deactivations++;
    }

    private sealed class KitchenPanel : ElementComponent<Kitchen> { }

    private sealed class Oven : ElementBehavior<Chef>
    {
        public int Updates;
        protected override void Update() => Updates++;
    }

    private sealed class Helper : ElementSharedBehavior { }

    /// <summary>
    /// Make only attaches the component and sets its ID, so Init is called here before the
    /// containers are used. The method shares the class's name, hence the full path in its body.
    /// </summary>
    private static Chef Chef()
    {
        var chef = Zephyrine.Game.Tests.Elements.Chef.Make();
        chef.Init(null);
        return chef;
    }

    [Fact]
    public void A_null_component_is_refused_with_a_logged_error()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("Tried to add a null view for Element type [Chef].");
        world.ExpectError("Tried to remove a null component.");
        var chef = Chef();

        chef.Views.Add(null);
        chef.Views.Remove(null);

        Assert.Equal(0, chef.Views.Count);
        // Exactly two errors are allowed, one for each null call, and neither call may throw.
        Assert.Equal(2, world.Errors.Count());
    }

    [Fact]
    public void A_second_component_of_a_class_is_initialised_then_replaces_the_first()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var chef = Chef();
        var first = new Panel();
        var second = new Panel();
        chef.Views.Add(first);
        chef.Views.Add(second);

        // The new panel still found the old one during OnInit, so initialising comes before
        // replacing. Code in OnInit can therefore reach its predecessor.
        Assert.Same(first, second.HeldAtInit);
        Assert.Same(second, chef.GetView<Panel>());
        Assert.Equal(1, chef.Views.Count);
        Assert.False(second.InitedDuringOnInit);
        Assert.True(second.IsInited);
        Assert.Same(chef, second.Context);

        // A panel that was never added removes the stored one, because only the class is compared.
        chef.Views.Remove(new Panel()); // removal goes by class
        Assert.False(chef.Views.Contains<Panel>());
        Assert.Throws<KeyNotFoundException>(() => chef.GetView<Panel>());
    }

    [Fact]
    public void Activation_runs_its_hook_once_until_deactivated()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var panel = new Panel();
        Chef().Controllers.Add(panel);

        // Deactivating a panel that is not active must not run the hook, which is why the first
        // check expects 0 deactivations.
        panel.Deactivate();
        panel.Activate();
        panel.Activate();
        Assert.Equal((1, 0, true), (panel.Activations, panel.Deactivations, panel.IsActive));
        panel.Deactivate();
        panel.Deactivate();
        Assert.Equal((1, 1, false), (panel.Activations, panel.Deactivations, panel.IsActive));
    }

    [Fact]
    public void A_component_for_another_element_class_cannot_join()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var chef = Chef();
        // The cast fails before anything is stored, so the container does not hold the component
        // afterwards.
        Assert.Throws<InvalidCastException>(() => chef.Views.Add(new KitchenPanel()));
        Assert.False(chef.Views.Contains<KitchenPanel>());
    }

    [Fact]
    public void Behaviours_on_scene_objects_switch_their_frame_work_with_activation()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var chef = Chef();
        // Oven needs real frames to count updates, so the chef's object and the oven are placed in
        // the active scene that world.Step runs.
        Scenes.ActiveScene.Add(chef.SceneObject);
        var oven = Scenes.ActiveScene.Create("Oven").AddComponent<Oven>();
        var helper = oven.SceneObject.AddComponent<Helper>();
        chef.Controllers.Add(oven);
        chef.Controllers.Add(helper);

        // Two frames while inactive leave the count at 0, and two after Activate bring it to
        // exactly 2.
        oven.Deactivate();
        world.Step(2);
        Assert.Equal(0, oven.Updates);
        oven.Activate();
        world.Step(2);
        Assert.Equal(2, oven.Updates);

        Assert.True(oven.IsInited && helper.IsInited);
        Assert.Same(chef, oven.Context);
        // Helper is not tied to an element class, so its context has to be cast by the caller, and
        // asking for the wrong class throws.
        Assert.Same(chef, helper.CastContext<Chef>());
        Assert.Throws<InvalidCastException>(() => helper.CastContext<Kitchen>());
        helper.Deactivate();
        Assert.False(helper.Enabled);
    }
}
