/*
 * Checks how panels, popups and components on scene objects get tied to the element that owns
 * them, using private subclasses that count their initialisations. Each test opens a TestWorld,
 * builds a small tree of scene objects and triggers the linking once, either by adding a panel to
 * an element's views or by calling InitSimpleElement. It then reads the counters and the Context
 * references. The popup test needs no owning element and looks only at showing, hiding and the
 * callback.
 */
using Brindle;
using Vexa.SElement;
using Zephyrine.Engine;

namespace Zephyrine.Game.Tests.Elements;

public class ElementUITests
{
    private sealed class ChefPanel : ElementUI<Chef> { }

    private sealed class OrderPopup : ElementSubUI<Chef>
    {
        public int Inits;
        public override void Init() => Inits++;
    }

    private sealed class KitchenPopup : ElementSubUI<Kitchen>
    {
        public int Inits;
        public override void Init() => Inits++;
    }

    private sealed class Cart : SimpleElement { }
    private sealed class Truck : SimpleElement { }

    private sealed class Wheels : SimpleElementComponent<Cart>
    {
        public int OnInits;
        protected override void OnInit() => OnInits++;
    }

    private sealed class Horn : SimpleElementComponent<Cart> { }
    private sealed class TruckBed : SimpleElementComponent<Truck> { }

    /// <summary>
    /// The activation flag is set before AddComponent, so with active false the component arrives
    /// on an object that is already inactive.
    /// </summary>
    private static T Child<T>(SceneObject parent, string name, bool active = true) where T : Component, new()
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent.Transform);
        obj.SetActive(active);
        return obj.AddComponent<T>();
    }

    [Fact]
    public void An_element_ui_hands_its_element_to_every_sub_ui_of_its_class_below_it_and_shows_with_activation()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var chef = Chef.Make();
        chef.Init(null);
        var panelObject = Scenes.ActiveScene.Create("Panel");
        var panel = panelObject.AddComponent<ChefPanel>();
        var shown = Child<OrderPopup>(panelObject, "Shown");
        // Two levels below the panel and inactive, so both the depth and the inactive case of the
        // search are covered.
        var hidden = Child<OrderPopup>(shown.SceneObject, "Hidden", active: false);
        // Typed for Kitchen, so its counter must stay at 0 although it hangs under the same panel
        // as the Chef popups.
        var foreign = Child<KitchenPopup>(panelObject, "Kitchen");

        chef.Views.Add(panel);

        Assert.Equal((1, 1, 0), (shown.Inits, hidden.Inits, foreign.Inits));
        Assert.Same(chef, hidden.Context);
        panel.Deactivate();
        Assert.False(panelObject.ActiveSelf);
        Assert.False(panel.Enabled);
        panel.Activate();
        Assert.True(panelObject.ActiveSelf);
        Assert.True(panel.Enabled);
    }

    [Fact]
    public void A_sub_ui_hides_before_calling_back_and_keeps_its_callback_for_later_closes()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var popup = Scenes.ActiveScene.Create("Popup").AddComponent<OrderPopup>();
        popup.SceneObject.SetActive(false);
        var activeWhenCalled = new List<bool>();

        // The lambda reads ActiveSelf at the moment of the call, so a false entry proves the popup
        // was already hidden by then.
        popup.Show(() => activeWhenCalled.Add(popup.SceneObject.ActiveSelf));
        Assert.True(popup.SceneObject.ActiveSelf);
        popup.CloseUI();
        // Closing again without a new Show runs the stored callback once more, which gives the
        // second false entry.
        popup.CloseUI();

        Assert.Equal(new[] { false, false }, activeWhenCalled);
        // Show replaces the stored callback even with null, so the close that follows leaves the
        // count at 2.
        popup.Show(null);
        popup.CloseUI();
        Assert.Equal(2, activeWhenCalled.Count);
    }

    [Fact]
    public void A_simple_element_finds_its_components_below_it_inactive_ones_included()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var cartObject = Scenes.ActiveScene.Create("Cart");
        var cart = cartObject.AddComponent<Cart>();
        var wheels = cartObject.AddComponent<Wheels>();
        var horn = Child<Horn>(cartObject, "Horn", active: false);
        var bed = Child<TruckBed>(cartObject, "Bed");

        cart.InitSimpleElement<Cart>();

        Assert.Same(wheels, cart.GetBehaviour<Wheels>());
        Assert.Same(horn, cart.GetBehaviour<Horn>());
        Assert.Same(cart, horn.Context);
        Assert.True(horn.IsInited);
        Assert.Equal(1, wheels.OnInits);
        Assert.False(bed.IsInited);
        // TruckBed is typed for Truck and was not collected, and looking it up throws instead of
        // returning null.
        Assert.Throws<KeyNotFoundException>(() => cart.GetBehaviour<TruckBed>());
    }

    [Fact]
    public void Two_components_of_one_class_in_a_simple_element_are_logged_and_the_first_is_kept()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        world.ExpectError("has two components of class Horn");
        var cartObject = Scenes.ActiveScene.Create("Cart");
        var cart = cartObject.AddComponent<Cart>();
        var first = cartObject.AddComponent<Horn>();
        // The spare sits on a child while the first Horn is on the cart's own object, and that one
        // is kept.
        Child<Horn>(cartObject, "Spare");

        cart.InitSimpleElement<Cart>();

        Assert.Same(first, cart.GetBehaviour<Horn>());
    }
}
