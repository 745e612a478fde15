using Zephyrine.Engine;

namespace Zephyrine.Game.Restaurant;

/// <summary>Animation states of a carrier. The "Hold" states mean it holds at least one item.</summary>
public enum CharacterType
{
    Idle = 0,
    HoldIdle = 1,
    Running = 2,
    HoldRunning = 3,
    Victory = 4,
}

/// <summary>
/// Drives a carrier's animator: writing a new state fires that state's trigger. Holding an item
/// changes nothing visible: both idle states fire "Idle" and both running states fire "Run".
/// </summary>
public sealed class WaiterAnim : Component
{
    public const string IdleTrigger = "Idle";
    public const string RunTrigger = "Run";
    public const string VictoryTrigger = "Victory";

    /// <summary>Seconds the victory pose plays before the animator returns to idle by itself.</summary>
    public const float VictorySeconds = 1.2f;

    private static readonly string[] Triggers = { IdleTrigger, IdleTrigger, RunTrigger, RunTrigger, VictoryTrigger };

    private CharacterType _characterType;
    internal Animator? _characterAnimator;

    /// <summary>The trigger a state fires.</summary>
    public static string TriggerOf(CharacterType type)
    {
        int index = (int)type;
        return index >= 0 && index < Triggers.Length ? Triggers[index] : IdleTrigger;
    }

    public Animator? Animator
    {
        get => _characterAnimator;
        set => _characterAnimator = value;
    }

    public CharacterType CharacterType
    {
        get => _characterType;
        set
        {
            if (_characterType == value) return;
            _characterType = value;
            int index = (int)value;
            if (_characterAnimator == null || index < 0 || index >= Triggers.Length) return;
            var trigger = Triggers[index];
            // A walk that ends while the victory pose plays must not leave its trigger set for later.
            if (trigger == RunTrigger) _characterAnimator.ResetTrigger(IdleTrigger);
            else if (trigger == IdleTrigger) _characterAnimator.ResetTrigger(RunTrigger);
            _characterAnimator.SetTrigger(trigger);
        }
    }

    protected override void Awake() => _characterAnimator ??= GetComponentInChildren<Animator>(true);

    /// <summary>
    /// Adds the carriers' animator to an object: states "Idle" (the default), "Run" and "Victory",
    /// one trigger per state; the victory pose returns to idle after <see cref="VictorySeconds"/>.
    /// </summary>
    public static Animator AddAnimator(SceneObject obj)
    {
        var animator = obj.AddComponent<Animator>();
        animator.AddState(IdleTrigger);
        animator.AddState(RunTrigger);
        animator.AddState(VictoryTrigger);
        animator.AddParameter(IdleTrigger, AnimatorParameterType.Trigger);
        animator.AddParameter(RunTrigger, AnimatorParameterType.Trigger);
        animator.AddParameter(VictoryTrigger, AnimatorParameterType.Trigger);
        animator.AddTransition(IdleTrigger, RunTrigger, RunTrigger);
        animator.AddTransition(RunTrigger, IdleTrigger, IdleTrigger);
        animator.AddTransition(Animator.AnyState, VictoryTrigger, VictoryTrigger);
        animator.AddExitTransition(VictoryTrigger, IdleTrigger, VictorySeconds);
        return animator;
    }
}
