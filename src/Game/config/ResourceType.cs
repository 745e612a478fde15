namespace Zephyrine.Game.Config;

/// <summary>The kinds of work station; the <c>Type</c> column of the station table holds these values.</summary>
public enum ResourceType
{
    Null = 0,
    /// <summary>A raw-material machine: makes its item from nothing on a timer.</summary>
    RowMatProductPoint = 1,
    /// <summary>A take-food counter: serves one food to waiting customers.</summary>
    TakeFoodPoint = 2,
    /// <summary>A food machine: cooks its food from a recipe of raw materials.</summary>
    FoodProductPoint = 3,
    Table = 4,
    Washer = 5,
    /// <summary>A carrier: the player's character or a hired staff member.</summary>
    Waiter = 6,
    /// <summary>No station of this kind is set up by the restaurant.</summary>
    Cashier = 7,
}
