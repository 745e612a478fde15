/*
 * Builds a small screen of three buttons in a test world and checks where the focus lands after
 * scripted keyboard, gamepad and mouse input. Each test makes its own Fixture, which owns the
 * world and registers a Pad as an input source. A test changes the Pad's fields, runs frames
 * through Step or Tap, then reads Focused, Pressed or Cancels. Input reaches the UI only while a
 * frame runs, so a changed field has no effect until the next step. Disposing the fixture disposes
 * the world.
 */
using System.Numerics;
using Zephyrine.Engine.UI;

namespace Zephyrine.Engine.Tests.UI;

/// <summary>
/// The keyboard and gamepad focus: scopes on top of each other, moves by direction and by Tab,
/// submit and cancel, the pointer passing over, keys a text field has, and no garbage per frame.
/// </summary>
public class FocusTests
{
    /// <summary>
    /// Holds the wanted device state in plain fields and writes all of it into the input state on
    /// each Apply, so a key stays down across frames until a test changes the field.
    /// </summary>
    private sealed class Pad : IInputSource
    {
        public Key Key;
        /// <summary>
        /// Count is one past the last real button and stands for "no button" here, since the loop
        /// in Apply treats 0 as a real one.
        /// </summary>
        public GamepadButton Button = GamepadButton.Count;
        public bool Shift, Captured;
        public Vector2 Mouse;

        public void Apply(InputState state, float deltaTime)
        {
            // Everything is released first, so a key or button set on an earlier frame does not
            // stay down once its field changes. Shift is written after this loop because the loop
            // clears LeftShift too.
            for (int k = 1; k < (int)Key.Count; k++) state.SetKey((Key)k, false);
            for (int b = 0; b < (int)GamepadButton.Count; b++) state.SetButton((GamepadButton)b, false);
            if (Key != Key.None) state.SetKey(Key, true);
            if (Button != GamepadButton.Count) state.SetButton(Button, true);
            state.SetKey(Key.LeftShift, Shift);
            state.KeyboardCaptured = Captured;
            state.MousePosition = Mouse;
        }
    }

    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so the world exists by the time the
        /// body uses the static Scenes and Input.
        /// </summary>
        public readonly TestWorld World = new(inMemoryPrefs: true);
        public readonly Pad Pad = new();
        public readonly FocusScope Scope;
        public readonly Button TopLeft, TopRight, Bottom;
        public readonly List<string> Pressed = new();
        public int Cancels;

        public Fixture()
        {
            var canvas = Scenes.ActiveScene.Add(UIFactory.Canvas("Screen"));
            Scope = canvas.AddComponent<FocusScope>();
            Scope.OnCancel.AddListener(() => Cancels++);
            // The order of creation matters: the tests expect Tab to go TopLeft, TopRight, Bottom,
            // and the first of them to start with the focus.
            TopLeft = Make(canvas.Transform, "TopLeft", new Vector2(-200, 100));
            TopRight = Make(canvas.Transform, "TopRight", new Vector2(200, 100));
            Bottom = Make(canvas.Transform, "Bottom", new Vector2(0, -150));
            Input.AddSource(Pad);
            // One frame runs here so that the focus is already on TopLeft when a test begins.
            Step();
        }

        /// <summary>
        /// The name doubles as the caption and as the entry added to Pressed, so a test can tell by
        /// name which button was clicked.
        /// </summary>
        private Button Make(Transform parent, string name, Vector2 at)
        {
            var b = UIFactory.Button(name, parent, new Vector2(0.5f, 0.5f), at, new Vector2(160, 60), Color.Gray, name);
            b.OnClick.AddListener(() => Pressed.Add(name));
            return b;
        }

        public Selectable? Focused => World.Runtime.UI.Focus.Current;

        public void Step(int frames = 1) => World.Step(frames);

        /// <summary>
        /// Takes two frames, one with the input down and one with it up. Without the second,
        /// tapping the same key twice would look like one long hold.
        /// </summary>
        public void Tap(Key key, GamepadButton button = GamepadButton.Count)
        {
            Pad.Key = key;
            Pad.Button = button;
            Step();
            Pad.Key = Key.None;
            Pad.Button = GamepadButton.Count;
            Step();
        }

        public void Dispose() => World.Dispose();
    }

    /// <summary>
    /// The expected control is given by name because attribute arguments must be constants and the
    /// buttons exist only once the fixture is built. From TopLeft at (-200, 100), right leads to
    /// (200, 100) and down to (0, -150).
    /// </summary>
    [Theory]
    [InlineData(Key.Right, GamepadButton.Count, "TopRight")]
    [InlineData(Key.Down, GamepadButton.Count, "Bottom")]
    [InlineData(Key.None, GamepadButton.DPadRight, "TopRight")]
    [InlineData(Key.None, GamepadButton.DPadDown, "Bottom")]
    [InlineData(Key.Up, GamepadButton.Count, "TopLeft")]   // nothing lies that way: the focus stays
    [InlineData(Key.Tab, GamepadButton.Count, "TopRight")] // the next in order
    public void The_first_control_has_the_focus_and_a_move_goes_to_the_nearest_that_way(Key key, GamepadButton button, string expected)
    {
        using var f = new Fixture();
        Assert.Same(f.TopLeft, f.Focused);
        f.Tap(key, button);
        Assert.Equal(expected, f.Focused!.SceneObject.Name);
    }

    [Fact]
    public void Shift_tab_goes_back_round_the_order_and_submit_and_cancel_reach_the_control_and_the_scope()
    {
        using var f = new Fixture();
        // Shift is a separate field that Tap leaves alone, so it stays down for both frames and
        // must be reset by hand. Going back from the first control wraps round to the last,
        // Bottom.
        f.Pad.Shift = true;
        f.Tap(Key.Tab);
        f.Pad.Shift = false;
        Assert.Same(f.Bottom, f.Focused);
        f.Tap(Key.Enter);
        f.Tap(Key.None, GamepadButton.South);
        f.Tap(Key.Space);
        // One entry for each of Enter, South and Space: a submit fires once per tap, not again on
        // the release frame.
        Assert.Equal(new[] { "Bottom", "Bottom", "Bottom" }, f.Pressed);
        f.Tap(Key.Escape);
        f.Tap(Key.None, GamepadButton.East);
        Assert.Equal(2, f.Cancels);
    }

    [Fact]
    public void A_scope_on_top_takes_the_focus_and_gives_it_back_where_it_was()
    {
        using var f = new Fixture();
        // Moves off the first control, so that the later return to TopRight can be told apart from
        // a fresh start at TopLeft.
        f.Tap(Key.Right);
        var over = Scenes.ActiveScene.Add(UIFactory.Canvas("Dialog", sortingOrder: 5));
        over.AddComponent<FocusScope>();
        var ok = UIFactory.Button("OK", over.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50), Color.Gray, "OK");
        f.Step();
        Assert.Same(ok, f.Focused);
        // The screen under the dialog does not move.
        f.Tap(Key.Left);
        Assert.Same(ok, f.Focused);
        over.SetActive(false);
        f.Step();
        Assert.Same(f.TopRight, f.Focused);
        // A control that goes away hands the focus to the first one.
        f.TopRight.SceneObject.SetActive(false);
        f.Step();
        Assert.Same(f.TopLeft, f.Focused);
    }

    [Fact]
    public void The_pointer_passing_over_a_control_focuses_it_and_a_text_field_keeps_its_keys()
    {
        using var f = new Fixture();
        // ScreenCenter depends on the layout, which the frame run by the fixture's constructor has
        // already made.
        f.Pad.Mouse = f.Bottom.GetComponent<RectTransform>()!.ScreenCenter;
        f.Step();
        Assert.Same(f.Bottom, f.Focused);
        // Captured reaches the state as KeyboardCaptured. Uncaptured, Up would move the focus off
        // Bottom and Enter would add an entry to Pressed.
        f.Pad.Captured = true;
        f.Tap(Key.Up);
        f.Tap(Key.Enter);
        Assert.Same(f.Bottom, f.Focused);
        Assert.Empty(f.Pressed);
        Assert.False(f.World.Runtime.UI.Focus.TookInputThisFrame);
        // The gamepad is not the field's.
        f.Tap(Key.None, GamepadButton.DPadUp);
        // The mouse still rests on Bottom, so this also requires that a pointer standing still
        // does not pull the focus back.
        Assert.NotSame(f.Bottom, f.Focused);
    }

    [Fact]
    public void A_held_direction_repeats_and_the_ring_is_two_outlines_drawn_over_the_focused_control()
    {
        using var f = new Fixture();
        f.Pad.Button = GamepadButton.DPadRight;
        f.Step();
        Assert.Same(f.TopRight, f.Focused);
        // Back left once, by holding left past the repeat delay: it stays at the left end.
        f.Pad.Button = GamepadButton.DPadLeft;
        // Holds long enough for at least one repeat after the first move. The first move already
        // reaches TopLeft, so the repeats have nowhere further to go and must not wrap round.
        f.World.StepSeconds(UIFocus.RepeatDelay + 0.3f);
        Assert.Same(f.TopLeft, f.Focused);
        f.Pad.Button = GamepadButton.Count;
        f.World.Runtime.UI.LayoutNow();
        // A line width above zero picks the outlines out from the filled shapes and text in the
        // draw list.
        var rings = f.World.Runtime.UI.DrawList.Where(c => c.LineWidth > 0).ToList();
        Assert.Equal(2, rings.Count);
        var control = f.TopLeft.GetComponent<RectTransform>()!.ScreenRect;
        Assert.All(rings, r => Assert.True(r.Size.X > control.Width && r.Size.Y > control.Height));
        Assert.NotEqual(rings[0].Color, rings[1].Color);
    }

    [Fact]
    public void Moving_the_focus_every_frame_makes_no_garbage()
    {
        using var f = new Fixture();
        // Thirty taps, or 60 frames, let buffers and first-use work settle before the counter is
        // read.
        for (int i = 0; i < 30; i++) f.Tap(i % 2 == 0 ? Key.Right : Key.Left);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Down, Tab and Up take turns while every second tap also presses DPadLeft, so
            // keyboard and gamepad moves arrive in the same frame as well as alone.
            f.Tap(i % 3 == 0 ? Key.Down : i % 3 == 1 ? Key.Tab : Key.Up, i % 2 == 0 ? GamepadButton.DPadLeft : GamepadButton.Count);
            f.World.Runtime.UI.LayoutNow();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
