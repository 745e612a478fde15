/*
 * Tests the walking character through its input direction, its position and its animation state.
 * Most tests set the direction themselves; the last two press keys or move a gamepad stick and
 * check the direction that results. Time passes only through the fixture's steps of 0.02 seconds,
 * so 50 steps are one second and distances can be worked out from the staff speed. The guide test
 * relies on that too, as it counts walking frames.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Tests.Restaurant;
using static Zephyrine.Game.Tests.Play.PlayFixture;

namespace Zephyrine.Game.Tests.Play;

/// <summary>The player's character walks where the input points, faces its way, and dismisses the first-move guide.</summary>
public sealed class CharacterTests
{
    /// <summary>
    /// An empty stage, with a staff speed of 5 that the distances in these tests are worked out
    /// from.
    /// </summary>
    private static PlayFixture Build() => new(StageRow(1, "[]"), LevelRow(1, 3, 5f));

    /// <summary>
    /// Stays in force until the next call, so a test stops the character by steering to zero.
    /// </summary>
    private static void Steer(PlayFixture f, float x, float y) => f.Input.InputAbstract.Direction = new Vector2(x, y);

    [Fact]
    public void Full_deflection_walks_at_a_fifth_of_the_staff_speed_facing_the_way_and_a_release_stops_at_once_keeping_the_facing()
    {
        using var f = Build();
        f.Start();
        f.Steps(5);
        var anim = f.Player.WaiterAnim!;
        Assert.Equal(CharacterType.Idle, anim.CharacterType);

        var start = f.Player.Transform.Position;
        Steer(f, 1f, 0f);
        f.Steps(50);
        var moved = f.Player.Transform.Position - start;
        // Staff speed 5 at full deflection: 10 × 0.02 × 5 = 1 unit per second.
        Assert.InRange(moved.X, 0.95f, 1.05f);
        Assert.InRange(MathF.Abs(moved.Z), 0f, 1e-3f);
        // The desired velocity is the full staff speed of 5, while the distance covered above is
        // one unit in a second.
        Assert.Equal(new Vector3(5f, 0f, 0f), f.Character.DesiredVelocity);
        Assert.True(Vector3.Distance(Vector3.UnitX, f.Player.Transform.Forward) < 1e-3f);
        Assert.Equal(CharacterType.Running, anim.CharacterType);

        Steer(f, 0f, 0f);
        f.Steps(1);
        Assert.Equal(CharacterType.Idle, anim.CharacterType);
        var stopped = f.Player.Transform.Position;
        f.Steps(10);
        // Allows a remainder of less than 0.05 units over ten frames; at walking pace they would
        // cover 0.2.
        Assert.True(Vector3.Distance(stopped, f.Player.Transform.Position) < 0.05f);
        Assert.True(Vector3.Distance(Vector3.UnitX, f.Player.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void Carrying_anything_picks_the_holding_states()
    {
        using var f = Build();
        var machine = f.Machine(RestaurantFixture.ColaMachine);
        f.Start();
        // Puts the character right at the machine, so that it comes to hold something without any
        // steering.
        f.Player.Transform.Position = machine.Transform.Position;
        f.StepUntil(() => f.Player.IsHoldSomething, 500);
        f.Steps(1);
        Assert.Equal(CharacterType.HoldIdle, f.Player.WaiterAnim!.CharacterType);
        Steer(f, 0f, 1f);
        f.Steps(1);
        Assert.Equal(CharacterType.HoldRunning, f.Player.WaiterAnim!.CharacterType);
    }

    [Fact]
    public void One_second_of_walking_in_all_dismisses_the_guide_for_good()
    {
        using var f = Build();
        f.Start();
        f.Steps(1);
        Assert.True(f.Guide.ActiveSelf);

        Steer(f, 1f, 0f);
        // The frames add up: 30 here are 0.6 seconds, and the 100 standing ones count for nothing.
        // The 19 later on make 49, or 0.98 seconds, so the guide stays; 3 more make 52 and pass
        // the full second.
        f.Steps(30);
        Steer(f, 0f, 0f);
        f.Steps(100);
        Assert.False(f.Manager.IsGuide);
        Assert.True(f.Guide.ActiveSelf);

        // Standing still does not count; the walking adds up across the pause.
        Steer(f, 0f, -1f);
        f.Steps(19);
        Assert.False(f.Manager.IsGuide);
        f.Steps(3);
        Assert.True(f.Manager.IsGuide);
        Assert.False(f.Guide.ActiveSelf);
        // The dismissal is stored in the player data as well, not only in the running manager.
        Assert.True(PlayerDataStorage.GetIsGuideKey());

        // A later focus flight ends without bringing the guide back.
        var pad = f.Pad(0);
        // Calls directly what would show the guide again, without flying the camera.
        pad.OpenGuideTip();
        Assert.False(f.Guide.ActiveSelf);
    }

    /// <summary>
    /// Two keys at a right angle give 1 / √2 = 0.7071 on each axis, so a diagonal has length 1 and
    /// is no faster. Opposite keys cancel out.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.W, Key.D }, 0.70710677f, 0.70710677f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    public void Keys_steer_the_same_direction_and_letting_go_stops(Key[] keys, float x, float y)
    {
        using var f = Build();
        f.Start();
        f.Input.DesktopSteering = true;
        f.Steps(1);
        var input = Runtime.Current.InputState;
        // The keys go down together between two frames, so the next step sees them as one
        // combination.
        foreach (var key in keys) input.SetKey(key, true);
        f.Steps(1);
        var direction = f.Input.InputAbstract.Direction;
        Assert.Equal(x, direction.X, 4);
        Assert.Equal(y, direction.Y, 4);
        foreach (var key in keys) input.SetKey(key, false);
        f.Steps(1);
        Assert.Equal(Vector2.Zero, f.Input.InputAbstract.Direction);
    }

    [Fact]
    public void The_gamepad_stick_steers_and_walks_the_character()
    {
        using var f = Build();
        f.Start();
        f.Input.DesktopSteering = true;
        f.Steps(1);
        var input = Runtime.Current.InputState;
        input.GamepadConnected = true;
        // The stick's amount is kept, unlike the floating joystick's: at half deflection the
        // character covers half a unit in a second, where full deflection covers one.
        input.SetAxis(GamepadAxis.LeftX, 0.5f);
        var start = f.Player.Transform.Position;
        f.Steps(50);
        Assert.Equal(new Vector2(0.5f, 0f), f.Input.InputAbstract.Direction);
        Assert.InRange(f.Player.Transform.Position.X - start.X, 0.45f, 0.55f);
        input.SetAxis(GamepadAxis.LeftX, 0f);
        f.Steps(1);
        Assert.Equal(Vector2.Zero, f.Input.InputAbstract.Direction);
    }
}
