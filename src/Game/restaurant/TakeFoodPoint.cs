using System.Globalization;
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Restaurant;

/// <summary>
/// A take-food counter: holds a stack of one kind of food that carriers bring, and serves the
/// customers waiting at it, first come first served, one customer per call.
/// </summary>
public sealed class TakeFoodPoint : Module
{
    /// <summary>Food on the counter; the last one placed is the first one handed out.</summary>
    public readonly Stack<Food> Foods = new();

    /// <summary>Where customers stand to wait for this counter.</summary>
    public Transform? WaitPoint;

    private readonly List<Customer> _waitingCustomers = new();

    // Scene parts.
    internal string _foodName = "";
    internal List<Transform> _foodNode = new();

    /// <summary>Customers waiting here, in arrival order.</summary>
    public IReadOnlyList<Customer> WaitingCustomers => _waitingCustomers;

    public bool IsCanPushFood => ProductNumber < MaxFoodPutNumber;

    public override bool IsIdle() => ProductNumber < MaxFoodPutNumber;

    public override bool IsFull() => ProductNumber >= MaxFoodPutNumber;

    public override void OnInit(int moduleID, ResourceType type)
    {
        RestaurantUI.ReserveSlots(_foodNode);
        LevelData = new PersistenceData<int>(string.Format(CultureInfo.InvariantCulture, "FoodProductPoint{0}{1}", SceneObject.Name, ModuleID), 1, StoredCounters.AtLeastOne);
        var record = ResourcePointDataConfig.Instance.GetResourcePointDataByModuleID(moduleID, LevelData.Value);
        if (record == null)
        {
            LDebug.LogError("TakeFoodPoint", "Counter '" + Name + "' has no station row for module id " + moduleID + " at level " + LevelData.Value + ".");
            ResourceType = type;
            return;
        }
        ResourceType = (ResourceType)record.Type;
        MaxFoodPutNumber = record.MaxStorageVolume;
        FoodID = record.FoodID;
        ReserveStorage();
    }

    public override void SetLevelUpData(int resourceID)
    {
        var record = ResourcePointDataConfig.Instance.GetConfigByID(resourceID);
        if (record == null) return;
        MaxFoodPutNumber = record.MaxStorageVolume;
        FoodID = record.FoodID;
        ReserveStorage();
    }

    private void ReserveStorage() => Foods.EnsureCapacity(MaxFoodPutNumber);

    /// <summary>A carrier hands over one food of this counter's kind while the counter has room.</summary>
    public void SetFoodPos(Food food)
    {
        var t = food.Transform;
        for (int i = 0; i < _foodNode.Count; i++)
        {
            var node = _foodNode[i];
            if (node.ChildCount != 0) continue;
            t.SetParent(node, true);
            t.LocalRotation = Quaternion.Identity;
        }
        t.DOKill();
        t.DOLocalJump(Vector3.Zero, 2f, 1, 0.5f).SetEase(Ease.Linear);
        ProductNumber++;
        Foods.Push(food);
        TakeFood();
    }

    /// <summary>Makes room for <paramref name="count"/> waiting customers.</summary>
    public void ReserveWaiting(int count) => _waitingCustomers.EnsureCapacity(count);

    public void AddWaitingCustomer(Customer customer)
    {
        _waitingCustomers.Add(customer);
        TakeFood();
    }

    public void RemoveWaitingCustomer(Customer customer, bool isSucceed)
    {
        _waitingCustomers.Remove(customer);
        customer.GetFoodSucceed(isSucceed);
    }

    /// <summary>Serves the head of the waiting list as much as the counter holds.</summary>
    private void TakeFood()
    {
        if (_waitingCustomers.Count == 0) return;
        var customer = _waitingCustomers[0];
        var item = customer.CurrentNeedFood;
        if (item == null || Foods.Count == 0) return;

        int missing = item.Number - customer.HaveFoodNumber;
        if (missing > 0)
        {
            int n = Math.Min(missing, Foods.Count);
            string foodName = FoodPoolId;
            for (int i = 0; i < n; i++) customer.AddFood(Foods.Pop(), foodName);
            customer.HaveFoodNumber += n;
            ProductNumber -= n;
        }
        if (customer.HaveFoodNumber == item.Number) RemoveWaitingCustomer(customer, true);
    }

    /// <summary>The pool id of this counter's food: set in the scene, else the catalogue name of its food.</summary>
    private string FoodPoolId
    {
        get
        {
            if (_foodName.Length == 0 && GoodsConfig.Instance.TryGetConfigByID(FoodID, out var data)) _foodName = data.FoodName;
            return _foodName;
        }
    }
}
