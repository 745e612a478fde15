/*
 * Tests the follow camera, its flights to focus pads and the floating joystick, all in a
 * PlayFixture stepped frame by frame. A test sets a direction or moves a scripted mouse, steps
 * time, and compares the camera with the place worked out by ViewOf. During a flight the camera is
 * in the Guidance state and the joystick is disabled; both return to normal when it ends. Frames
 * last 0.02 seconds, so step counts and seconds can be converted into each other.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Player;
using static Zephyrine.Game.Tests.Play.PlayFixture;

namespace Zephyrine.Game.Tests.Play;

/// <summary>The camera follows the character and flies to focus pads; the floating joystick steers and fades; a flight locks the stick.</summary>
public sealed class CameraAndJoystickTests
{
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The camera looks along its Forward, so its proper place is Distance units back from the
    /// point it shows. The rotation is read from the camera itself; the walking test checks
    /// separately that it does not change.
    /// </summary>
    private static Vector3 ViewOf(PlayFixture f, Vector3 point) => point - f.Camera.Transform.Forward * f.Camera.Distance;

    /// <summary>The mouse as a test moves it: written into each frame's input after the frame has begun.</summary>
    private sealed class ScriptedMouse : IInputSource
    {
        public Vector2 Position;
        public bool Down;

        /// <summary>
        /// Writes the last position and button state on each call, so a press lasts until the test
        /// sets Down to false.
        /// </summary>
        public void Apply(InputState state, float deltaTime)
        {
            state.MousePosition = Position;
            state.SetMouseButton(0, Down);
        }
    }

    /// <summary>
    /// Static, so it outlives a single test; Pointer checks whether it still belongs to the running
    /// world.
    /// </summary>
    private static ScriptedMouse? _mouse;

    private static void Pointer(Vector2 screen, bool down)
    {
        // A mouse left from an earlier test is not among the current runtime's sources, and moving
        // it would do nothing. In that case a new one is created and registered.
        if (_mouse == null || !Runtime.Current.InputSources.Contains(_mouse))
        {
            _mouse = new ScriptedMouse();
            Input.AddSource(_mouse);
        }
        _mouse.Position = screen;
        _mouse.Down = down;
    }

    [Fact]
    public void The_camera_stays_its_distance_behind_the_walking_character()
    {
        using var f = new PlayFixture(StageRow(1, "[]"));
        f.Start();
        f.Input.InputAbstract.Direction = new Vector2(0f, 1f);
        var rotation = f.Camera.Transform.Rotation;
        // Compares at five moments during the walk, so a camera that lagged behind and caught up
        // only at the end would fail.
        for (int i = 0; i < 5; i++)
        {
            f.Steps(10);
            AssertNear(ViewOf(f, f.Player.Transform.Position), f.Camera.Transform.Position);
        }
        Assert.Equal(rotation, f.Camera.Transform.Rotation);
    }

    [Fact]
    public void With_bounds_the_camera_stops_at_their_edge_while_the_character_walks_on()
    {
        using var f = new PlayFixture(StageRow(1, "[]"));
        f.Start();
        var start = f.Player.Transform.Position;
        // The two corners are the minimum and maximum on the ground: the Y of each Vector2 holds a
        // world Z. The box reaches half a unit to each side of the start.
        f.Camera.FollowBounds = (new Vector2(start.X - 0.5f, start.Z - 0.5f), new Vector2(start.X + 0.5f, start.Z + 0.5f));
        // A diagonal of length 1 drives the character past the X and the Z edge in the same walk.
        f.Input.InputAbstract.Direction = new Vector2(1f, 1f) / MathF.Sqrt(2f);
        f.Steps(120);
        var at = f.Player.Transform.Position;
        Assert.True(at.X > start.X + 1f && at.Z > start.Z + 1f, $"the character should have walked past the bounds, is at {at}");
        // The camera shows the corner of the bounds rather than the character; only the height
        // still comes from the character.
        AssertNear(ViewOf(f, new Vector3(start.X + 0.5f, at.Y, start.Z + 0.5f)), f.Camera.Transform.Position);
    }

    [Fact]
    public void A_flight_goes_to_the_target_holds_comes_back_and_then_calls_its_action_once()
    {
        using var f = new PlayFixture(StageRow(1, "[]"));
        f.Start();
        f.Steps(1);
        var home = f.Camera.Transform.Position;
        var target = new SceneObject("Target");
        target.Transform.Position = new Vector3(20f, 0f, 30f);
        Scenes.ActiveScene.Add(target);
        int calls = 0;

        f.Camera.SetTarget(target.Transform, () => calls++);
        Assert.Equal(CameraState.Guidance, f.Camera.CameraState);
        // The three samples fall at about 1.05, 1.95 and 3.05 seconds: just after arrival, still
        // holding, and after the return. The action may run only by the third.
        f.World.StepSeconds(1.05f, 0.02f);
        AssertNear(ViewOf(f, target.Transform.Position), f.Camera.Transform.Position);
        f.World.StepSeconds(0.9f, 0.02f);
        AssertNear(ViewOf(f, target.Transform.Position), f.Camera.Transform.Position);
        Assert.Equal(0, calls);
        f.World.StepSeconds(1.1f, 0.02f);
        AssertNear(home, f.Camera.Transform.Position);
        Assert.Equal(CameraState.FollowCharacter, f.Camera.CameraState);
        Assert.Equal(1, calls);
        // Another second of following shows that the action does not run again.
        f.World.StepSeconds(1f, 0.02f);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void The_floating_joystick_appears_where_pressed_steers_the_character_and_fades_out_when_let_go()
    {
        using var f = new PlayFixture(StageRow(1, "[]"));
        f.Start();
        f.Steps(2);
        var joystick = f.Joystick;
        Assert.Equal(0f, joystick.BaseImage!.Color.A);

        Pointer(new Vector2(300f, 500f), down: true);
        f.Steps(1);
        f.Steps(1);
        Assert.True(Vector2.Distance(new Vector2(300f, 500f), joystick.Base!.ScreenCenter) < 0.5f);
        f.World.StepSeconds(0.5f, 0.02f);
        // Half a second is enough for the fade-in to reach its full value, which is 0.9 and not
        // opaque.
        Assert.Equal(0.9f, joystick.BaseImage.Color.A, 3);
        Assert.Equal(0.9f, joystick.KnobImage!.Color.A, 3);

        // Up the screen is away from the camera; the knob stops 100 units out.
        var start = f.Player.Transform.Position;
        // Screen Y grows downward, so going from 500 to 200 pulls 300 up. The knob is held at
        // KnobRange and the direction is straight up with length 1.
        Pointer(new Vector2(300f, 200f), down: true);
        f.Steps(1);
        Assert.Equal(new Vector2(0f, JoystickController.KnobRange), joystick.Knob!.AnchoredPosition);
        Assert.Equal(new Vector2(0f, 1f), f.Input.InputAbstract.Direction);
        // A pull of 30 moves the knob by only 30 but already gives a direction of full length, so
        // the joystick steers without setting a speed.
        Pointer(new Vector2(330f, 500f), down: true);
        f.Steps(1);
        Assert.Equal(new Vector2(30f, 0f), joystick.Knob.AnchoredPosition);
        Assert.Equal(new Vector2(1f, 0f), f.Input.InputAbstract.Direction);
        Pointer(new Vector2(300f, 450f), down: true);
        // Fifty frames are one second, in which the character covers about one unit.
        f.Steps(50);
        Assert.True(f.Player.Transform.Position.Z - start.Z > 0.9f);
        AssertNear(Vector3.UnitZ, f.Player.Transform.Forward);

        // Knob and direction go back to zero within one frame, while the picture takes about half
        // a second to fade.
        Pointer(new Vector2(300f, 450f), down: false);
        f.Steps(1);
        Assert.Equal(Vector2.Zero, joystick.Knob.AnchoredPosition);
        Assert.Equal(Vector2.Zero, f.Input.InputAbstract.Direction);
        f.World.StepSeconds(0.55f, 0.02f);
        Assert.Equal(0f, joystick.BaseImage.Color.A, 3);
        Assert.Equal(CharacterType.Idle, f.Player.WaiterAnim!.CharacterType);
    }

    [Theory]
    [InlineData(FocusTable, true)]
    [InlineData(UnsetTipTable, false)]
    [InlineData(EmptyTipTable, false)]
    public void A_focus_pad_flies_the_camera_there_and_back_with_the_stick_locked_then_shows_the_guide_and_its_tip(int table, bool tipShown)
    {
        using var f = new PlayFixture(Stages(StageRow(1, $"[{table}]")));
        f.Table(table);
        f.Start();
        var tips = new List<string>();
        Model.OnUnlockUITip += tips.Add;
        // Switched off here so that finding it active at the end proves the flight turned it on.
        f.Guide.SetActive(false);
        f.Steps(1);
        var pad = f.PadFor(table);
        Assert.Equal(CameraState.Guidance, f.Camera.CameraState);
        Assert.False(f.Joystick.Enabled);
        // The pad being shown has already left the queue; GuideUnlockPoints holds only those still
        // waiting.
        Assert.Empty(f.Unlock.GuideUnlockPoints);

        // Neither the stick nor the keys steer during the flight.
        f.Input.DesktopSteering = true;
        // Holds a key and drags the mouse at once, so a lock that covered only one of them would
        // let a direction through.
        Runtime.Current.InputState.SetKey(Key.W, true);
        Pointer(new Vector2(600f, 400f), down: true);
        f.Steps(2);
        Pointer(new Vector2(600f, 300f), down: true);
        f.World.StepSeconds(1f, 0.02f);
        Assert.Equal(Vector2.Zero, f.Input.InputAbstract.Direction);
        AssertNear(ViewOf(f, pad.TipNode!.Position), f.Camera.Transform.Position, 0.05f);
        Assert.Empty(tips);

        // Let go before the flight ends; otherwise the character would walk off as soon as
        // steering is allowed again.
        Pointer(new Vector2(600f, 300f), down: false);
        Runtime.Current.InputState.SetKey(Key.W, false);
        // Brings the total to a little over three seconds, the length of a whole flight.
        f.World.StepSeconds(2.1f, 0.02f);
        Assert.Equal(CameraState.FollowCharacter, f.Camera.CameraState);
        Assert.True(f.Joystick.Enabled);
        AssertNear(ViewOf(f, f.Player.Transform.Position), f.Camera.Transform.Position);
        Assert.True(f.Guide.ActiveSelf);
        Assert.Equal(tipShown ? new[] { FocusTip } : Array.Empty<string>(), tips);
    }

    [Fact]
    public void While_the_loading_cover_is_up_the_guide_waits_four_seconds_before_flying()
    {
        using var f = new PlayFixture(Stages(StageRow(1, $"[{FocusTable}]")));
        f.Table(FocusTable);
        f.Start(loadingPage: true);
        // At 3.9 seconds nothing has started and the stick still works; the next 0.2 seconds cross
        // the four-second mark.
        f.World.StepSeconds(3.9f, 0.02f);
        Assert.Equal(CameraState.FollowCharacter, f.Camera.CameraState);
        Assert.True(f.Joystick.Enabled);
        f.World.StepSeconds(0.2f, 0.02f);
        Assert.Equal(CameraState.Guidance, f.Camera.CameraState);
    }

    [Fact]
    public void Focus_pads_are_shown_one_per_unlock_and_an_unlock_with_none_queued_moves_no_camera()
    {
        // Two of the four tables are focus pads. The start flies to the first and leaves one
        // queued, unlocking CheapTable flies to that one, and unlocking PlainTable finds nothing
        // left.
        using var f = new PlayFixture(Stages(StageRow(1, $"[{FocusTable}, {UnsetTipTable}, {CheapTable}, {PlainTable}]")));
        f.Table(FocusTable);
        f.Table(UnsetTipTable);
        f.Table(CheapTable);
        f.Table(PlainTable);
        f.Start();
        f.Steps(1);
        Assert.Equal(CameraState.Guidance, f.Camera.CameraState);
        Assert.Single(f.Unlock.GuideUnlockPoints);
        f.World.StepSeconds(3.1f, 0.02f);
        Assert.Equal(CameraState.FollowCharacter, f.Camera.CameraState);

        // The first unlock shows the second focus pad; the next finds the queue empty.
        Model.MoneyNumber.Value = 100;
        f.StandOn(f.PadFor(CheapTable));
        f.StepUntil(() => f.Camera.CameraState == CameraState.Guidance, 200);
        Assert.Empty(f.Unlock.GuideUnlockPoints);
        f.StepOff();
        f.World.StepSeconds(3.1f, 0.02f);

        f.StandOn(f.PadFor(PlainTable));
        // Looks at every frame for three seconds, because a flight could begin and end between two
        // distant samples.
        for (int i = 0; i < 150; i++)
        {
            f.Steps(1);
            Assert.Equal(CameraState.FollowCharacter, f.Camera.CameraState);
            AssertNear(ViewOf(f, f.Player.Transform.Position), f.Camera.Transform.Position);
        }
        // The pad is gone, so the purchase did happen; without this the loop would also pass if
        // nothing had been unlocked.
        Assert.DoesNotContain(f.ShownPads, p => p.ResourceID == PlainTable);
    }
}
