/*
 * Drives the animator's state machine through a stepped test world and checks which state it ends
 * up in. Tests that need an animator create a TestWorld first and then call NewAnimator, since the
 * helper places its object in the active scene. Parameters are declared before the transitions
 * that name them, values are set next, and world.Step then evaluates the transitions. Play and
 * switching the scene object on or off are checked without a step, because they act at once. The
 * event log, the state time and the world's warning log show effects that the state name alone
 * would hide.
 */
namespace Zephyrine.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// The order of the names matters: the first one becomes the default state, which is why tests
    /// can expect "Idle" before any step has run.
    /// </summary>
    private static Animator NewAnimator(params string[] states)
    {
        var animator = Scenes.ActiveScene.Create("Cook").AddComponent<Animator>();
        foreach (var s in states) animator.AddState(s);
        return animator;
    }

    /// <summary>
    /// The expected values are written as unsigned, but the hash is returned as an int, so the test
    /// reinterprets the bits with an unchecked cast: 0xE40C292C becomes -468965076. A checked cast
    /// would overflow here.
    /// </summary>
    [Theory]
    // 32-bit FNV-1a reference values
    [InlineData("", 0x811C9DC5u)]
    [InlineData("a", 0xE40C292Cu)]
    [InlineData("foobar", 0xBF9CF968u)]
    public void StringToHash_is_fnv1a_so_it_never_changes_between_runs(string name, uint expected) =>
        Assert.Equal(unchecked((int)expected), Animator.StringToHash(name));

    [Fact]
    public void States_are_found_by_name_and_by_hash_on_layer_zero_only()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var animator = NewAnimator("Idle", "Walk");
        int walk = Animator.StringToHash("Walk");
        Assert.True(animator.HasState("Walk"));
        Assert.True(animator.HasState(walk));
        Assert.True(animator.HasState(0, walk));
        // The same hash that was found on layer 0 is not found on layer 1, so the layer argument
        // is honoured and not ignored.
        Assert.False(animator.HasState(1, walk));
        Assert.False(animator.HasState(Animator.StringToHash("Run")));
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.Play(walk);
        Assert.True(animator.IsInState("Walk"));
        Assert.Equal(walk, animator.CurrentStateHash);
    }

    [Fact]
    public void A_trigger_moves_the_state_once_and_is_used_up()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var animator = NewAnimator("Idle", "Walk", "Run");
        animator.AddParameter("Go", AnimatorParameterType.Trigger);
        animator.AddTransition("Idle", "Walk", "Go");
        animator.AddTransition("Walk", "Run", "Go");
        var changes = new List<string>();
        animator.StateChanged += (from, to) => changes.Add(from + ">" + to);
        // A step with the trigger still unset shows that the transition waits for it, and does not
        // fire merely because it exists.
        world.Step();
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetTrigger("Go");
        Assert.True(animator.GetBool("Go"));
        // Both transitions wait for the same trigger. The first one clears it as it fires, so this
        // step has to stop at Walk instead of running on to Run.
        world.Step();
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.False(animator.GetBool("Go"));
        // If the trigger had survived the move, one of these five extra steps would take Walk to
        // Run.
        world.Step(5);
        Assert.Equal("Walk", animator.CurrentStateName);
        Assert.Equal(new[] { "Idle>Walk" }, changes);

        // Setting and resetting between two steps leaves nothing for the next evaluation to see,
        // so Walk stays although its transition to Run uses this trigger.
        animator.SetTrigger("Go");
        animator.ResetTrigger("Go");
        world.Step();
        Assert.Equal("Walk", animator.CurrentStateName);
    }

    [Fact]
    public void A_trigger_no_transition_uses_stays_set_until_one_does()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var animator = NewAnimator("Idle", "Walk", "Wave");
        animator.AddParameter("Go", AnimatorParameterType.Trigger);
        animator.AddParameter("Hello", AnimatorParameterType.Trigger);
        animator.AddTransition("Idle", "Walk", "Go");
        animator.AddTransition("Walk", "Wave", "Hello");
        // Only Walk listens for Hello, and the animator is in Idle. The trigger must stay pending
        // through the three steps, because only a transition that fires uses it up.
        animator.SetTrigger("Hello");
        world.Step(3);
        Assert.Equal("Idle", animator.CurrentStateName);
        animator.SetTrigger("Go");
        // Two steps leave room for two moves: Go leads from Idle to Walk, then the Hello set
        // earlier leads on to Wave.
        world.Step(2);
        Assert.Equal("Wave", animator.CurrentStateName);
    }

    /// <summary>
    /// Each row gives the type, the mode, the threshold, the value set and whether the state should
    /// move. Greater is strict: with threshold 2, the value 2 stays in Idle and 3 moves to Walk.
    /// </summary>
    [Theory]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 1f, true)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.If, 0f, 0f, false)]
    [InlineData(AnimatorParameterType.Bool, AnimatorConditionMode.IfNot, 0f, 0f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Equals, 2f, 3f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.NotEqual, 2f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, 2f, false)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Greater, 2f, 3f, true)]
    [InlineData(AnimatorParameterType.Int, AnimatorConditionMode.Less, 2f, 1f, true)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Greater, 0.5f, 0.2f, false)]
    [InlineData(AnimatorParameterType.Float, AnimatorConditionMode.Less, 0.5f, 0.2f, true)]
    public void Conditions_on_bool_int_and_float_parameters(AnimatorParameterType type, AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var animator = NewAnimator("Idle", "Walk");
        animator.AddParameter("P", type);
        animator.AddTransition("Idle", "Walk", "P", mode, threshold);
        // The rows carry each value as a float, so it is converted for the setter of its type:
        // nonzero becomes true and 3f becomes 3. The setter has to match the declared type, since
        // a mismatched one only warns and leaves the value alone.
        switch (type)
        {
            case AnimatorParameterType.Bool: animator.SetBool("P", value != 0); break;
            case AnimatorParameterType.Int: animator.SetInteger("P", (int)value); break;
            default: animator.SetFloat("P", value); break;
        }
        world.Step();
        Assert.Equal(moves ? "Walk" : "Idle", animator.CurrentStateName);
    }

    [Fact]
    public void A_transition_from_any_state_does_not_re_enter_its_target()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var animator = NewAnimator("Idle", "Walk", "Dead");
        animator.AddParameter("Dying", AnimatorParameterType.Bool);
        animator.AddTransition(Animator.AnyState, "Dead", "Dying");
        // Leaving the default state first shows that the any-state transition also applies to a
        // state it never names.
        animator.Play("Walk");
        animator.SetBool("Dying", true);
        world.Step(1, 0.1f);
        Assert.Equal("Dead", animator.CurrentStateName);
        // Dying is a bool and stays true, so the condition holds on every one of these steps.
        // Re-entering Dead would restart its clock, while staying put gives 4 × 0.1 = 0.4 seconds.
        world.Step(4, 0.1f);
        Assert.Equal(0.4f, animator.StateTime, 4);
    }

    [Fact]
    public void State_time_counts_scaled_seconds_and_an_exit_transition_waits_for_it()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var animator = NewAnimator("Throw", "Idle");
        animator.AddExitTransition("Throw", "Idle", 0.5f);
        // Steps of 0.125 are exact in binary, so three of them give exactly 0.375 and the
        // comparison needs no tolerance.
        world.Step(3, 0.125f);
        Assert.Equal("Throw", animator.CurrentStateName);
        Assert.Equal(0.375f, animator.StateTime);
        // With the time scale at zero, ten more steps add nothing. On unscaled time they would
        // pass the 0.5 second exit.
        Time.TimeScale = 0;
        world.Step(10, 0.125f);
        Assert.Equal("Throw", animator.CurrentStateName);
        Assert.Equal(0.375f, animator.StateTime);
        Time.TimeScale = 1;
        // The fourth counted step brings the time to exactly 0.5, which is enough to leave, and
        // the new state starts from zero.
        world.Step(1, 0.125f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, animator.StateTime);
    }

    [Fact]
    public void Disabling_returns_to_the_default_state_unless_told_to_keep_it()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var animator = NewAnimator("Idle", "Walk");
        // The last argument is the parameter's default value. Disabling must bring back this 1 as
        // well as the default state, discarding the 5 set below.
        animator.AddParameter("Carry", AnimatorParameterType.Int, 1);
        animator.Play("Walk");
        animator.SetInteger("Carry", 5);
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(1, animator.GetInteger("Carry"));

        animator.KeepStateOnDisable = true;
        animator.Play("Walk");
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        Assert.Equal("Walk", animator.CurrentStateName);
    }

    [Fact]
    public void Unknown_names_are_warned_about_once_and_change_nothing()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var animator = NewAnimator("Idle");
        animator.AddParameter("Speed", AnimatorParameterType.Float);
        // Repeating the three mistakes separates one warning per problem from one per call: the
        // log must hold 3 entries, not 9.
        for (int i = 0; i < 3; i++)
        {
            animator.Play("Dance");
            animator.SetFloat("Spede", 1);
            // Speed exists but is a Float. The integer setter is refused instead of converting, so
            // the value read back below is still 0.
            animator.SetInteger("Speed", 1);
        }
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.Equal(3, world.Warnings.Count());
        Assert.Equal(1, world.CountLogs("'Dance'"));
        Assert.Equal(1, world.CountLogs("'Spede'"));
        Assert.Equal(1, world.CountLogs("'Speed' is a Float"));
    }

    [Fact]
    public void Bad_setups_are_refused()
    {
        using var world = new TestWorld(inMemoryPrefs: true);
        var animator = NewAnimator("Idle", "Walk");
        animator.AddParameter("Go", AnimatorParameterType.Trigger);
        animator.AddParameter("Speed", AnimatorParameterType.Float);
        // The names used here are registered above, so each call has one thing wrong with it: a
        // duplicate state, the reserved any-state name, an unknown state, an unknown parameter, an
        // equality test on a float, and a parameter name reused with another type.
        Assert.Throws<ArgumentException>(() => animator.AddState("Idle"));
        Assert.Throws<ArgumentException>(() => animator.AddState(Animator.AnyState));
        Assert.Throws<ArgumentException>(() => animator.AddTransition("Idle", "Run", "Go"));
        Assert.Throws<ArgumentException>(() => animator.AddTransition("Idle", "Walk", "Missing"));
        Assert.Throws<ArgumentException>(() => animator.AddTransition("Idle", "Walk", "Speed", AnimatorConditionMode.Equals));
        Assert.Throws<ArgumentException>(() => animator.AddParameter("Go", AnimatorParameterType.Bool));
    }
}
