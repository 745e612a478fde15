/*
 * Exercises the layout that places world labels and pinned UI on the screen without overlaps.
 * NewWorld sets up a drawing world with a window size and a camera, the tests add labels or pins,
 * and stepping runs the layout, whose results are read from each Placement and from Layout. Layout
 * and Projected look up the current runtime and main camera, so they can be used only while such a
 * world is alive. Tests that step many frames do so to let moves and fades come to rest before
 * checking.
 */
using System.Numerics;
using Zephyrine.Engine.UI;

namespace Zephyrine.Engine.Tests.Rendering;

/// <summary>
/// The label layout on a tiny drawn scene: a camera looking down at the origin, labels and pinned
/// UI over world points, the HUD's rectangles kept clear. Widths are the headless estimates.
/// </summary>
public class LabelLayoutTests
{
    /// <summary>
    /// Draws is switched on so that frames are rendered and labels laid out. The caller owns the
    /// world and must dispose it.
    /// </summary>
    private static TestWorld NewWorld(int width = 1280, int height = 720)
    {
        var world = new TestWorld(inMemoryPrefs: true) { Draws = true };
        var platform = (HeadlessPlatform)world.Runtime.Platform;
        platform.ScreenWidth = width;
        platform.ScreenHeight = height;
        var obj = Scenes.ActiveScene.Create("Camera");
        var camera = obj.AddComponent<Camera>();
        camera.NarrowestAspect = 1.2f;
        obj.Transform.Position = new Vector3(0, 10, -8);
        obj.Transform.LookAt(Vector3.Zero);
        return world;
    }

    private static WorldLabel Label(Vector3 at, string text, int priority, LabelMove move = LabelMove.Free)
    {
        var label = Scenes.ActiveScene.Create(text).AddComponent<WorldLabel>();
        label.Transform.Position = at;
        label.Text = text;
        label.Priority = priority;
        label.Move = move;
        return label;
    }

    /// <summary>
    /// Looked up again on each use, so a test that makes two worlds in turn reads the layout of the
    /// living one.
    /// </summary>
    private static LabelLayout Layout => Runtime.Current.Rendering.Labels;

    private static Vector2 Projected(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    private static Vector2 Centre(Rect r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    [Theory]
    [InlineData(LabelMove.Free)]
    [InlineData(LabelMove.Attached)]
    public void Labels_on_one_spot_never_overlap_and_the_highest_keeps_its_place(LabelMove move)
    {
        using var world = NewWorld();
        // Three labels within 0.6 units of each other are bound to collide. The highest priority
        // is in the middle of the array, so keeping the first or last one added would not pass.
        var labels = new[]
        {
            Label(Vector3.Zero, "Tomato machine", 10, move),
            Label(new Vector3(0.3f, 0, 0), "Salad machine", 30, move),
            Label(new Vector3(-0.3f, 0, 0), "Lettuce machine", 20, move),
        };
        world.Step(20);
        Assert.Equal(0, Layout.Overlaps);
        var top = labels[1].Placement;
        Assert.True(top.Shown);
        // The winner's box must still be centred on its own point to within a pixel, so it was
        // neither moved nor traded places.
        Assert.True(Vector2.Distance(Centre(top.Box), Projected(labels[1].Transform.Position)) < 1f);
        for (int i = 0; i < labels.Length; i++)
            for (int j = i + 1; j < labels.Length; j++)
                if (labels[i].Placement.Shown && labels[j].Placement.Shown)
                    Assert.False(LabelLayout.Meets(labels[i].Placement.Box, labels[j].Placement.Box, 0f));
        // A free label is moved aside and still shows; an attached one stays put, so the lowest fades.
        if (move == LabelMove.Free) Assert.All(labels, l => Assert.True(l.Placement.Shown, l.Text));
        else Assert.False(labels[0].Placement.Shown);
    }

    [Fact]
    public void A_hidden_label_fades_out_over_several_frames_rather_than_popping()
    {
        using var world = NewWorld();
        var low = Label(Vector3.Zero, "Salad counter", 1, LabelMove.Attached);
        world.Step(20);
        Assert.Equal(1f, low.Placement.Alpha);
        // Same point, higher priority, and neither label may move, so the first has to give way.
        Label(Vector3.Zero, "Salad machine", 5, LabelMove.Attached);
        var alphas = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            world.Step();
            alphas.Add(low.Placement.Alpha);
        }
        Assert.False(low.Placement.Shown);
        // Strictly between 0 and 1 after one frame shows that the fade has begun and did not jump
        // to its end.
        Assert.True(alphas[0] is > 0f and < 1f, $"first frame alpha {alphas[0]}");
        Assert.Equal(0f, alphas[^1]);
        for (int i = 1; i < alphas.Count; i++) Assert.True(alphas[i] <= alphas[i - 1]);
        Assert.Equal(0, Layout.Overlaps);
    }

    [Fact]
    public void Labels_keep_clear_of_the_huds_rectangles_and_the_banner()
    {
        using var world = NewWorld();
        var canvas = Scenes.ActiveScene.Add(UIFactory.Canvas("HUD", sortingOrder: 10));
        var centre = new Vector2(0.5f, 0.5f);
        // A pill over the middle of the screen, where the label wants to be.
        var pill = UIFactory.Element("Pill", canvas.Transform, centre, centre, Vector2.Zero, new Vector2(260, 60));
        pill.SceneObject.AddComponent<KeepLabelsClear>();
        // The insets are static and would outlive this world, which is why the finally block puts
        // them back.
        Screen.OverlayInsets = new ScreenInsets(0, 0, 0, 90);
        try
        {
            var label = Label(Vector3.Zero, "Cola machine", 1);
            var low = Label(new Vector3(0, 0, -6.5f), "Sink", 1);
            world.Step(5);
            // At least the pill and the overlay's strip must be listed, otherwise the loop below
            // could pass with nothing to check.
            Assert.True(Layout.KeptClear.Length >= 2);
            Assert.Equal(0, Layout.Overlaps);
            foreach (var clear in Layout.KeptClear)
            {
                if (label.Placement.Shown) Assert.False(LabelLayout.Meets(label.Placement.Box, clear, 0f));
                if (low.Placement.Shown) Assert.False(LabelLayout.Meets(low.Placement.Box, clear, 0f));
            }
            Assert.True(label.Placement.Shown);
        }
        finally { Screen.OverlayInsets = ScreenInsets.None; }
    }

    [Theory]
    [InlineData(-7f)]   // past the left edge
    [InlineData(7f)]    // past the right edge
    public void A_label_at_the_windows_edge_slides_inside(float x)
    {
        using var world = NewWorld();
        var label = Label(new Vector3(x, 0, 0), "Lettuce counter", 1);
        world.Step(3);
        // The point may lie up to 200 pixels outside the 1280 wide window. That keeps it near
        // enough to the edge for the label to be slid in and not dropped.
        var point = Projected(label.Transform.Position);
        Assert.InRange(point.X, -200f, 1480f);
        Assert.True(label.Placement.Shown);
        // The box's left side may go no further than the window's width less its own: a box 200
        // wide in a window of 1280 stops at 1080.
        Assert.InRange(label.Placement.Box.X, 0f, Screen.Width - label.Placement.Box.Width);
    }

    [Fact]
    public void Labels_scale_with_the_view_in_a_narrow_window()
    {
        float wide, narrow;
        using (var world = NewWorld(1280, 720))
        {
            var label = Label(Vector3.Zero, "Cola", 1);
            world.Step(2);
            wide = label.Placement.Box.Height / Screen.Height;
        }
        using (var world = NewWorld(360, 780))
        {
            var label = Label(Vector3.Zero, "Cola", 1);
            world.Step(2);
            narrow = label.Placement.Box.Height / Screen.Height;
            // 780 / 720 is the scale that window height alone would give. At an aspect of 360 /
            // 780, about 0.46, the view is widened to keep the width of 1.2, so the labels must
            // come out smaller than that.
            Assert.True(Layout.ViewScale < 780f / 720f);
        }
        // The world draws smaller in the narrow window: so do its labels, against the window's height.
        Assert.True(narrow < wide * 0.8f, $"{narrow} against {wide}");
    }

    [Fact]
    public void A_pinned_element_is_placed_on_its_point_and_faded_through_its_group()
    {
        using var world = NewWorld();
        var canvas = Scenes.ActiveScene.Add(UIFactory.Canvas("Machine UI", sortingOrder: 2));
        var centre = new Vector2(0.5f, 0.5f);
        var node = UIFactory.Element("Count", canvas.Transform, centre, centre, Vector2.Zero, new Vector2(84, 32));
        var pin = WorldPin.On(node, 5);
        pin.Pin(new Vector3(1, 0, 0), new Vector2(0, 30));
        world.Step(20);
        Assert.True(pin.Placement.Shown);
        var at = Projected(new Vector3(1, 0, 0));
        // The pin's offset counts upwards while screen y counts downwards, so an offset of 30 is
        // taken away from the projected y.
        Assert.True(Vector2.Distance(node.ScreenCenter, at - new Vector2(0, 30)) < 1.5f, $"{node.ScreenCenter} against {at}");
        Assert.Equal(1f, node.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
        // A label ranked higher on the same spot, attached: the pin gives way and fades.
        pin.Move = LabelMove.Attached;
        var label = Label(new Vector3(1, 0, 0), "Cola machine", 50, LabelMove.Attached);
        // A label's own offset is in screen direction, so -30 lifts it to the spot the pin already
        // holds and the two must compete.
        label.ScreenOffset = new Vector2(0, -30);
        world.Step(20);
        Assert.False(pin.Placement.Shown);
        Assert.Equal(0f, node.SceneObject.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        using var world = NewWorld();
        // Forty labels on a grid of 8 by 5, with x from -4 to 3 and z from -2 to 2. Priorities run
        // from 0 to 4 and so repeat, which makes the layout settle ties as well.
        for (int i = 0; i < 40; i++) Label(new Vector3(i % 8 - 4, 0, i / 8 - 2), "Machine " + i, i % 5);
        // Buffers may still grow in the first frames, so these run before the count is taken.
        world.Step(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The layout is called directly, which keeps what the rest of a frame allocates out of the
        // measurement.
        for (int i = 0; i < 20; i++) Layout.LayOutNow();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
