using Zephyrine.Game.Config;

namespace Zephyrine.Game.Restaurant.Ending;

/// <summary>
/// What a return after a long absence brings, when the deployment turns it on (the setting
/// <c>welcomeBack</c>, <c>ZEPHYRINE_WELCOME_BACK</c>; off by default, since the restaurant earns
/// nothing while it is closed): half the register income per minute of the latest play, for at
/// most two hours of the time away.
/// </summary>
public static class TimeAwayEarning
{
    public const string SettingName = "welcomeBack";
    /// <summary>Shorter absences bring nothing and show no dialog.</summary>
    public const int MinAwaySeconds = 5 * 60;
    /// <summary>The longest absence that counts.</summary>
    public const int MaxCountedSeconds = 2 * 60 * 60;
    /// <summary>The part of the income per minute earned while away.</summary>
    public const double Share = 0.5;

    public static bool Enabled => DeploymentSettings.IsOn(SettingName);

    /// <summary>Money for <paramref name="awaySeconds"/> away at <paramref name="incomePerMinute"/>; 0 for an absence of five minutes or less.</summary>
    public static int Amount(int awaySeconds, int incomePerMinute)
    {
        if (awaySeconds <= MinAwaySeconds || incomePerMinute <= 0) return 0;
        double minutes = Math.Min(awaySeconds, MaxCountedSeconds) / 60.0;
        return (int)Math.Min(int.MaxValue, Math.Floor(minutes * incomePerMinute * Share));
    }
}
