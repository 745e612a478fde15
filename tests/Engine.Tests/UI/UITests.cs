/*
 * Exercises the UI layer without a real screen: anchoring, drawing order, pointer clicks and
 * drags, canvas groups, toggles, sliders and screen conversion. NewCanvas gives a test its own
 * world and canvas root, and UIFactory hangs elements under that root. Pointer tests register a
 * ScriptedMouse, change its fields and call world.Step(), so one step sees one pointer state and
 * the number and order of steps matter. Results are read from rectangles, the draw list, or
 * counters and lists filled by listeners. The toggle and slider test steps no frame, because its
 * effects come straight from the property setters.
 */
using System.Numerics;
using Zephyrine.Engine.UI;

namespace Zephyrine.Engine.Tests.UI;

public class UITests
{
    /// <summary>Drives the mouse, which the engine turns into touch 0.</summary>
    private sealed class ScriptedMouse : IInputSource
    {
        /// <summary>
        /// In screen pixels; (640, 360) is the middle of the default 1280 by 720 canvas.
        /// </summary>
        public Vector2 Position;
        public bool Down;
        /// <summary>
        /// Writes the held state and not an edge, so a test makes a press or a release by changing
        /// Down between two steps.
        /// </summary>
        public void Apply(InputState state, float deltaTime)
        {
            state.MousePosition = Position;
            state.SetMouseButton(0, Down);
        }
    }

    /// <summary>
    /// Sets the screen size before the canvas exists and returns the canvas transform as the parent
    /// for elements. The caller owns the world and must dispose it.
    /// </summary>
    private static (TestWorld World, Transform Root) NewCanvas(int width = 1280, int height = 720)
    {
        var world = new TestWorld(inMemoryPrefs: true);
        ((HeadlessPlatform)world.Runtime.Platform).ScreenWidth = width;
        ((HeadlessPlatform)world.Runtime.Platform).ScreenHeight = height;
        var canvas = Scenes.ActiveScene.Add(UIFactory.Canvas("Canvas"));
        return (world, canvas.Transform);
    }

    [Theory]
    [InlineData(1280, 720, 640, 360)]   // reference size: one unit is one pixel
    [InlineData(2560, 1440, 1280, 720)] // twice as big: everything scales by 2
    public void Anchored_elements_land_where_their_anchors_say_at_any_screen_size(int w, int h, float cx, float cy)
    {
        var (world, root) = NewCanvas(w, h);
        using var _ = world;
        var centre = UIFactory.Image("Centre", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50), Color.White);
        // Anchored to the top right corner, 60 units left and 30 down: its centre is (1220, 690)
        // in canvas units, counted upwards from the bottom left.
        var topRight = UIFactory.Image("TopRight", root, new Vector2(1, 1), new Vector2(-60, -30), new Vector2(100, 40), Color.White);
        world.Step();
        Assert.Equal(new Vector2(cx, cy), centre.RectTransform.ScreenCenter);
        float s = w / 1280f;
        // Draw commands are in pixels with y counted downwards, so the offset of 30 units below
        // the top becomes y = 30 * s. At 2560 by 1440, s is 2 and the centre is (2440, 60). Single
        // also fails if two commands match.
        var cmd = world.Runtime.UI.DrawList.Single(c => Vector2.Distance(c.Center, new Vector2(w - 60 * s, 30 * s)) < 0.01f);
        Assert.Equal(new Vector2(100 * s, 40 * s), cmd.Size);
        // Rect stays in canvas units, so one expectation fits both screen sizes: the corner is the
        // centre less half the size, (1220 - 50, 690 - 20) = (1170, 670).
        Assert.Equal(new UIRect(new Vector2(1280 - 110, 720 - 50), new Vector2(100, 40)), topRight.RectTransform.Rect);
    }

    [Fact]
    public void A_stretched_child_follows_its_parent_and_scale_grows_about_the_pivot()
    {
        var (world, root) = NewCanvas();
        using var _ = world;
        var panel = UIFactory.Image("Panel", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), Color.White);
        var fill = UIFactory.Image("Fill", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Color.Red);
        // Insets of 10 on each side of the 200 by 100 panel leave 180 by 80, which replaces the
        // zero size given above.
        fill.RectTransform.Stretch(10, 10, 10, 10);
        // Doubling the panel turns the fill's 180 by 80 into 360 by 160. The pivot is the middle,
        // so the centre stays at (640, 360).
        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        world.Step();
        // The child is drawn after its parent, which makes its command the last one.
        var fillCmd = world.Runtime.UI.DrawList.Last();
        Assert.Equal(new Vector2(360, 160), fillCmd.Size);
        Assert.Equal(new Vector2(640, 360), fillCmd.Center);
    }

    [Fact]
    public void A_click_goes_to_the_topmost_button_and_needs_the_release_over_it()
    {
        var (world, root) = NewCanvas();
        using var _ = world;
        var mouse = new ScriptedMouse { Position = new Vector2(640, 360) };
        Input.AddSource(mouse);
        int below = 0, above = 0;
        var under = UIFactory.Button("Under", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 300), Color.Gray, "");
        // Same parent and centre as the first button but created later, so it lies on top where
        // the two overlap.
        var over = UIFactory.Button("Over", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), Color.Blue, "");
        under.OnClick.AddListener(() => below++);
        over.OnClick.AddListener(() => above++);
        // One frame with the button up, so that the next step brings a fresh press.
        world.Step();
        mouse.Down = true;
        world.Step();
        mouse.Down = false;
        world.Step();
        Assert.Equal((0, 1), (below, above));

        // The small button spans x from 590 to 690 and the big one from 490 to 790, so 520 hits
        // only the latter.
        mouse.Position = new Vector2(520, 360); // only the big one here
        mouse.Down = true;
        world.Step();
        mouse.Position = new Vector2(10, 10); // released outside: no click
        mouse.Down = false;
        world.Step();
        Assert.Equal((0, 1), (below, above));
    }

    /// <summary>
    /// Puts the five pointer callbacks into one list, so that their order relative to each other
    /// can be compared, not just their counts.
    /// </summary>
    private sealed class DragRecorder : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
    {
        public List<string> Events = new();
        public void OnPointerDown(PointerEventData e) => Events.Add("down");
        public void OnBeginDrag(PointerEventData e) => Events.Add("begin");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("end");
        public void OnPointerUp(PointerEventData e) => Events.Add("up");
    }

    [Fact]
    public void Dragging_past_the_threshold_sends_begin_drag_and_end_in_order()
    {
        var (world, root) = NewCanvas();
        using var _ = world;
        var mouse = new ScriptedMouse { Position = new Vector2(640, 360) };
        Input.AddSource(mouse);
        // Fills the whole canvas, so the pointer is over it throughout the drag.
        var area = UIFactory.Image("Area", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1280, 720), Color.Clear);
        area.RaycastTarget = true;
        var recorder = area.SceneObject.AddComponent<DragRecorder>();
        world.Step();
        mouse.Down = true;
        world.Step();
        mouse.Position += new Vector2(2, 0); // under the threshold
        world.Step();
        // Now 22 pixels from the press, past the threshold. This move and the next account for the
        // two drag events; begin comes once, before them.
        mouse.Position += new Vector2(20, 0);
        world.Step();
        mouse.Position += new Vector2(20, 0);
        world.Step();
        mouse.Down = false;
        world.Step();
        // The release reports up before end, so a handler that clears its drag state on pointer up
        // does so before the drag has ended.
        Assert.Equal(new[] { "down", "begin", "drag", "drag", "up", "end" }, recorder.Events);
    }

    [Fact]
    public void Canvas_groups_fade_their_branch_and_stop_its_clicks()
    {
        var (world, root) = NewCanvas();
        using var _ = world;
        var mouse = new ScriptedMouse { Position = new Vector2(640, 360) };
        Input.AddSource(mouse);
        var button = UIFactory.Button("B", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), Color.White, "");
        var group = button.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0.5f;
        group.Interactable = false;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        world.Step();
        // The group's alpha multiplies the element's own: white has alpha 1, and 1 * 0.5 gives
        // 0.5.
        Assert.Equal(0.5f, world.Runtime.UI.DrawList[0].Color.A);
        mouse.Down = true;
        world.Step();
        mouse.Down = false;
        world.Step();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on_and_sliders_clamp_and_notify()
    {
        var (world, root) = NewCanvas();
        using var _ = world;
        var groupObj = UIFactory.Element("Group", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10));
        var group = groupObj.SceneObject.AddComponent<ToggleGroup>();
        var a = UIFactory.Element("A", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Toggle>();
        var b = UIFactory.Element("B", root, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10)).SceneObject.AddComponent<Toggle>();
        a.Group = group;
        b.Group = group;
        // AddComponent ran before Group was assigned. Switching each object off and on makes the
        // toggle go through enabling again with its group in place.
        a.SceneObject.SetActive(false); a.SceneObject.SetActive(true);
        b.SceneObject.SetActive(false); b.SceneObject.SetActive(true);
        a.IsOn = true;
        b.IsOn = true;
        // Turning b on has turned a off through the group.
        Assert.False(a.IsOn);
        b.IsOn = false; // the last one on stays on
        Assert.True(b.IsOn);

        var slider = UIFactory.Element("S", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 20)).SceneObject.AddComponent<Slider>();
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        // Clamped to 1 and announced as 1. Setting 1 again changes nothing and stays silent, and
        // SetValueWithoutNotify is silent by contract, so the listener hears a single value.
        slider.Value = 2f;
        slider.Value = 1f;
        slider.SetValueWithoutNotify(0.25f);
        Assert.Equal(new[] { 1f }, seen);
        Assert.Equal(0.25f, slider.NormalizedValue);
    }

    [Fact]
    public void A_screen_point_maps_back_to_the_anchored_position_that_pins_an_element_there()
    {
        var (world, root) = NewCanvas(1920, 1080);
        using var _ = world;
        var marker = UIFactory.Image("Marker", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(10, 10), Color.White);
        // Lays the marker out once before the conversion uses its rectangle.
        world.Step();
        var target = new Vector2(300, 200);
        // At 1920 by 1080 a unit is 1.5 pixels, so (300, 200) is 200 units from the left and
        // 133.33 from the top. Measured from the centre anchor with y upwards, that is about
        // (-440, 226.67).
        marker.RectTransform.AnchoredPosition = RectTransformUtility.ScreenToAnchoredPosition(marker.RectTransform, target);
        world.Step();
        Assert.True(Vector2.Distance(target, marker.RectTransform.ScreenCenter) < 0.01f);
    }
}
