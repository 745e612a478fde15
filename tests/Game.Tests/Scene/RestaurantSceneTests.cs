/*
 * Opens the real scene through RealRestaurant and compares what was built with its two sources,
 * the layout JSON and the design tables. Most expectations are computed from table rows, so
 * changed data moves the expected values too. The tables, pools and navigation are reached through
 * static instances, so the tests read them only once a test world exists, either after the
 * constructor or inside beforeLoad. The customer looks are static data and are checked without a
 * world.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Restaurant.Unlock;
using Zephyrine.Game.Scenery;
using Zephyrine.Game.Scenery.Templates;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Pools;

namespace Zephyrine.Game.Tests.Scene;

/// <summary>The real restaurant scene as built from the shipped layout and tables.</summary>
public sealed class RestaurantSceneTests
{
    [Fact]
    public void The_shipped_layout_builds_every_station_it_places_with_no_error()
    {
        using var r = new RealRestaurant(stage: 1);
        r.Step(10);
        // Parsed a second time here, independently of the scene, to give the expected ids and
        // positions.
        var layout = RestaurantLayout.Parse(ShippedLayout, RestaurantLayout.FilePath, out var problems)!;
        Assert.Empty(problems);
        var m = r.Manager;

        // Machines are split over two lists in the manager, so both are joined and sorted before
        // comparing. The other stations are compared in layout order.
        Assert.Equal(layout.Machines.Select(s => s.ModuleID).Order(), m.RowMatFactory.Concat(m.FoodFactory).Select(s => s.ModuleID).Order());
        // This is the rule behind the split: a raw material machine needs no ingredients, a food
        // machine needs at least one.
        Assert.All(m.RowMatFactory, s => Assert.Empty(s.NeedRawMaterials));
        Assert.All(m.FoodFactory, s => Assert.NotEmpty(s.NeedRawMaterials));
        Assert.Equal(layout.Counters.Select(s => s.ModuleID), m.TakeFoodTanks.Select(s => s.ModuleID));
        Assert.Equal(layout.Tables.Select(s => s.ModuleID), m.FoodTables.Select(s => s.ModuleID));
        Assert.Equal(layout.Washers.Select(s => s.ModuleID), m.Washers.Select(s => s.ModuleID));
        Assert.Equal(layout.Staff.Select(s => s.ModuleID), m.Waiters.Select(s => s.ModuleID));
        // One of each station the design tables name.
        var tableModules = ResourcePointDataConfig.Instance.All.Select(row => row.ModuleID).Distinct().Order();
        // A module has several table rows, one per level, hence Distinct above. AllModule is not
        // reduced the same way, so a station built twice fails here.
        Assert.Equal(tableModules, m.AllModule.Select(s => s.ModuleID).Order());

        var character = r.Character;
        Assert.Equal(("Character", Waiter.WaiterTag, Waiter.PlayerLayer), (character.Name, character.SceneObject.Tag, character.SceneObject.Layer));
        // The player's walker: a body moved by its velocity, steered by the character's input.
        Assert.NotNull(character.GetComponent<Rigidbody>());
        Assert.NotNull(character.GetComponent<Character>()?.InputController);
        Assert.NotNull(m.CashRegister);
        Assert.NotNull(m.TrashCan);
        Assert.Equal(layout.SpawnPoint, m._bornPoint.Single().Position);
        Assert.True(Runtime.Current.Navigation.IsBaked);
        // Stage 1's four items are on offer, each pad at its station's unlock point; the other pads wait hidden.
        Assert.Equal(layout.Pads.Count, r.Refs.Pads.Count);
        // Pads that offer nothing stay in Refs.Pads but are inactive, so ActiveSelf picks out the
        // offers.
        var offered = r.Refs.Pads.Where(pad => pad.ActiveSelf).Select(pad => pad.GetComponent<UnlockPoint>()!).ToList();
        Assert.Equal(new[] { 1, 100, 200, 300 }, offered.Select(p => p.ResourceID));
        // The pad's TipNode is what must sit on the unlock point, to within 0.1 mm.
        Assert.All(offered, p => Assert.True(System.Numerics.Vector3.Distance(p.Module!.UnlockPoint!.Position, p.TipNode!.Position) < 1e-4f));
        Assert.DoesNotContain(r.World.Warnings, w => w.Message.Contains("Layout", StringComparison.Ordinal));
    }

    [Fact]
    public void Slots_cover_what_the_tables_let_stations_hold()
    {
        using var r = new RealRestaurant(stage: 1);
        var rows = ResourcePointDataConfig.Instance.All;
        foreach (var machine in r.Manager.RowMatFactory.Concat(r.Manager.FoodFactory))
        {
            // The slots have to fit the station's highest level, so the largest storage volume
            // among its rows counts, not the level it starts with.
            int storage = rows.Where(row => row.ModuleID == machine.ModuleID).Max(row => row.MaxStorageVolume);
            Assert.True(machine._foodNode.Count >= storage, machine.Name);
            // Four nodes per ingredient: a machine that needs two ingredients must have at least
            // 8.
            Assert.True(machine._rawMaterialNode.Count >= machine.NeedRawMaterials.Count * 4, machine.Name);
        }
        foreach (var counter in r.Manager.TakeFoodTanks)
            Assert.True(counter._foodNode.Count >= rows.Where(row => row.ModuleID == counter.ModuleID).Max(row => row.MaxStorageVolume), counter.Name);
        foreach (var table in r.Manager.FoodTables)
        {
            // Two nodes more than the table's own plate limit are required; a limit of 4 would
            // need 6.
            Assert.True(table._waitWashedPlateNode.Count >= table.MaxWaitWashedPlateNumber + 2, table.Name);
            Assert.True(table.Chairs.Count >= 2, table.Name);
        }
        // Strictly more nodes than the limit, so a washer with exactly WasherPlateLimit nodes
        // fails.
        Assert.All(r.Manager.Washers, w => Assert.True(w.PlateNode.Count > Waiter.WasherPlateLimit));
        // The highest hold number of any level applies to the waiters and the player alike.
        int hold = LevelDataConfig.Instance.All.Max(level => level.MaxHoldNumber);
        foreach (var carrier in r.Manager.Waiters.Append(r.Character))
        {
            Assert.True(carrier._holdFoodNodes.Count >= hold, carrier.Name);
            Assert.Equal(Waiter.MaxPlateNumber, carrier._plateNode.Count);
        }
        // One line point per customer at the busiest stage, so the whole crowd could queue at
        // once.
        Assert.True(r.Manager.LiningUpPointsCount() >= UnlockDataConfig.Instance.All.Max(s => s.MaxCustomerNumber));
        // A stage offers resources and powers side by side, so the pads must cover both counts
        // added together.
        Assert.True(r.Refs.Pads.Count >= UnlockDataConfig.Instance.All.Max(s => s.UnlockResourceID.Count + s.UnlockPowerID.Count));
    }

    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 1, 100, 200 })]
    [InlineData(new[] { 1, 100, 200, 300, 201, 4, 7, 19, 103, 400 })]
    // Rows of higher levels do not show a station whose first row was never bought.
    [InlineData(new[] { 2, 101, 5, 402 })]
    // Every row of the tables.
    [InlineData(null)]
    public void Stations_show_exactly_when_their_first_row_is_in_the_stored_unlock_list(int[]? list)
    {
        // Stays empty for the null case until beforeLoad fills it; the loop below sees the new
        // value because the lambda captures this variable.
        int[] unlocked = list ?? Array.Empty<int>();
        using var r = new RealRestaurant(stage: 3, unlocked: list, beforeLoad: _ =>
        {
            // Null makes the constructor skip storing a list, so the full one is stored here,
            // where the world exists and the tables can be read. An empty array is different: it
            // is stored as it is.
            if (list != null) return;
            unlocked = ResourcePointDataConfig.Instance.All.Select(row => row.InitID).ToArray();
            PlayerDataStorage.SetUnlockedResourceIDs(unlocked.ToList());
        });
        foreach (var module in r.Manager.AllModule)
        {
            // Level 1's InitID decides alone. With 2 in the list but not the module's first row,
            // the station must stay hidden.
            int first = ResourcePointDataConfig.Instance.GetResourcePointDataByModuleID(module.ModuleID, 1)!.InitID;
            // Comparing the two booleans checks both directions: bought stations show, and the
            // others do not.
            Assert.True(unlocked.Contains(first) == module.SceneObject.ActiveSelf, $"{module.Name} ({module.ModuleID})");
        }
        // Register, trash can and safe box are always there; the player too.
        Assert.True(r.Manager.CashRegister!.SceneObject.ActiveInHierarchy);
        Assert.True(r.Manager.TrashCan!.SceneObject.ActiveInHierarchy);
        Assert.True(r.Character.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Every_pool_id_the_stations_and_tables_use_is_a_pool()
    {
        using var r = new RealRestaurant(stage: 1);
        var pools = PoolManager.Instance!;
        var ids = new List<string> { FoodTable.WaitWashedPlate, Washer.WaitWashedPlate, CashRegister.MoneyPool };
        // Customer pools are numbered from 1, so the ids run from Customer1 up to and including
        // CustomerTemplateCount.
        for (int n = 1; n <= GameManager.CustomerTemplateCount; n++) ids.Add(GameManager.Customer + n);
        var goods = GoodsConfig.Instance;
        foreach (var module in r.Manager.AllModule)
            foreach (var row in ResourcePointDataConfig.Instance.All.Where(row => row.ModuleID == module.ModuleID))
            {
                // An empty NameTag or a FoodID of 0 means the row names no pool, so neither is
                // looked up.
                if (row.NameTag.Length > 0) ids.Add(row.NameTag);
                if (row.FoodID != 0) ids.Add(goods.GetConfigByID(row.FoodID)!.FoodName);
                ids.AddRange(row.RowMaterial.Select(item => goods.GetConfigByID(item.FoodsData.IntID)!.FoodName));
            }
        // Foods customers order are added as well, since a stage could ask for one that no station
        // row mentions.
        foreach (var stage in UnlockDataConfig.Instance.All)
            ids.AddRange(stage.CustomerNeedIDs.Select(id => goods.GetConfigByID(id)!.FoodName));
        Assert.All(ids.Distinct(), id => Assert.True(pools.HasPool(id), $"no pool [{id}]"));

        // What a pool hands out is what the station expects of it.
        var cola = pools.CreateObject("Cola")!;
        Assert.NotNull(cola.GetComponent<Food>());
        // Each object goes back under the id it was taken from.
        pools.FreeObject("Cola", cola);
        var guest = pools.CreateObject("Customer7")!;
        Assert.NotNull(guest.GetComponent<Customer>());
        Assert.NotNull(guest.GetComponent<NavMeshAgent>());
        pools.FreeObject("Customer7", guest);
    }

    [Fact]
    public void The_ten_customers_look_different()
    {
        var looks = CustomerTemplates.Looks;
        Assert.Equal(GameManager.CustomerTemplateCount, looks.Length);
        var keys = looks.Select(l => (l.Shirt, l.Hair, l.HairStyle, l.Hat, l.Size)).ToList();
        Assert.Equal(keys.Count, keys.Distinct().Count());
        // Stricter than the check on whole looks: no two customers may share a shirt, even if hair
        // or hat differs.
        Assert.Equal(looks.Length, looks.Select(l => l.Shirt).Distinct().Count());
    }

    [Fact]
    public void With_every_station_shown_customers_can_reach_every_place_they_walk_to()
    {
        // Storing every row shows all the stations, which leaves the least free floor and so the
        // hardest case for paths.
        using var r = new RealRestaurant(stage: 3, beforeLoad: _ =>
            PlayerDataStorage.SetUnlockedResourceIDs(ResourcePointDataConfig.Instance.All.Select(row => row.InitID).ToList()));
        r.Step(2);
        var nav = Runtime.Current.Navigation;
        var spawn = r.Manager._bornPoint[0].Position;
        var places = new List<(string, System.Numerics.Vector3)> { ("spawn point", spawn), ("checkout point", r.Manager.CashRegister!.CheckoutPoint!.Position) };
        places.AddRange(r.Manager.TakeFoodTanks.Select(c => ("wait point of " + c.Name, c.WaitPoint!.Position)));
        places.AddRange(r.Manager.FoodTables.SelectMany(t => t.Chairs.Select(c => (c.Name + " of " + t.Name, c.Transform.Position))));
        places.AddRange(LiningUpPoints.Instance!._linePoints.Select((p, i) => ("line point " + i, p.Position)));
        var corners = new List<System.Numerics.Vector3>();
        foreach (var (name, at) in places)
        {
            // Checked before the path, so a point covered by a station is reported by name.
            Assert.True(nav.IsWalkable(at), name + " stands in a station");
            Assert.Equal(NavPathStatus.Complete, nav.CalculatePath(spawn, at, corners));
            // A complete status is not taken as enough: the last corner must lie within 5 cm of
            // the place. The height is dropped because the path is compared on the floor.
            Assert.True(System.Numerics.Vector3.Distance(corners[^1], new System.Numerics.Vector3(at.X, 0, at.Z)) < 0.05f, name + " is not reached");
        }
    }

    [Fact]
    public void Showing_a_station_rebakes_the_walkable_grid_around_it()
    {
        using var r = new RealRestaurant(stage: 2, unlocked: new[] { 1, 100, 200 });
        var nav = r.Refs.Navigation!;
        int bakes = nav.BakeCount;
        // Table 203 is not in the unlock list, so it starts hidden and the floor under it is still
        // walkable.
        var table = r.Station<FoodTable>(203);
        Assert.True(Runtime.Current.Navigation.IsWalkable(table.Transform.Position));
        table.SceneObject.SetActive(true);
        r.Step(1);
        // Showing one station must cost exactly one bake, done by the end of the next frame. The
        // count was taken after loading, so earlier bakes do not matter.
        Assert.Equal(bakes + 1, nav.BakeCount);
        Assert.False(Runtime.Current.Navigation.IsWalkable(table.Transform.Position));
    }

    private static string ShippedLayout => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Scenes", "Restaurant.json"));
}

internal static class ManagerExtensions
{
    /// <summary>
    /// The manager argument only gives the call its form; the count comes from the LiningUpPoints
    /// instance, which must exist, so the scene has to be loaded first.
    /// </summary>
    public static int LiningUpPointsCount(this GameManager _) => LiningUpPoints.Instance!._linePoints.Count;
}
