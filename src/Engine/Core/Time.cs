namespace Zephyrine.Engine;

/// <summary>Frame timing of the running runtime. Scaled values stop while <see cref="TimeScale"/> is 0.</summary>
public static class Time
{
    internal static float DeltaTimeValue;
    internal static float UnscaledDeltaTimeValue;
    internal static double TimeValue;
    internal static double UnscaledTimeValue;
    internal static double FixedTimeValue;
    internal static int FrameCountValue;
    internal static bool InFixedStepValue;
    private static float _timeScale = 1f;

    /// <summary>Length of one physics step, in scaled seconds.</summary>
    public static float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Longest frame the simulation advances by; longer frames are clamped so the game never spirals.</summary>
    public static float MaximumDeltaTime { get; set; } = 0.25f;

    /// <summary>Scaled seconds of this frame (the fixed step length inside fixed steps).</summary>
    public static float DeltaTime => InFixedStepValue ? FixedDeltaTime : DeltaTimeValue;
    public static float UnscaledDeltaTime => UnscaledDeltaTimeValue;
    public static float TimeSinceStart => (float)TimeValue;
    public static double TimeAsDouble => TimeValue;
    public static float UnscaledTime => (float)UnscaledTimeValue;
    public static float FixedTime => (float)FixedTimeValue;
    public static int FrameCount => FrameCountValue;
    public static bool InFixedStep => InFixedStepValue;

    /// <summary>Seconds since start-up on the runtime's clock (wall time in a live run, the sum of frame lengths in a stepped one).</summary>
    public static float RealtimeSinceStartup => (float)UnscaledTimeValue;

    public static float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0 ? 0 : value;
    }

    internal static void Reset()
    {
        DeltaTimeValue = UnscaledDeltaTimeValue = 0;
        TimeValue = UnscaledTimeValue = FixedTimeValue = 0;
        FrameCountValue = 0;
        InFixedStepValue = false;
        _timeScale = 1f;
        FixedDeltaTime = 0.02f;
        MaximumDeltaTime = 0.25f;
    }
}
