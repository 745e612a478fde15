/*
 * Tests two families of toggles: ToggleButton, SwitchToggle and ToggleGroup, which work from a
 * plain button, and CustomToggleButton with CustomToggleGroup, which forward the engine's own
 * Toggle. The helpers Button, Group, Switch and Custom build the objects by hand and fill their
 * fields, and the tests then press or set them and compare the recorded reports. They add to the
 * active scene, so each test creates its TestWorld first. The two group types behave differently
 * on Init, so the expectations for one must not be copied to the other.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Ui;
using EngineToggle = Zephyrine.Engine.UI.Toggle;
using ToggleGroup = Zephyrine.Game.Ui.ToggleGroup;

namespace Zephyrine.Game.Tests.UIToolkit;

public class ToggleTests
{
    private static ToggleButton Button(string name, bool isOn = false)
    {
        var obj = new SceneObject(name);
        var toggle = obj.AddComponent<ToggleButton>();
        toggle._button = obj.AddComponent<Button>();
        toggle._onObject = new SceneObject("On");
        toggle._onObject.Transform.SetParent(obj.Transform);
        toggle._offObject = new SceneObject("Off");
        toggle._offObject.Transform.SetParent(obj.Transform);
        toggle._isOn = isOn;
        // Added last, so the toggle starts up in the scene with its button, its objects and its
        // first state already set.
        Scenes.ActiveScene.Add(obj);
        return toggle;
    }

    /// <summary>
    /// Goes through the button and not through IsOn, so a toggle that no longer listens ignores it.
    /// </summary>
    private static void Click(ToggleButton toggle) => toggle._button!.Press();

    [Fact]
    public void A_click_flips_the_button_shows_the_objects_of_its_state_and_reports_the_change()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var toggle = Button("Music");
        var changes = new List<(bool, ToggleButton)>();
        toggle.OnChange += (on, b) => changes.Add((on, b));
        Assert.Equal((false, true), (toggle._onObject!.ActiveSelf, toggle._offObject!.ActiveSelf));

        Click(toggle);
        Assert.True(toggle.IsOn);
        Assert.Equal((true, false), (toggle._onObject.ActiveSelf, toggle._offObject.ActiveSelf));
        Click(toggle);
        // The toggle is already off after two clicks, so setting off again is no change. Reset
        // does change the shown state but must not report, which leaves two entries in the list.
        toggle.IsOn = false; // unchanged: no report
        toggle.Reset(true); // silent
        Assert.Equal((true, false), (toggle._onObject.ActiveSelf, toggle._offObject.ActiveSelf));

        Assert.Equal(new[] { (true, toggle), (false, toggle) }, changes);
        // A disabled toggle ignores the click and keeps the true given by Reset.
        toggle.Enabled = false;
        Click(toggle);
        Assert.True(toggle.IsOn);
    }

    private static (ToggleGroup Group, ToggleButton[] Buttons, List<int> Reported, List<string> Changes) Group(int count)
    {
        var group = Scenes.ActiveScene.Create("Languages").AddComponent<ToggleGroup>();
        var buttons = Enumerable.Range(0, count).Select(i => Button("Button" + i)).ToArray();
        var changes = new List<string>();
        foreach (var b in buttons)
        {
            // The position in the order of adding becomes the index the group reports.
            group.AddToggle(b);
            b.OnChange += (on, who) => changes.Add(who.SceneObject.Name + (on ? " on" : " off"));
        }
        var reported = new List<int>();
        group.OnToggleChange += reported.Add;
        return (group, buttons, reported, changes);
    }

    [Fact]
    public void In_a_group_the_button_that_turns_on_turns_the_others_off_and_its_index_is_reported()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var (group, buttons, reported, changes) = Group(3);
        group.Init(0);
        Assert.Equal(new[] { true, false, false }, buttons.Select(b => b.IsOn));
        // Init sets the buttons without any of them reporting. The group stays silent too: the
        // list checked after the first click holds only that click's 2.
        Assert.Empty(changes);

        Click(buttons[2]);
        Assert.Equal(new[] { false, false, true }, buttons.Select(b => b.IsOn));
        // The names are sorted, so the check holds whichever of the two buttons reports first.
        Assert.Equal(new[] { "Button0 off", "Button2 on" }, changes.Order()); // button 1 was off already: no report
        Assert.Equal(new[] { 2 }, reported);

        // Clicking the button that is on turns it off and leaves none on. No button turned on, so
        // no index is reported.
        Click(buttons[2]);
        Assert.Equal(new[] { false, false, false }, buttons.Select(b => b.IsOn));
        Assert.Equal(new[] { 2 }, reported);
    }

    [Fact]
    public void A_disabled_group_stops_listening_and_a_button_added_later_is_heard()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var (group, buttons, reported, _) = Group(2);
        group.Enabled = false;
        Click(buttons[1]);
        Click(buttons[0]);
        // With the group disabled nothing turns the other button off, so both may be on at once.
        Assert.Equal(new[] { true, true }, buttons.Select(b => b.IsOn));
        Assert.Empty(reported);

        group.Enabled = true;
        var late = Button("Late");
        group.AddToggle(late);
        // The first click after enabling restores the rule: both earlier buttons go off, and the
        // late one is reported as index 2 because it was added third.
        Click(late);
        // Read from the group, because the local array does not contain the late button.
        Assert.Equal(new[] { false, false, true }, group.Buttons.Select(b => b.IsOn));
        Assert.Equal(new[] { 2 }, reported);
    }

    private static SwitchToggle Switch(out Image onImage, out Image offImage)
    {
        var obj = new SceneObject("Vibration");
        var sw = obj.AddComponent<SwitchToggle>();
        sw._btnToggle = obj.AddComponent<Button>();
        var knob = new SceneObject("Knob");
        knob.Transform.SetParent(obj.Transform);
        sw._toggleToy = knob.AddComponent<RectTransform>();
        // The knob starts at neither end, and its height of 7 must survive the slide, which moves
        // only X.
        sw._toggleToy.AnchoredPosition = new Vector2(1, 7);
        onImage = new SceneObject("OnImage").AddComponent<Image>();
        onImage.Transform.SetParent(obj.Transform);
        offImage = new SceneObject("OffImage").AddComponent<Image>();
        offImage.Transform.SetParent(obj.Transform);
        sw._onImage = onImage;
        sw._offImage = offImage;
        // On lies to the left of off here, so a switch that mixes up the two ends is noticed.
        sw._onX = -30f;
        sw._offX = 30f;
        sw._moveDuration = 0.25f;
        Scenes.ActiveScene.Add(obj);
        return sw;
    }

    [Fact]
    public void A_switch_slides_its_knob_and_only_then_swaps_its_images_and_reports()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var sw = Switch(out var onImage, out var offImage);
        var reported = new List<bool>();
        sw.OnValueChange += reported.Add;

        sw._btnToggle!.Press();
        // IsOn changes with the press, while the images and the report wait for the knob.
        Assert.True(sw.IsOn);
        // Two frames make 0.125 of the 0.25 seconds, so the knob must be under way and touching
        // neither end.
        world.Step(2, 0.0625f);
        Assert.InRange(sw._toggleToy!.AnchoredPosition.X, -29.9f, 29.9f);
        Assert.Empty(reported);

        // Six frames in all make 0.375 seconds, enough for the slide to end.
        world.Step(4, 0.0625f);
        Assert.Equal(new Vector2(-30, 7), sw._toggleToy.AnchoredPosition);
        Assert.Equal((true, false), (onImage.Enabled, offImage.Enabled));
        Assert.Equal(new[] { true }, reported);

        // Init also slides the knob back and swaps the images, but it does not report, so the list
        // still holds only the press.
        sw.Init(false);
        world.Step(6, 0.0625f);
        Assert.Equal(new Vector2(30, 7), sw._toggleToy.AnchoredPosition);
        Assert.Equal((false, true), (onImage.Enabled, offImage.Enabled));
        Assert.Equal(new[] { true }, reported);
    }

    private static CustomToggleButton Custom(string name)
    {
        var obj = new SceneObject(name);
        // The custom button works on the engine toggle of the same object, which is therefore
        // added first.
        obj.AddComponent<EngineToggle>();
        var button = obj.AddComponent<CustomToggleButton>();
        Scenes.ActiveScene.Add(obj);
        return button;
    }

    [Fact]
    public void Custom_toggles_forward_the_engine_toggle_and_their_group_reports_the_one_that_turns_on()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var buttons = new[] { Custom("A"), Custom("B") };
        var states = new List<(bool, string)>();
        foreach (var b in buttons) b.OnChange += (on, who) => states.Add((on, who.SceneObject.Name));
        var obj = new SceneObject("Group");
        var group = obj.AddComponent<CustomToggleGroup>();
        // Filled before the group enters the scene, so it knows its buttons when it starts up.
        group._buttons.AddRange(buttons);
        Scenes.ActiveScene.Add(obj);
        var reported = new List<int>();
        group.OnToggleChange += reported.Add;

        // Unlike ToggleGroup, Init here turns the button on with a report, which is why (true,
        // "B") and index 1 come first in the lists.
        group.Init(1);
        buttons[0].Toggle!.IsOn = true;
        buttons[1].Toggle!.IsOn = false;

        Assert.Equal(new[] { (true, "B"), (true, "A"), (false, "B") }, states);
        // B turning off is in states but not here: the group passes on only the buttons that turn
        // on.
        Assert.Equal(new[] { 1, 0 }, reported);

        group.Enabled = false;
        // A disabled group no longer listens, so selecting B adds nothing to its reports.
        buttons[1].Selected();
        Assert.Equal(new[] { 1, 0 }, reported);
    }

    [Fact]
    public void A_custom_group_asked_for_a_missing_index_logs_it_and_changes_nothing()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        // Announced before Init, which logs the error during the call. The group has no buttons,
        // so index 3 is missing.
        world.ExpectError("No toggle at index 3");
        var group = Scenes.ActiveScene.Create("Group").AddComponent<CustomToggleGroup>();
        group.Init(3);
    }
}
