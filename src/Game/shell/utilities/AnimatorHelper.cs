using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Utilities;

/// <summary>Animator calls that quietly do nothing (or give false / 0) when the animator is missing or not active and enabled.</summary>
public static class AnimatorHelper
{
    private static bool Usable(Animator? animator) => animator != null && !animator.IsDestroyed && animator.IsActiveAndEnabled;

    private static bool UsableInHierarchy(Animator? animator) => Usable(animator) && animator!.SceneObject.ActiveInHierarchy;

    /// <summary>Whether the current state has that name.</summary>
    public static bool IsPlaying(Animator? animator, string name) => Usable(animator) && animator!.IsInState(name);

    public static void SetTrigger(Animator? animator, string name)
    {
        if (Usable(animator)) animator!.SetTrigger(name);
    }

    public static void SetParameter(Animator? animator, string name, float value)
    {
        if (Usable(animator)) animator!.SetFloat(name, value);
    }

    public static void SetParameter(Animator? animator, string name, int value)
    {
        if (Usable(animator)) animator!.SetInteger(name, value);
    }

    public static void SetParameter(Animator? animator, string name, bool value)
    {
        if (Usable(animator)) animator!.SetBool(name, value);
    }

    public static float GetFloat(Animator? animator, string name) => Usable(animator) ? animator!.GetFloat(name) : 0f;

    public static int GetInteger(Animator? animator, string name) => Usable(animator) ? animator!.GetInteger(name) : 0;

    public static bool GetBool(Animator? animator, string name) => Usable(animator) && animator!.GetBool(name);

    public static void Play(Animator? animator, string name)
    {
        if (UsableInHierarchy(animator)) animator!.Play(name);
    }

    /// <summary>Sets the integer only when the animator declares a parameter of that name.</summary>
    public static void SetIntegerIfExitParameter(Animator? animator, string name, int value)
    {
        if (UsableInHierarchy(animator) && animator!.HasParameter(name)) animator.SetInteger(name, value);
    }

    /// <summary>Plays the state only when layer 0 has it (looked up by name hash).</summary>
    public static void PlayIfExitState(Animator? animator, string name)
    {
        if (UsableInHierarchy(animator) && animator!.HasState(0, Animator.StringToHash(name))) animator.Play(name);
    }
}
