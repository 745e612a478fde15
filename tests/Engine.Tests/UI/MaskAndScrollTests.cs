/*
 * Checks that a masked viewport clips both drawing and hit testing, and that its content scrolls
 * by wheel and drag within fixed limits. View builds the shared scene and returns its parts, with
 * the mouse already over the viewport. Tests change the scripted mouse or the elements, run a
 * frame, then read the draw list, the raycast result or the content's anchored position. The
 * caller owns the returned world and must dispose it.
 */
using System.Numerics;
using Zephyrine.Engine.UI;

namespace Zephyrine.Engine.Tests.UI;

public class MaskAndScrollTests
{
    private sealed class ScriptedMouse : IInputSource
    {
        public Vector2 Position;
        public bool Down;
        public float Wheel;

        public void Apply(InputState state, float deltaTime)
        {
            state.MousePosition = Position;
            state.SetMouseButton(0, Down);
            state.MouseWheel = Wheel;
            // The wheel is a movement, not a state: clearing it makes one assignment scroll for
            // one frame, while Position and Down persist.
            Wheel = 0f;
        }
    }

    /// <summary>A 400 × 300 viewport in the middle of a 1280 × 720 screen (pixels = canvas units), masked, with a content 1000 high.</summary>
    private static (TestWorld World, RectTransform View, RectTransform Content, ScrollRect Scroll, ScriptedMouse Mouse) View()
    {
        var world = new TestWorld(inMemoryPrefs: true);
        var canvas = Scenes.ActiveScene.Add(UIFactory.Canvas("Canvas"));
        var view = UIFactory.Image("View", canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 300), Color.Clear);
        view.RaycastTarget = true;
        view.SceneObject.AddComponent<RectMask>();
        var content = UIFactory.Element("Content", view.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(400, 1000));
        var scroll = view.SceneObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        var mouse = new ScriptedMouse { Position = new Vector2(640, 360) };
        Input.AddSource(mouse);
        // Runs the first frame, so callers can read values such as MaxScroll straight away.
        world.Step();
        return (world, view.RectTransform, content, scroll, mouse);
    }

    [Fact]
    public void Under_a_mask_only_what_is_inside_it_is_drawn_and_hit()
    {
        var (world, view, content, _, _) = View();
        using var _w = world;
        // Rows of 100: row 1 straddles the viewport's top edge (screen y 210), row 6 is wholly below it (510).
        var straddling = UIFactory.Image("Straddling", content.Transform, new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(400, 100), Color.White);
        straddling.RectTransform.AnchoredPosition = new Vector2(0, 30); // centred on 30 above the top: half in
        straddling.RaycastTarget = true;
        // Colours serve as labels: each image gets its own, so its draw command can be found
        // without a reference to the element.
        var below = UIFactory.Image("Below", content.Transform, new Vector2(0.5f, 1f), new Vector2(0, -650), new Vector2(400, 100), Color.Red);
        below.RaycastTarget = true;
        // Parented to the canvas beside the viewport, so no mask lies above it and its command
        // must be unclipped.
        var outside = UIFactory.Image("Unmasked", view.Transform.Parent!, new Vector2(0.5f, 0.5f), new Vector2(0, 250), new Vector2(100, 100), Color.Blue);
        world.Step();

        var ui = world.Runtime.UI;
        var cmd = ui.DrawList.Single(c => c.Color == Color.White);
        Assert.True(cmd.Clipped);
        // The viewport is centred on (640, 360), so its corners are 200 across and 150 up or down
        // from there: (440, 210) and (840, 510).
        Assert.Equal(new Vector2(440, 210), cmd.ClipMin);
        Assert.Equal(new Vector2(840, 510), cmd.ClipMax);
        Assert.DoesNotContain(ui.DrawList, c => c.Color == Color.Red);
        Assert.False(ui.DrawList.Single(c => c.Color == Color.Blue).Clipped);

        // The straddling row is hit inside the viewport and not above it, where it sticks out.
        Assert.Same(straddling, ui.RaycastTop(new Vector2(640, 220)));
        Assert.NotSame(straddling, ui.RaycastTop(new Vector2(640, 195)));
        Assert.Same(view.GetComponent<Image>(), ui.RaycastTop(new Vector2(640, 500)));
    }

    [Fact]
    public void The_wheel_and_a_drag_scroll_the_content_and_it_stops_at_both_ends()
    {
        var (world, _, content, scroll, mouse) = View();
        using var _w = world;
        // The range is content minus viewport: 1000 - 300 = 700 down, and 400 - 400 = 0 across.
        // The normalised position is 1 at the top and 0 at the bottom.
        Assert.Equal(new Vector2(0, 700), scroll.MaxScroll);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        mouse.Wheel = -2f; // towards the player: further down
        world.Step();
        // Two wheel units move 120, so one is worth 60. The five units back would be 300, more
        // than the 120 available, so the content stops at 0.
        Assert.Equal(120f, content.AnchoredPosition.Y);
        mouse.Wheel = 5f;
        world.Step();
        Assert.Equal(0f, content.AnchoredPosition.Y);

        // Drag up by 250 pixels: the content follows the pointer.
        mouse.Down = true;
        // The press gets a frame of its own before the pointer moves, so the drag starts from y
        // 360 and all 250 pixels count.
        world.Step();
        for (int i = 1; i <= 10; i++)
        {
            mouse.Position = new Vector2(640, 360 - 25 * i);
            world.Step();
        }
        Assert.Equal(250f, content.AnchoredPosition.Y, 0.01f);
        for (int i = 1; i <= 40; i++)
        {
            // Carries on from y 110 to -890, far past the viewport and the screen. The drag must
            // survive that, and the content must stop at 700 although the pointer travelled 1250
            // in all.
            mouse.Position = new Vector2(640, 110 - 25 * i);
            world.Step();
        }
        mouse.Down = false;
        world.Step();
        Assert.Equal(700f, content.AnchoredPosition.Y);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition);
        Assert.False(scroll.IsDragging);

        // Content shorter than the viewport does not scroll at all.
        content.SizeDelta = new Vector2(400, 200);
        // The content still sits at 700 from the drag. With 200 of content in a 300 viewport there
        // is no range left, so clamping brings it back to 0.
        scroll.Clamp();
        Assert.Equal(0f, content.AnchoredPosition.Y);
        scroll.ScrollBy(new Vector2(0, 50));
        Assert.Equal(0f, content.AnchoredPosition.Y);
    }
}
