using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Restaurant;

/// <summary>
/// The line of customers who have all their food but found no free table. The customer at queue
/// index i stands on line point i; the line moves up as tables free.
/// </summary>
public sealed class LiningUpPoints : ComponentSingleton<LiningUpPoints>
{

    private readonly Queue<Customer> _customers = new();
    private bool _warnedPoints;

    internal List<Transform> _linePoints = new();

    public int Count => _customers.Count;

    /// <summary>The queue in order, head first.</summary>
    public Queue<Customer>.Enumerator GetEnumerator() => _customers.GetEnumerator();

    public bool Contains(Customer customer) => _customers.Contains(customer);

    /// <summary>Makes room for <paramref name="count"/> waiting customers.</summary>
    public void Reserve(int count) => _customers.EnsureCapacity(count);

    /// <summary>Queues a customer and returns the line point it should walk to.</summary>
    public Vector3 AddLineUp(Customer customer)
    {
        _customers.Enqueue(customer);
        if (customer.CustomerState != null) customer.CustomerState.CurrentDestinationType = CustomerDestinationType.LineUp;
        if (GameManager.Current?.IsHaveFullPlateTable() == true) customer.Say(BubbleLine.CleanTable);
        return LinePoint(_customers.Count - 1);
    }

    /// <summary>Seats the head of the line at the first free table, if there is one, and moves the line up.</summary>
    public void RemoveLine(int plateNumber)
    {
        if (_customers.Count == 0) return;
        var table = GameManager.Current?.GetFreeTable();
        if (table == null) return;
        var customer = _customers.Dequeue();
        customer.FoodTable = table;
        var seat = table.AddCustomer(customer);
        if (customer.CustomerState != null) customer.CustomerState.CurrentDestinationType = CustomerDestinationType.EatPoint;
        customer.FindTarget(seat);
        int i = 0;
        foreach (var waiting in _customers) waiting.FindTarget(LinePoint(i++));
    }

    private Vector3 LinePoint(int index)
    {
        if (index < _linePoints.Count) return _linePoints[index].Position;
        if (!_warnedPoints)
        {
            _warnedPoints = true;
            LDebug.LogError("LiningUpPoints", "The table line has " + _linePoints.Count + " points but " + (index + 1) + " customers wait; the last point is shared.");
        }
        return _linePoints.Count > 0 ? _linePoints[^1].Position : Transform.Position;
    }
}
