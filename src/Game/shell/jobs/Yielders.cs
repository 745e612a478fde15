using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Jobs;

/// <summary>
/// Shared wait objects, so routines that wait again and again allocate nothing. One object per
/// exact number of seconds, kept for the life of the process: keep to a small set of durations.
/// </summary>
public static class Yielders
{
    private static readonly Dictionary<float, WaitForSeconds> _timeInterval = new();

    public static WaitForEndOfFrame EndOfFrame => WaitForEndOfFrame.Shared;

    public static WaitForFixedUpdate FixedUpdate => WaitForFixedUpdate.Shared;

    public static WaitForSeconds Get(float seconds)
    {
        if (!_timeInterval.TryGetValue(seconds, out var wait))
        {
            wait = new WaitForSeconds(seconds);
            _timeInterval.Add(seconds, wait);
        }
        return wait;
    }
}
