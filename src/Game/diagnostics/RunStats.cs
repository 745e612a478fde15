using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;

namespace Zephyrine.Game.Diagnostics;

/// <summary>
/// Counters of one run of the restaurant, read by the run report and the debug tools. They count
/// the restaurant's events from the moment the game's code is loaded, so every run and every test
/// is counted without anyone having to switch them on; each runtime reset sets them back to zero.
/// </summary>
public static class RunStats
{
    public static int CustomersSpawned { get; private set; }
    public static int CustomersPaid { get; private set; }
    public static int CustomersAngry { get; private set; }

    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The counters must listen before the first restaurant runs, in the game and in every test.")]
    internal static void Listen()
    {
        RestaurantEvents.CustomerSpawned += static () => CustomersSpawned++;
        RestaurantEvents.CustomerPaid += static () => CustomersPaid++;
        RestaurantEvents.CustomerAngry += static () => CustomersAngry++;
        Runtime.RegisterPermanentStaticReset(static () => CustomersSpawned = CustomersPaid = CustomersAngry = 0);
    }
}
