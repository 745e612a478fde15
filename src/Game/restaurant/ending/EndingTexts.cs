using System.Globalization;
using Zephyrine.Game.Localization;

namespace Zephyrine.Game.Restaurant.Ending;

/// <summary>The text keys of the celebration and of the welcome back, and how a span of time reads.</summary>
public static class EndingTexts
{
    public const string Title = "ending_title";
    public const string Subtitle = "ending_subtitle";
    public const string TimePlayed = "ending_time_played";
    public const string CustomersServed = "ending_customers_served";
    public const string MoneyEarned = "ending_money_earned";
    public const string KeepPlaying = "ending_keep_playing";
    public const string HoursMinutes = "ending_hours_minutes";
    public const string Minutes = "ending_minutes";
    public const string WelcomeTitle = "welcome_back_title";
    public const string WelcomeAway = "welcome_back_away";
    public const string WelcomeEarned = "welcome_back_earned";
    public const string WelcomeCollect = "welcome_back_collect";
    public const string WelcomeDouble = "welcome_back_double";

    /// <summary>"2 h 05 min", or "7 min" under an hour, in the current language.</summary>
    public static string Duration(int seconds)
    {
        int minutes = Math.Max(0, seconds) / 60;
        var texts = LocalizationManager.Instance;
        return minutes >= 60
            ? texts.GetTextByTag(HoursMinutes, minutes / 60, (minutes % 60).ToString("00", CultureInfo.InvariantCulture))
            : texts.GetTextByTag(Minutes, minutes);
    }
}
