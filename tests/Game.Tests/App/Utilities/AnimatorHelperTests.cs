/*
 * Tests static helpers that put guards around an Animator, and a small component that raises an
 * event when a clip is done. NewAnimator builds a two-state graph in the live scene, and the tests
 * drive it through the helpers. Reading the animator directly afterwards shows whether a guarded
 * call really had no effect.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Tests.AppShell.Utilities;

public class AnimatorHelperTests
{
    /// <summary>
    /// Idle is added first and is the state the animator starts in; the Go trigger leads from it to
    /// Walk.
    /// </summary>
    private static Animator NewAnimator()
    {
        var animator = Scenes.ActiveScene.Create("Waiter").AddComponent<Animator>();
        animator.AddState("Idle");
        animator.AddState("Walk");
        animator.AddParameter("Speed", AnimatorParameterType.Float);
        animator.AddParameter("Carry", AnimatorParameterType.Int);
        animator.AddParameter("Go", AnimatorParameterType.Trigger);
        animator.AddTransition("Idle", "Walk", "Go");
        return animator;
    }

    [Fact]
    public void A_live_animator_is_driven_through_the_helpers()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var animator = NewAnimator();
        AnimatorHelper.SetParameter(animator, "Speed", 2.5f);
        Assert.Equal(2.5f, AnimatorHelper.GetFloat(animator, "Speed"));
        AnimatorHelper.SetIntegerIfExitParameter(animator, "Carry", 3);
        // An unknown parameter is passed over silently, which the empty warning list confirms.
        AnimatorHelper.SetIntegerIfExitParameter(animator, "Missing", 3);
        Assert.Equal(3, AnimatorHelper.GetInteger(animator, "Carry"));
        Assert.Empty(world.Warnings);

        AnimatorHelper.SetTrigger(animator, "Go");
        // A trigger is acted on when a frame runs, whereas the direct play below takes effect
        // without one.
        world.Step();
        Assert.True(AnimatorHelper.IsPlaying(animator, "Walk"));
        AnimatorHelper.PlayIfExitState(animator, "Idle");
        AnimatorHelper.PlayIfExitState(animator, "Dance");
        Assert.True(AnimatorHelper.IsPlaying(animator, "Idle"));
        Assert.Empty(world.Warnings);
    }

    [Fact]
    public void A_missing_or_inactive_animator_is_skipped()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        Assert.False(AnimatorHelper.IsPlaying(null, "Idle"));
        AnimatorHelper.Play(null, "Idle");
        Assert.Equal(0, AnimatorHelper.GetInteger(null, "Carry"));

        var animator = NewAnimator();
        // Keeps state and parameters while the object is inactive, so the values read later show
        // what the helpers did and not a reset.
        animator.KeepStateOnDisable = true;
        animator.SetInteger("Carry", 4);
        animator.SceneObject.SetActive(false);
        AnimatorHelper.Play(animator, "Walk");
        AnimatorHelper.SetParameter(animator, "Carry", 9);
        Assert.False(AnimatorHelper.IsPlaying(animator, "Idle"));
        // Reads give the default while the object is inactive, although the animator still holds
        // 4.
        Assert.Equal(0, AnimatorHelper.GetInteger(animator, "Carry"));
        Assert.False(AnimatorHelper.GetBool(animator, "Go"));

        animator.SceneObject.SetActive(true);
        // Still Idle and 4, so the earlier Walk and 9 were dropped, not queued until reactivation.
        Assert.True(animator.IsInState("Idle"));
        Assert.Equal(4, animator.GetInteger("Carry"));
        // A disabled component on an active object is skipped as well.
        animator.Enabled = false;
        AnimatorHelper.Play(animator, "Walk");
        Assert.True(animator.IsInState("Idle"));
    }

    [Fact]
    public void Play_completed_notifies_listeners()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var helper = Scenes.ActiveScene.Create("Clip").AddComponent<AnimationCompletedHelper>();
        helper.PlayCompleted(); // no listener: nothing to check
        int calls = 0;
        helper.OnPlayCompleted += () => calls++;
        helper.PlayCompleted();
        Assert.Equal(1, calls);
    }
}
