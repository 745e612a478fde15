/*
 * Fills the engine's template registry with factories that build restaurant objects on request.
 * Register has to run before anything asks for one of these names. It only stores the factories;
 * the station and carrier ones share a single SlotLayouts, so a change to that object would reach
 * later builds.
 */
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;

namespace Zephyrine.Game.Scenery.Templates;

/// <summary>
/// The restaurant's templates registered by name, so any part of the game can build one: every
/// item, the dirty plate, the coin, the ten customers, the stations, the carriers and the unlock pad.
/// </summary>
public static class RestaurantTemplates
{
    public static void Register()
    {
        var slots = new SlotLayouts();
        foreach (var food in ItemTemplates.KnownFoods)
        {
            string name = food;
            Resources.RegisterTemplate(name, () => ItemTemplates.BuildItem(name));
        }
        Resources.RegisterTemplate(FoodTable.WaitWashedPlate, ItemTemplates.BuildPlate);
        Resources.RegisterTemplate(CashRegister.MoneyPool, ItemTemplates.BuildCoin);
        for (int n = 1; n <= GameManager.CustomerTemplateCount; n++)
        {
            // A for loop has one variable for all its passes, so capturing n directly would make
            // every customer factory see the final value, CustomerTemplateCount + 1. The id is
            // computed at once and needs no copy.
            int look = n;
            Resources.RegisterTemplate(CustomerTemplates.Id(n), () => CustomerTemplates.Build(look));
        }
        foreach (var machine in StationTemplates.MachineTemplates)
        {
            string name = machine;
            // The name serves as both the model choice and the object's name. Builders return
            // their component, so SceneObject is taken to give the registry the whole object.
            Resources.RegisterTemplate(name, () => StationTemplates.BuildMachine(name, name, 0, slots, 8, 8).SceneObject);
        }
        Resources.RegisterTemplate("Counter", () => StationTemplates.BuildCounter("Counter", 0, "", slots, 12).SceneObject);
        Resources.RegisterTemplate("Table", () => StationTemplates.BuildTable("Table", 0, StationTemplates.DefaultChairs(4), slots, 0).SceneObject);
        Resources.RegisterTemplate("Washer", () => StationTemplates.BuildWasher("Washer", 0, slots, 10).SceneObject);
        // The lambda is needed because a method with an optional parameter does not convert
        // directly to a factory without parameters.
        Resources.RegisterTemplate("TrashCan", () => StationTemplates.BuildTrashCan());
        Resources.RegisterTemplate("CashRegister", () => StationTemplates.BuildCashRegister(new RegisterLayout(), slots).SceneObject);
        Resources.RegisterTemplate("SafeBox", () => StationTemplates.BuildSafeBox().SceneObject);
        Resources.RegisterTemplate(CarrierTemplates.PlayerName, () => CarrierTemplates.Build(CarrierTemplates.PlayerName, true, 0, slots, 10, Waiter.MaxPlateNumber).SceneObject);
        Resources.RegisterTemplate("Staff", () => CarrierTemplates.Build("Staff", false, 0, slots, 10, Waiter.MaxPlateNumber).SceneObject);
        Resources.RegisterTemplate(PadTemplates.Name, () => PadTemplates.Build());
    }
}
