/*
 * Checks how coins fly to the wallet in the HUD, once in a played restaurant and once on a bare
 * scene with a coin pool and a HUD. The first test walks the character to the register and watches
 * the money, the wallet text and the burst counter side by side; the second calls the HUD directly
 * and steps time by hand. Both read CoinFlyAnim.Instance, so they fetch it only after their scene
 * exists.
 */
using System.Globalization;
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant.Hud;
using Zephyrine.Game.Shell.Pools;
using Zephyrine.Game.Tests.Scene;

namespace Zephyrine.Game.Tests.Hud;

public class WalletFlightTests
{
    private const float KitchenLane = 5.45f, LeftPassage = -13.0f;

    [Fact]
    public void Picking_up_the_register_pile_flies_coins_to_the_wallet_which_shows_each_new_amount_at_once()
    {
        using var r = new RealRestaurant();
        var hud = (GameStageUI)r.Manager.GameStageUi!;
        var fly = CoinFlyAnim.Instance!;
        var model = RealRestaurant.Model;
        var from = r.Character.Transform.Position;
        var staff = r.Refs.RegisterStaffPoint!.Position;
        // Each leg changes only X or only Z: to the kitchen lane, along it to the left passage,
        // down the passage, then across to the register.
        r.WalkTo(new Vector3(from.X, 0, KitchenLane), new Vector3(LeftPassage, 0, KitchenLane), new Vector3(LeftPassage, 0, staff.Z), staff);
        Assert.False(fly.IsPlaying);
        int start = model.MoneyNumber.Value;
        model.CashRegisterMoneyNumber.Value = 30;
        int firstPickupMoney = -1;
        var shownAtPickup = new List<(int Money, string Shown)>();
        // Reads the wallet text from inside the money event, so a label that caught up only on a
        // later frame would fail the comparison below.
        model.MoneyNumber.OnValueChange += (_, v) => shownAtPickup.Add((v, hud._moneyNumber!.Value));
        bool Watch()
        {
            // The condition doubles as a probe: it keeps the balance of the first check after a
            // burst began, and -1 means none was seen yet.
            if (fly.BurstsStarted > 0 && firstPickupMoney < 0) firstPickupMoney = model.MoneyNumber.Value;
            return model.CashRegisterMoneyNumber.Value == 0;
        }
        r.StepUntil(Watch, 10f, "the pile is collected");
        Assert.Equal((start + 30).ToString(CultureInfo.InvariantCulture), hud._moneyNumber!.Value);
        Assert.Equal(30, hud.ShownGain);
        Assert.All(shownAtPickup, s => Assert.Equal(s.Money.ToString(CultureInfo.InvariantCulture), s.Shown));

        // The first pickup started a burst at once; coins that came in meanwhile flew in a later one.
        r.StepUntil(() => Watch() && !fly.IsPlaying, 5f, "the last burst lands");
        // Only 2 of the 30 were in the wallet when the first burst was seen.
        Assert.Equal(start + 2, firstPickupMoney);
        Assert.True(fly.BurstsStarted >= 2, $"{fly.BurstsStarted} bursts");
        Assert.Equal(0, fly.FlyingCoins);
        Assert.False(fly._mask!.ActiveSelf); // the player was never blocked
    }

    [Fact]
    public void Coins_that_come_in_while_a_burst_flies_wait_and_fly_together_up_to_twenty()
    {
        using var world = new TestWorld();
        var pools = new SceneObject("Pools");
        pools.AddComponent<PoolManager>().PoolInfos.Add(new ObjectPoolInfo(CoinFlyAnim.CoinFlyObjID, HudBuilder.CoinTemplate(), 20));
        Scenes.ActiveScene.Add(pools);
        var hud = HudBuilder.Build(Scenes.ActiveScene);
        world.Step();
        var fly = CoinFlyAnim.Instance!;

        hud.FlyCoinsToWallet(Vector3.Zero, 2);
        Assert.Equal(2, fly.FlyingCoins);
        // Ten calls of 3 make the thirty coins that wait behind the 2 in flight.
        for (int i = 0; i < 10; i++) hud.FlyCoinsToWallet(Vector3.Zero, 3);
        Assert.Equal(2, fly.FlyingCoins); // the first burst is not cut off
        world.StepSeconds(1.5f);
        Assert.Equal(20, fly.FlyingCoins); // thirty waited: twenty fly, the rest were counted in
        world.StepSeconds(2.5f);
        Assert.False(fly.IsPlaying);
        Assert.Equal(0, fly.FlyingCoins);
    }
}
