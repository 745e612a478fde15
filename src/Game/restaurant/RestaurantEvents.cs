namespace Zephyrine.Game.Restaurant;

/// <summary>
/// Moments of the restaurant that observers outside it count (the run statistics, the developer
/// tools). The restaurant only raises them; it never knows who listens. Listeners subscribe once
/// for the whole process, so a scene object must not subscribe here.
/// </summary>
public static class RestaurantEvents
{
    /// <summary>A customer was taken from the pool and placed at the spawn point.</summary>
    public static event Action? CustomerSpawned;

    /// <summary>The register took a customer's payment.</summary>
    public static event Action? CustomerPaid;

    /// <summary>A customer gave up waiting for food and left angry.</summary>
    public static event Action? CustomerAngry;

    internal static void RaiseCustomerSpawned() => CustomerSpawned?.Invoke();
    internal static void RaiseCustomerPaid() => CustomerPaid?.Invoke();
    internal static void RaiseCustomerAngry() => CustomerAngry?.Invoke();
}
