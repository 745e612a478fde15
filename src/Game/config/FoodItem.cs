namespace Zephyrine.Game.Config;

/// <summary>
/// A food with a quantity: an entry of a machine's recipe, or one kind of food in a customer's order.
/// In the design tables a recipe entry names its food by catalogue id (<c>{"FoodID": 7, "Number": 1}</c>);
/// the id is resolved against the food catalogue when the table loads.
/// </summary>
public sealed class FoodItem
{
    /// <summary>The catalogue record of the food.</summary>
    public GoodsData FoodsData = new();

    /// <summary>How many: consumed per product in a recipe, wanted in an order.</summary>
    public int Number;

    /// <summary>In an order: the module id of the take-food counter that serves the food.</summary>
    public int ModuleID;

    public override string ToString() => $"{FoodsData.IntID}x{Number}";
}
