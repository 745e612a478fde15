using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Shell.Models;

/// <summary>
/// The totals of the whole save (time played in the restaurant, customers served, money earned),
/// the register income of the last minutes of play, and whether the "restaurant complete"
/// celebration was shown. Every figure is kept in the store, so it survives restarts.
/// </summary>
public sealed class PlayTotals
{
    /// <summary>Minutes of play the income rate is averaged over (the latest ones).</summary>
    public const int RateMinutes = 10;

    private readonly int[] _minuteIncome = new int[RateMinutes];
    private int _minutesKept;
    private int _nextMinute;
    private int _thisMinuteIncome;

    public PlayTotals()
    {
        PlaySeconds = new PersistenceData<int>("PlayTotals_PlaySeconds", 0, StoredCounters.NotNegative);
        CustomersServed = new PersistenceData<int>("PlayTotals_CustomersServed", 0, StoredCounters.NotNegative);
        MoneyEarned = new PersistenceData<int>("PlayTotals_MoneyEarned", 0, StoredCounters.NotNegative);
        IncomePerMinute = new PersistenceData<int>("PlayTotals_IncomePerMinute", 0, StoredCounters.NotNegative);
        CompletionShown = new PersistenceData<bool>("PlayTotals_CompletionShown", false);
    }

    /// <summary>Seconds of play in the restaurant (scaled time: a paused game does not count).</summary>
    public PersistenceData<int> PlaySeconds { get; }
    public PersistenceData<int> CustomersServed { get; }
    /// <summary>Every money unit the restaurant brought in: bills, bonuses, time-away earnings.</summary>
    public PersistenceData<int> MoneyEarned { get; }
    /// <summary>Register income per minute over the latest <see cref="RateMinutes"/> minutes of play (of this or the last session).</summary>
    public PersistenceData<int> IncomePerMinute { get; }
    /// <summary>Whether the celebration of the last stage was shown on this save.</summary>
    public PersistenceData<bool> CompletionShown { get; }

    /// <summary>A customer paid a bill into the register.</summary>
    public void CountPayment(int bill)
    {
        if (bill <= 0) return;
        CustomersServed.Add(1);
        MoneyEarned.Add(bill);
        _thisMinuteIncome = StoredCounters.AddSaturating(_thisMinuteIncome, bill);
    }

    /// <summary>Money that came in besides the register (a bonus, a time-away earning).</summary>
    public void CountEarning(int amount)
    {
        if (amount > 0) MoneyEarned.Add(amount);
    }

    /// <summary>
    /// A minute of play ended: its register income joins the latest minutes and the stored rate
    /// becomes their average. The rate of an earlier session stays until this one has a full minute.
    /// </summary>
    public void CloseMinute()
    {
        _minuteIncome[_nextMinute] = _thisMinuteIncome;
        _nextMinute = (_nextMinute + 1) % RateMinutes;
        _minutesKept = Math.Min(RateMinutes, _minutesKept + 1);
        _thisMinuteIncome = 0;
        long sum = 0;
        for (int i = 0; i < _minutesKept; i++) sum += _minuteIncome[i];
        IncomePerMinute.Value = (int)Math.Min(int.MaxValue, sum / _minutesKept);
    }
}
