using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Launch;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Shell;

namespace Zephyrine.Game.Tests.Scene;

/// <summary>
/// A new player with a mouse: a quick click on the start screen opens the restaurant, and dragging
/// walks the waiter. The mouse is written into each frame's input as the desktop backend writes it.
/// </summary>
public sealed class MouseSteeringTests
{
    /// <summary>The mouse as the backend reports it: position, left button, and presses shorter than a frame.</summary>
    private sealed class Mouse : IInputSource
    {
        public Vector2 Position = new(640, 360);
        public bool Down;
        public bool QuickClick;

        public void Apply(InputState state, float deltaTime)
        {
            state.MousePosition = Position;
            state.SetMouseButton(0, Down);
            if (QuickClick) state.LatchMousePress(0);
            QuickClick = false;
        }
    }

    [Fact]
    public void A_quick_click_opens_the_restaurant_and_a_mouse_drag_walks_the_waiter()
    {
        using var world = new TestWorld();
        GameBoot.Register();
        FirstSceneUI.AutoStart = false;
        Scenes.LoadScene(GameBoot.FirstScene);
        world.StepSeconds(1.2f);
        var mouse = new Mouse();
        Input.AddSource(mouse);

        // A 10 ms tap: down and up between two frames.
        mouse.QuickClick = true;
        world.Step();
        for (int i = 0; i < 300 && Scenes.ActiveScene.Name != SceneManager.GameStageScene; i++) world.Step();
        Assert.Equal(SceneManager.GameStageScene, Scenes.ActiveScene.Name);

        // Wait out the opening camera flight, which locks the stick.
        var manager = GameManager.Current!;
        var joystick = manager.JoystickController!;
        for (int i = 0; i < 900 && !(joystick.Enabled && manager.CameraController!.CameraState == CameraState.FollowCharacter); i++) world.Step();
        Assert.True(joystick.Enabled);
        Assert.NotNull(joystick.InputController);

        var waiter = manager.Character!.Transform;
        var start = waiter.Position;
        mouse.Down = true;
        world.Step(2);
        // Drag up the screen (away from the camera), a little more each frame, then hold.
        for (int i = 1; i <= 10; i++)
        {
            mouse.Position = new Vector2(640, 360 - 12 * i);
            world.Step();
        }
        world.StepSeconds(1f);
        var moved = waiter.Position - start;
        Assert.True(moved.Z > 1f, $"the waiter should walk away from the camera, moved {moved}");

        // Letting go stops him.
        mouse.Down = false;
        world.Step(3);
        var stopped = waiter.Position;
        world.StepSeconds(0.5f);
        Assert.True(Vector3.Distance(stopped, waiter.Position) < 0.05f, "the waiter stops when the button is released");
    }
}
