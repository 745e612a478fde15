using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Shell;

namespace Zephyrine.Game.Diagnostics.Replay;

/// <summary>
/// The state a session recording checks: money, the register's pile, the stage, the staff level,
/// the customers counted, and one hash of where every mover stands (the player, the staff and the
/// customers, to a millimetre). Read without allocating.
/// </summary>
public sealed class GameStateProbe : IStateProbe
{
    private static readonly string[] PartNames = ["money", "register", "stage", "staff level", "customers", "paid", "angry", "movers"];

    public IReadOnlyList<string> Names => PartNames;

    public void Read(Span<long> values)
    {
        values.Clear();
        if (App.HasInstance)
        {
            var model = App.Instance.Model;
            values[0] = model.MoneyNumber.Value;
            values[1] = model.CashRegisterMoneyNumber.Value;
            values[2] = model.UnlockModuleID.Value;
            values[3] = model.WaiterLevel.Value;
        }
        values[4] = RunStats.CustomersSpawned;
        values[5] = RunStats.CustomersPaid;
        values[6] = RunStats.CustomersAngry;
        values[7] = MoversHash();
    }

    private static long MoversHash()
    {
        if (GameManager.Current is not { } manager) return 0;
        long hash = 17;
        if (manager.Character is { } player && player.SceneObject != null) hash = Mix(hash, player.Transform);
        foreach (var staff in manager.Waiters)
            if (staff != null && staff.SceneObject != null) hash = Mix(hash, staff.Transform);
        foreach (var customer in Customer.Present)
            if (customer != null && customer.SceneObject != null) hash = Mix(hash, customer.Transform);
        return hash;
    }

    private static long Mix(long hash, Transform t)
    {
        var p = t.Position;
        hash = hash * 1_000_003 + (long)MathF.Round(p.X * 1000f);
        hash = hash * 1_000_003 + (long)MathF.Round(p.Y * 1000f);
        return hash * 1_000_003 + (long)MathF.Round(p.Z * 1000f);
    }
}
