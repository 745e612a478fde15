namespace Zephyrine.Game.Restaurant;

/// <summary>A customer's animation state.</summary>
public enum CustomerType
{
    Null = 0,
    Idle = 1,
    Walk = 2,
    Eating = 3,
}

/// <summary>Where a customer is heading.</summary>
public enum CustomerDestinationType
{
    Null = 0,
    /// <summary>A take-food counter.</summary>
    TakeFoodTank = 1,
    /// <summary>The table line.</summary>
    LineUp = 2,
    /// <summary>A seat at a table.</summary>
    EatPoint = 3,
    CashRegister = 4,
    /// <summary>Home: where the customer appeared.</summary>
    BornPoint = 5,
}

/// <summary>The destination record of one visit.</summary>
public sealed class CustomerState
{
    private CustomerDestinationType _current;

    /// <summary>The destination before the last assignment.</summary>
    public CustomerDestinationType OldDestinationType { get; private set; }

    /// <summary>The current destination; assigning it first copies the old value, also when it does not change.</summary>
    public CustomerDestinationType CurrentDestinationType
    {
        get => _current;
        set
        {
            OldDestinationType = _current;
            _current = value;
        }
    }
}
