using Zephyrine.Engine;

namespace Zephyrine.Game;

/// <summary>Animation states of a carrier. The "Hold" states mean it holds at least one item.</summary>
public enum CharacterType
{
    Idle = 0,
    HoldIdle = 1,
    Running = 2,
    HoldRunning = 3,
    Victory = 4,
}

/// <summary>Drives a carrier's animator: writing a new state fires that state's trigger.</summary>
public sealed class WaiterAnim : Component
{
    private static readonly string[] Triggers = { "Idle", "Idle", "Run", "Run", "Victory" };

    private CharacterType _characterType;
    internal Animator? _characterAnimator;

    public CharacterType CharacterType
    {
        get => _characterType;
        set
        {
            if (_characterType == value) return;
            _characterType = value;
            int index = (int)value;
            if (_characterAnimator != null && index >= 0 && index < Triggers.Length) _characterAnimator.SetTrigger(Triggers[index]);
        }
    }

    protected override void Awake() => _characterAnimator ??= GetComponentInChildren<Animator>(true);
}
