using System.Collections;
using System.Globalization;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell.Jobs;

namespace Zephyrine.Game.Ui;

/// <summary>
/// A count of any text label from one value to another in steps of 0.05 s. The routines wait
/// across frames; start them on one of your own components (which may stop them).
/// </summary>
public static class TextNumberAnimHelper
{
    public const float StepTime = 0.05f;

    /// <summary>Counts whole numbers in about <paramref name="duration"/> seconds; a decrease shows at once.</summary>
    public static IEnumerator PlayNumberChangeAnim(Text target, int current, int endValue, float duration, Action? onCompleted)
    {
        int steps = (int)MathF.Round(duration / StepTime);
        int stepValue = steps == 0 ? 0 : (int)(((long)endValue - current) / steps);
        if (stepValue <= 0) stepValue = 1; // also guards a negative duration, which would count away from the end
        if (endValue >= current)
        {
            var wait = Yielders.Get(StepTime);
            long offset = 0;
            while (current + offset < endValue)
            {
                float shown = current + (float)offset;
                if (target != null) target.Value = shown.ToString(CultureInfo.InvariantCulture);
                yield return wait;
                offset += stepValue;
            }
        }
        if (target != null) target.Value = endValue.ToString(CultureInfo.InvariantCulture);
        onCompleted?.Invoke();
    }

    /// <summary>Counts decimals (shown "0.00") in about <paramref name="duration"/> seconds.</summary>
    public static IEnumerator PlayNumberChangeAnim(Text target, float current, float endValue, float duration, Action? onCompleted)
    {
        float steps = MathF.Round(duration / StepTime);
        float stepValue = (endValue - current) / steps;
        var wait = Yielders.Get(StepTime);
        float offset = 0f;
        // A step that adds nothing (or is not a number) would never reach the end.
        if (stepValue > 0f && !float.IsNaN(stepValue))
        {
            while (current + offset < endValue)
            {
                if (target != null) target.Value = (current + offset).ToString("0.00", CultureInfo.InvariantCulture);
                yield return wait;
                float next = offset + stepValue;
                if (next == offset) break;
                offset = next;
            }
        }
        if (target != null) target.Value = endValue.ToString("0.00", CultureInfo.InvariantCulture);
        onCompleted?.Invoke();
    }
}
