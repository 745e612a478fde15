/*
 * Checks the running totals of the play session: a payment adds a customer and money, CloseMinute
 * folds the current minute into the income rate, and the figures survive a restart.
 */
using Zephyrine.Game.Shell;

namespace Zephyrine.Game.Tests.Restaurant;

public sealed class PlayTotalsTests
{
    [Fact]
    public void The_income_rate_averages_the_latest_ten_minutes_and_an_earlier_sessions_rate_stays_until_a_minute_closes()
    {
        using var world = new TestWorld();
        var totals = App.Instance.Totals;
        // Twelve minutes earning 10, 20, ... 120: the rate is the average of the last ten (30 to 120).
        for (int minute = 1; minute <= 12; minute++)
        {
            totals.CountPayment(minute * 10);
            totals.CloseMinute();
        }
        Assert.Equal(75, totals.IncomePerMinute.Value);
        Assert.Equal(12, totals.CustomersServed.Value);
        // 10 times the sum of 1 to 12, which is 78.
        Assert.Equal(780, totals.MoneyEarned.Value);

        world.Restart();
        // The totals are fetched again after the restart. The stored rate of 75 holds until a
        // minute closes; the earlier minutes are not carried over, so the 30 of this one becomes
        // the whole average.
        var again = App.Instance.Totals;
        Assert.Equal((75, 12, 780), (again.IncomePerMinute.Value, again.CustomersServed.Value, again.MoneyEarned.Value));
        again.CountPayment(30);
        Assert.Equal(75, again.IncomePerMinute.Value);
        again.CloseMinute();
        Assert.Equal(30, again.IncomePerMinute.Value);
    }

    [Fact]
    public void Only_real_money_counts_and_the_totals_stop_at_the_largest_number()
    {
        using var world = new TestWorld();
        var totals = App.Instance.Totals;
        totals.CountPayment(0);
        totals.CountPayment(-5);
        totals.CountEarning(-100);
        Assert.Equal((0, 0), (totals.CustomersServed.Value, totals.MoneyEarned.Value));
        totals.CountEarning(int.MaxValue);
        totals.CountPayment(10);
        // Uncapped, adding 10 here would wrap to a negative int.
        Assert.Equal(int.MaxValue, totals.MoneyEarned.Value);
        totals.CloseMinute();
        // The large earning stays out of the rate; only the payment of 10 counts.
        Assert.Equal(10, totals.IncomePerMinute.Value);
    }
}
