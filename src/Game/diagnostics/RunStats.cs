using Zephyrine.Engine;

namespace Zephyrine.Game.Diagnostics;

/// <summary>Counters of one run of the restaurant, read by the run report and the debug tools.</summary>
public static class RunStats
{
    public static int CustomersSpawned;
    public static int CustomersPaid;
    public static int CustomersAngry;

    static RunStats() => Runtime.RegisterPermanentStaticReset(static () => CustomersSpawned = CustomersPaid = CustomersAngry = 0);
}
