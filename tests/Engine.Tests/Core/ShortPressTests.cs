using Zephyrine.Engine.UI;

namespace Zephyrine.Engine.Tests.Core;

/// <summary>
/// Presses that begin and end between two frames, fed as the desktop backend does: each frame
/// the button's polled state, plus a latch for every press seen since the last poll.
/// </summary>
public class ShortPressTests
{
    /// <summary>The backend of these tests: the state the poll reads, and presses seen since the last poll.</summary>
    private sealed class PolledBackend : IInputSource
    {
        public bool MouseDown;
        public int QuickClicks;
        public int QuickSpaces;

        public void Apply(InputState state, float deltaTime)
        {
            state.SetMouseButton(0, MouseDown);
            state.SetKey(Key.Space, false);
            for (; QuickClicks > 0; QuickClicks--) state.LatchMousePress(0);
            for (; QuickSpaces > 0; QuickSpaces--) state.LatchKeyPress(Key.Space);
            state.MousePosition = new System.Numerics.Vector2(640, 360);
        }
    }

    private sealed class Recorder : Component
    {
        public readonly List<string> Frames = new();
        protected internal override void Update()
        {
            var parts = new List<string>();
            if (Input.GetMouseButtonDown(0)) parts.Add("down");
            if (Input.GetMouseButton(0)) parts.Add("held");
            if (Input.GetMouseButtonUp(0)) parts.Add("up");
            if (Input.GetKeyDown(Key.Space)) parts.Add("space-down");
            if (Input.GetKeyUp(Key.Space)) parts.Add("space-up");
            Frames.Add(string.Join(",", parts));
        }
    }

    [Fact]
    public void A_press_and_release_between_frames_gives_one_frame_down_then_one_up()
    {
        using var world = new TestWorld();
        var backend = new PolledBackend();
        Input.AddSource(backend);
        var recorder = Scenes.ActiveScene.Create("R").AddComponent<Recorder>();
        world.Step();
        backend.QuickClicks = 1;
        backend.QuickSpaces = 1;
        world.Step(3);
        Assert.Equal(new[] { "", "down,held,space-down", "up,space-up", "" }, recorder.Frames);
    }

    [Fact]
    public void A_press_the_poll_already_sees_is_not_counted_twice()
    {
        using var world = new TestWorld();
        var backend = new PolledBackend();
        Input.AddSource(backend);
        var recorder = Scenes.ActiveScene.Create("R").AddComponent<Recorder>();
        backend.MouseDown = true;
        backend.QuickClicks = 1;
        world.Step(2);
        backend.MouseDown = false;
        world.Step();
        // A press latched in the frame right after the release is a new click.
        backend.QuickClicks = 1;
        world.Step(2);
        Assert.Equal(new[] { "down,held", "held", "up", "down,held", "up" }, recorder.Frames);
    }

    [Fact]
    public void A_quick_click_on_a_button_clicks_it()
    {
        using var world = new TestWorld();
        var backend = new PolledBackend();
        Input.AddSource(backend);
        var canvas = UIFactory.Canvas("Canvas");
        Scenes.ActiveScene.Add(canvas);
        var button = UIFactory.Button("Start", canvas.Transform, new System.Numerics.Vector2(0.5f, 0.5f), System.Numerics.Vector2.Zero,
            new System.Numerics.Vector2(200, 100), Color.White, "");
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        world.Step(2);
        backend.QuickClicks = 1;
        world.Step(3);
        Assert.Equal(1, clicks);
    }
}
