using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Pools;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Restaurant;

/// <summary>
/// A table. It seats at most two customers at a time; each customer who finishes leaves a dirty
/// plate, and at its plate limit the table takes nobody until a carrier clears it.
/// </summary>
public sealed class FoodTable : Module
{
    /// <summary>Pool id of the dirty-plate object.</summary>
    public const string WaitWashedPlate = "WaitWashedPlate";

    /// <summary>Dirty plates at which the table stops taking customers.</summary>
    public int MaxWaitWashedPlateNumber = 8;

    private int _customerNumber;
    private readonly Stack<Transform> _waitWashedPlate = new();

    internal List<Chair> _chair = new();
    internal List<Transform> _waitWashedPlateNode = new();

    public override void OnInit(int moduleID, ResourceType type)
    {
        base.OnInit(moduleID, type);
        RestaurantUI.ReserveSlots(_waitWashedPlateNode);
        _waitWashedPlate.EnsureCapacity(MaxWaitWashedPlateNumber);
    }

    /// <summary>Customers now seated.</summary>
    public int CustomerNumber => _customerNumber;

    public IReadOnlyList<Chair> Chairs => _chair;

    /// <summary>At most one customer seated and below the plate limit: a table seats at most two at a time.</summary>
    public bool IsHaveFreeChair() => _customerNumber <= 1 && ProductNumber < MaxWaitWashedPlateNumber;

    /// <summary>The table is full of plates.</summary>
    public override bool IsIdle() => ProductNumber >= MaxWaitWashedPlateNumber;

    /// <summary>Seats the customer on the first empty chair and returns the chair's position (zero when none is empty).</summary>
    public Vector3 AddCustomer(Customer customer)
    {
        for (int i = 0; i < _chair.Count; i++)
        {
            var chair = _chair[i];
            if (chair.EatCustomer != null) continue;
            chair.EatCustomer = customer;
            _customerNumber++;
            return chair.Transform.Position;
        }
        return Vector3.Zero;
    }

    /// <summary>The customer leaves: a dirty plate is put down and the customer's chair is freed.</summary>
    public void RemoveCustomer(Customer customer)
    {
        PutDownPlate();
        for (int i = 0; i < _chair.Count; i++)
        {
            var chair = _chair[i];
            if (chair.EatCustomer != customer) continue;
            chair.EatCustomer = null;
            _customerNumber--;
        }
    }

    /// <summary>Hands the top plate to a carrier, which re-parents it; null when there is none.</summary>
    public Transform? TakePlate()
    {
        if (_waitWashedPlate.Count == 0) return null;
        ProductNumber--;
        return _waitWashedPlate.Pop();
    }

    private void PutDownPlate()
    {
        var plate = PoolManager.Instance?.CreateObject(WaitWashedPlate);
        if (plate == null)
        {
            LDebug.LogError("FoodTable", "No dirty plate could be taken from pool [" + WaitWashedPlate + "].");
            return;
        }
        ProductNumber++;
        var t = plate.Transform;
        t.DOKill();
        t.SetParent(PlateNode(ProductNumber), false);
        t.ResetLocal();
        _waitWashedPlate.Push(t);
    }

    private Transform PlateNode(int index)
    {
        if (index < _waitWashedPlateNode.Count) return _waitWashedPlateNode[index];
        return _waitWashedPlateNode.Count > 0 ? _waitWashedPlateNode[^1] : Transform;
    }

    /// <summary>A carrier walking away (usually with plates) lets the table line seat up to two customers.</summary>
    protected override void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.Tag != Waiter.WaiterTag) return;
        var line = LiningUpPoints.Instance;
        if (line == null) return;
        line.RemoveLine(ProductNumber);
        line.RemoveLine(ProductNumber);
    }
}

/// <summary>A seat at a table.</summary>
public sealed class Chair : Component
{
    /// <summary>The customer seated here, or none.</summary>
    public Customer? EatCustomer;

    /// <summary>Which way a seated customer faces.</summary>
    public Vector3 Directory;
}

/// <summary>A place to eat marked in the scene.</summary>
public sealed class EatPoint : Component
{
    public Customer? EatCustomer;
    public Vector3 Directory;
}

/// <summary>Marks the trash can, whose trigger carries the tag "TrashCan"; carriers throw food into it.</summary>
public sealed class TrashCan : Component
{
}
