using System.Collections;
using System.Globalization;
using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Utilities;

public static class TransformExtension
{
    /// <summary>World position zero, world rotation identity, local scale one.</summary>
    public static void Reset(this Transform transform)
    {
        transform.Position = Vector3.Zero;
        transform.Rotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>Local position zero, local rotation identity, local scale one.</summary>
    public static void ResetLocal(this Transform transform)
    {
        transform.LocalPosition = Vector3.Zero;
        transform.LocalRotation = Quaternion.Identity;
        transform.LocalScale = Vector3.One;
    }

    /// <summary>Changes the object's active flag only when it differs.</summary>
    public static void SetActive(this Transform transform, bool value)
    {
        if (transform.SceneObject.ActiveSelf != value) transform.SceneObject.SetActive(value);
    }

    /// <summary>Counts the label up from <paramref name="from"/> to <paramref name="target"/> one by one in about 300 ms.</summary>
    public static Routine? DoTextValue(this WorldLabel text, int from, int target) =>
        DoTextValue(text, static (label, value) => ((WorldLabel)label).Text = value, from, target);

    /// <inheritdoc cref="DoTextValue(WorldLabel, int, int)"/>
    public static Routine? DoTextValue(this ScreenText text, int from, int target) =>
        DoTextValue(text, static (label, value) => ((ScreenText)label).Text = value, from, target);

    /// <summary>Clears the label, then reveals <paramref name="value"/> one character every <paramref name="unitMilliseconds"/>.</summary>
    public static Routine? DoTextAppend(this WorldLabel text, string value, int unitMilliseconds) =>
        DoTextAppend(text, static (label, shown) => ((WorldLabel)label).Text = shown, value, unitMilliseconds);

    /// <inheritdoc cref="DoTextAppend(WorldLabel, string, int)"/>
    public static Routine? DoTextAppend(this ScreenText text, string value, int unitMilliseconds) =>
        DoTextAppend(text, static (label, shown) => ((ScreenText)label).Text = shown, value, unitMilliseconds);

    /// <summary>
    /// The counting effect on any label component, given how to write its text. It runs as a
    /// routine on the label, so it ends when the label goes away; an inactive label gets the final
    /// text at once.
    /// </summary>
    public static Routine? DoTextValue(Component label, Action<Component, string> setText, int from, int target)
    {
        if (target <= from || !label.IsAlive()) return null;
        int pauseMilliseconds = 300 / (target - from);
        if (pauseMilliseconds == 0 || !label.SceneObject.IsLive)
        {
            setText(label, target.ToString(CultureInfo.InvariantCulture));
            return null;
        }
        return label.StartRoutine(CountUp(label, setText, from, target, new WaitForSecondsRealtime(pauseMilliseconds / 1000f)));
    }

    /// <summary>The typing effect on any label component, given how to write its text.</summary>
    public static Routine? DoTextAppend(Component label, Action<Component, string> setText, string value, int unitMilliseconds)
    {
        if (!label.IsAlive()) return null;
        value ??= "";
        if (unitMilliseconds <= 0 || !label.SceneObject.IsLive)
        {
            setText(label, value);
            return null;
        }
        setText(label, "");
        return label.StartRoutine(Reveal(label, setText, value, new WaitForSecondsRealtime(unitMilliseconds / 1000f)));
    }

    private static IEnumerator CountUp(Component label, Action<Component, string> setText, int from, int target, WaitForSecondsRealtime pause)
    {
        int value = from;
        while (value < target)
        {
            yield return pause;
            if (!label.IsAlive()) yield break;
            value++;
            setText(label, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    private static IEnumerator Reveal(Component label, Action<Component, string> setText, string value, WaitForSecondsRealtime pause)
    {
        for (int i = 0; i < value.Length; i++)
        {
            yield return pause;
            if (!label.IsAlive()) yield break;
            setText(label, value[..(i + 1)]);
        }
    }
}
