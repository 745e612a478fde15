using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Utilities;

/// <summary>Tells listeners that an animation has played to its end.</summary>
public sealed class AnimationCompletedHelper : Component
{
    public event Action OnPlayCompleted = static () => { };

    /// <summary>Called at the end of an animation.</summary>
    public void PlayCompleted() => OnPlayCompleted();
}
