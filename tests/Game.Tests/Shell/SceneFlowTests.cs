/*
 * Plays the way from the first scene into the game stage and checks the transitions that hide the
 * scene change. BootToStartScreen brings up the first scene, and the tests then step a counted
 * number of frames and read the mask, the draw list or the scene names at chosen moments. Timing
 * is the point: the scene may change only while the iris is closed. The constant Dt must match the
 * length of one world step, or the frame counts no longer fit.
 */
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Launch;
using Zephyrine.Game.Shell;

namespace Zephyrine.Game.Tests.Shell;

public class SceneFlowTests
{
    private const float Dt = 1f / 60f;

    /// <summary>The first scene with its bundle, loaded and stepped until the overlay is done.</summary>
    private static void BootToStartScreen(TestWorld world, bool autoStart)
    {
        GameBoot.Register();
        // AutoStart is static and keeps its value between tests, so it is set on each boot before
        // the scene that uses it is loaded.
        FirstSceneUI.AutoStart = autoStart;
        Scenes.LoadScene(GameBoot.FirstScene);
        world.Step(2);
    }

    /// <summary>
    /// Rounding matters because dividing by an inexact 1/60 can land just under a whole number,
    /// which a plain cast would cut down by one. For example, 0.5 s must give 30 frames.
    /// </summary>
    private static int Frames(float seconds) => (int)MathF.Round(seconds / Dt);

    [Fact]
    public void Entering_the_game_closes_the_iris_loads_at_the_closed_moment_holds_and_opens()
    {
        using var world = new TestWorld();
        BootToStartScreen(world, autoStart: false);
        // The overlay takes about a second, so this waits until it is gone before the game is
        // entered.
        world.StepSeconds(1.2f);
        var iris = TransitionManager.Instance!;
        int plays = App.Instance.GameStatic.PlayTime.Value;
        string? sceneAtClose = null;
        int loadRequestedAt = -1;
        int startFrame = Time.FrameCount;
        App.Instance.EnterGame();
        Assert.Equal(plays + 1, App.Instance.GameStatic.PlayTime.Value);
        Assert.True(iris.IsIrisShown);
        // The mask is already at its full scale when EnterGame returns, before any frame has been
        // stepped.
        Assert.Equal(TransitionManager.ScaleBigValue, iris.MaskScale);

        var scales = new Dictionary<float, float>();
        float[] at = { 0.25f, 0.5f, 1.0f, 1.5f };
        int next = 0;
        for (int frame = 1; frame <= Frames(1.6f); frame++)
        {
            world.Step();
            // CurrentScene changes when the load is requested, while the active scene is still the
            // old one. Noting both in the same frame shows that the request comes at frame 30,
            // when the iris has just closed.
            if (loadRequestedAt < 0 && SceneManager.CurrentScene == SceneManager.GameStageScene)
            {
                loadRequestedAt = frame;
                sceneAtClose = Scenes.ActiveScene.Name;
            }
            // The samples are taken at frames 15, 30, 60 and 90. The index moves on inside the
            // assignment, so the times must stay in ascending order.
            if (next < at.Length && frame == Frames(at[next])) scales[at[next++]] = iris.MaskScale;
        }

        // Out-quad closing: a quarter of the way in time is three quarters of the way in scale.
        Assert.Equal(TransitionManager.ScaleBigValue * 0.25f, scales[0.25f], 2);
        Assert.Equal(0f, scales[0.5f], 3);
        // The iris is closed from 0.5 s to at least 1.0 s, which gives the new scene time to
        // appear behind it. By 1.5 s it is open again.
        Assert.Equal(0f, scales[1.0f], 3);
        Assert.Equal(TransitionManager.ScaleBigValue, scales[1.5f], 3);
        Assert.Equal(Frames(0.5f), loadRequestedAt);
        Assert.Equal(GameBoot.FirstScene, sceneAtClose);
        Assert.Equal(GameBoot.FirstScene, SceneManager.PreviousScene);
        Assert.Equal(SceneManager.GameStageScene, SceneManager.CurrentScene);
        Assert.Equal(SceneManager.GameStageScene, Scenes.ActiveScene.Name);
        // Fully open, the iris stays shown but covers nothing.
        Assert.True(iris.IsIrisShown);
        Assert.Equal(startFrame + Frames(1.6f), Time.FrameCount);
    }

    [Fact]
    public void The_iris_cover_is_dark_around_a_hole_that_follows_the_mask()
    {
        using var world = new TestWorld();
        BootToStartScreen(world, autoStart: false);
        var iris = TransitionManager.Instance!;
        iris.SpecialTransition(0.5f, null, 0.5f);
        // The closing half lasts 0.5 s, so 15 frames stop it midway, with the hole neither full
        // nor shut.
        world.Step(Frames(0.25f));
        world.Runtime.UI.LayoutNow();
        var holes = world.Runtime.UI.DrawList.Where(c => !c.IsText && c.Type == ImageType.CircleHole).ToList();
        Assert.Equal(2, holes.Count);
        var cover = holes[^1];
        Assert.Equal(new System.Numerics.Vector2(1280, 720), cover.Size);
        Assert.Equal(iris.MaskScale / TransitionManager.ScaleBigValue, holes[0].FillAmount, 3);
        // The points are offsets from the centre of the cover. Half of 1280 by 720 is 640 by 360,
        // so (630, 350) lies near a corner and is dark, while (40, 20) lies inside the hole.
        Assert.True(CircleHoleCover.Covers(cover.Size, cover.FillAmount, new System.Numerics.Vector2(630, 350)));
        Assert.False(CircleHoleCover.Covers(cover.Size, cover.FillAmount, new System.Numerics.Vector2(40, 20)));
        // The iris is drawn above every other canvas.
        Assert.Same(cover.Sprite, null);
        Assert.Equal(world.Runtime.UI.DrawList.FindLastIndex(c => c.Type == ImageType.CircleHole), world.Runtime.UI.DrawList.Count - 1);
    }

    [Fact]
    public void The_colour_fade_runs_both_callbacks_in_order_and_hides_the_image()
    {
        using var world = new TestWorld();
        BootToStartScreen(world, autoStart: false);
        var iris = TransitionManager.Instance!;
        var calls = new List<string>();
        iris.Transition(0.3f, () => calls.Add("dark"), 0.3f, () => calls.Add("done"), useBlck: true);
        var image = iris._transitionImage!;
        Assert.True(image.SceneObject.ActiveSelf);
        world.Step(Frames(0.3f));
        Assert.Equal(new[] { "dark" }, calls);
        Assert.Equal(1f, image.Color.A, 3);
        // A red channel of 0 is the sign that the black variant was used; the alpha of 1 above
        // shows that the first callback runs at full cover.
        Assert.Equal(0f, image.Color.R);
        // The extra frame lets the second half end, run its callback and hide the image.
        world.Step(Frames(0.3f) + 1);
        Assert.Equal(new[] { "dark", "done" }, calls);
        Assert.False(image.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_start_screen_enters_the_restaurant_on_a_click_behind_the_iris()
    {
        using var world = new TestWorld();
        BootToStartScreen(world, autoStart: false);
        world.StepSeconds(1.2f);
        var input = new ScriptedClicks();
        Input.AddSource(input);
        input.QuickClick = true;
        world.Step();
        Assert.True(TransitionManager.Instance!.IsIrisShown);
        // One frame after the click the iris is up but the old scene is still active, because the
        // load waits for the closed moment. The 0.6 s that follow go past the 0.5 s closing time.
        Assert.Equal(GameBoot.FirstScene, Scenes.ActiveScene.Name);
        world.StepSeconds(0.6f);
        Assert.Equal(SceneManager.GameStageScene, Scenes.ActiveScene.Name);
    }

    /// <summary>A click shorter than a frame, fed as the desktop backend does.</summary>
    private sealed class ScriptedClicks : IInputSource
    {
        public bool QuickClick;

        public void Apply(InputState state, float deltaTime)
        {
            state.MousePosition = new System.Numerics.Vector2(640, 100);
            state.SetMouseButton(0, false);
            // The button is reported as up and the press is latched afterwards, so the game sees a
            // click although the button is never down when the state is read. The flag is then
            // cleared, which makes one request give one click.
            if (QuickClick) state.LatchMousePress(0);
            QuickClick = false;
        }
    }
}
