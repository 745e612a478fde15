using System.Globalization;
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Config;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Persistence;
using Zephyrine.Game.Shell.Pools;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Restaurant;

/// <summary>
/// A machine. A raw-material machine makes its item from nothing on a timer; a food machine makes
/// its food on a timer while every ingredient of its recipe is held in the needed quantity. Both put
/// finished items on an output stack from which carriers take them.
/// </summary>
public sealed class FoodProductPoint : Module
{
    /// <summary>A machine refuses a kind of raw material it already holds more than this many of.</summary>
    public const int MaxRawMaterialOfKind = 3;

    /// <summary>A machine reports itself full when it shows more raw materials than this.</summary>
    public const int MaxShownRawMaterials = 3;

    private ResourcePointData? _productPointData;
    private float _timer;
    private bool _isIngredientsSufficient;
    private readonly Stack<Food> _foods = new();
    private readonly List<Food> _rawMaterial = new();
    private float _productSpeed = 1f;
    private bool _warnedPool;

    /// <summary>Raw materials held, counted per kind; its keys are exactly the recipe's kinds.</summary>
    public Dictionary<int, int> RawMaterials { get; set; } = new();

    /// <summary>The recipe: the quantity of each kind consumed per product; empty for a raw-material machine.</summary>
    public Dictionary<int, int> NeedRawMaterials = new();

    // Scene parts.
    internal Transform? _modelNode;
    internal RectTransform? _uiNode;
    internal Image? _progress;
    internal Text? _text;
    internal Vector2 _uiPos;
    internal Animator? _animator;
    internal List<Transform> _foodNode = new();
    internal List<Transform> _rawMaterialNode = new();

    public bool IsNeedRawMaterials => NeedRawMaterials.Count > 0;

    /// <summary>Seconds of progress on the current product.</summary>
    public float ProductionTimer => _timer;

    /// <summary>Seconds to make one product.</summary>
    public float ProductSpeed => _productSpeed;

    /// <summary>Raw-material objects shown on the machine.</summary>
    public int ShownRawMaterialCount => _rawMaterial.Count;

    public bool IsIngredientsSufficient => _isIngredientsSufficient;

    public override void OnInit(int moduleID, ResourceType type)
    {
        ResourceType = type;
        RestaurantUI.ReserveSlots(_foodNode);
        RestaurantUI.ReserveSlots(_rawMaterialNode);
        LevelData = new PersistenceData<int>(string.Format(CultureInfo.InvariantCulture, "FoodProductPoint{0}{1}", SceneObject.Name, ModuleID), 1, StoredCounters.AtLeastOne);
        var config = ResourcePointDataConfig.Instance;
        _productPointData = config.GetResourcePointDataByModuleID(moduleID, LevelData.Value);
        if (_productPointData == null)
        {
            LDebug.LogError("FoodProductPoint", "Machine '" + Name + "' has no station row for module id " + moduleID + " at level " + LevelData.Value + "; it makes nothing.");
            NeedRawMaterials = new Dictionary<int, int>();
            RawMaterials = new Dictionary<int, int>();
            return;
        }
        SetSpeed(_productPointData.ProductSpeed, _productPointData.InitID);
        FoodID = _productPointData.FoodID;
        MaxFoodPutNumber = _productPointData.MaxStorageVolume;
        ReserveStorage();
        NeedRawMaterials = config.GetRawMaterials(_productPointData.InitID);
        RawMaterials = new Dictionary<int, int>(NeedRawMaterials.Count);
        foreach (var kind in NeedRawMaterials.Keys) RawMaterials[kind] = 0;
        _rawMaterial.EnsureCapacity(NeedRawMaterials.Count * (MaxRawMaterialOfKind + 1));
        _isIngredientsSufficient = IsSufficient();
    }

    public override void SetLevelUpData(int resourceID)
    {
        var record = ResourcePointDataConfig.Instance.GetConfigByID(resourceID);
        if (record == null) return;
        MaxFoodPutNumber = record.MaxStorageVolume;
        ReserveStorage();
        SetSpeed(record.ProductSpeed, resourceID);
    }

    /// <summary>Room for a full output stack, and its count texts, made before play; the pill shows the count from now on.</summary>
    private void ReserveStorage()
    {
        _foods.EnsureCapacity(MaxFoodPutNumber);
        RestaurantUI.PrepareCounts(MaxFoodPutNumber);
        ShowCount();
    }

    private void ShowCount()
    {
        if (_text != null) _text.Value = RestaurantUI.Count(ProductNumber, MaxFoodPutNumber);
    }

    public override bool IsIdle() => IsNeedRawMaterials ? !_isIngredientsSufficient : ProductNumber <= 0;

    public override bool IsFull() => _rawMaterial.Count > MaxShownRawMaterials;

    /// <summary>Hands the most recently made item to the caller, or null when the output is empty.</summary>
    public Food? TakeFood()
    {
        if (ProductNumber <= 0 || _foods.Count == 0) return null;
        ProductNumber--;
        ShowCount();
        return _foods.Pop();
    }

    /// <summary>Offers one raw material; on true the machine owns it.</summary>
    public bool AddRawMaterials(Food food)
    {
        if (!RawMaterials.TryGetValue(food.ID, out int held) || held > MaxRawMaterialOfKind) return false;
        _timer = 0f;
        RawMaterials[food.ID] = held + 1;
        RowFoodNumber++;
        _rawMaterial.Add(food);

        var t = food.Transform;
        for (int i = 0; i < _rawMaterialNode.Count; i++)
        {
            var slot = _rawMaterialNode[i];
            if (slot.ChildCount != 0) continue;
            t.SetParent(slot, true);
            t.LocalRotation = Quaternion.Identity;
            break;
        }
        t.DOKill();
        t.DOLocalJump(Vector3.Zero, 2f, 1, 0.5f).SetEase(Ease.Linear);

        RefreshSufficiency();
        return true;
    }

    protected override void Update()
    {
        if (!IsNeedRawMaterials || _isIngredientsSufficient) AdvanceProduction();
        if (_uiNode != null && _modelNode != null) RestaurantUI.Follow(_uiNode, _modelNode.Position, _uiPos);
    }

    private void AdvanceProduction()
    {
        if (ProductNumber >= MaxFoodPutNumber) return;
        _timer += Time.DeltaTime;
        if (_progress != null) _progress.FillAmount = _timer / _productSpeed;
        if (_timer < _productSpeed) return;

        var data = _productPointData;
        if (data == null) return;
        var obj = PoolManager.Instance?.CreateObject(data.NameTag);
        var food = obj?.GetComponent<Food>();
        if (obj == null || food == null)
        {
            if (!_warnedPool)
            {
                _warnedPool = true;
                LDebug.LogError("FoodProductPoint", "Machine '" + Name + "' cannot take an item from pool [" + data.NameTag + "].");
            }
            if (obj != null) PoolManager.Instance?.FreeObject(data.NameTag, obj);
            _timer = 0f;
            return;
        }

        var t = obj.Transform;
        t.DOKill();
        t.SetParent(OutputSlot(_foods.Count), false);
        t.ResetLocal();
        food.Init(FoodID);
        _foods.Push(food);

        ProductNumber++;
        RowFoodNumber--;
        ShowCount();
        if (IsNeedRawMaterials) ConsumeIngredients();
        _timer = 0f;
    }

    private Transform OutputSlot(int index)
    {
        if (index < _foodNode.Count) return _foodNode[index];
        return _foodNode.Count > 0 ? _foodNode[^1] : Transform;
    }

    /// <summary>
    /// Takes one product's worth of every recipe kind: the counts drop by the recipe quantity and
    /// exactly that many shown objects of the kind leave the display, oldest first, so what is
    /// shown always matches what is held.
    /// </summary>
    private void ConsumeIngredients()
    {
        var pools = PoolManager.Instance;
        foreach (var need in NeedRawMaterials)
        {
            RawMaterials.TryGetValue(need.Key, out int held);
            RawMaterials[need.Key] = held - need.Value;
            int toRemove = need.Value;
            for (int i = 0; i < _rawMaterial.Count && toRemove > 0;)
            {
                var item = _rawMaterial[i];
                if (item.ID != need.Key)
                {
                    i++;
                    continue;
                }
                _rawMaterial.RemoveAt(i);
                toRemove--;
                item.Transform.DOKill();
                pools?.FreeObject(item.PoolId, item.SceneObject);
            }
        }
        RefreshSufficiency();
    }

    private void RefreshSufficiency()
    {
        _isIngredientsSufficient = IsSufficient();
        if (_animator != null) _animator.SetTrigger(_isIngredientsSufficient ? "Production" : "Idle");
    }

    private bool IsSufficient()
    {
        if (RawMaterials.Count < NeedRawMaterials.Count) return false;
        foreach (var need in NeedRawMaterials)
        {
            if (!RawMaterials.TryGetValue(need.Key, out int held) || held < need.Value) return false;
        }
        return true;
    }

    private void SetSpeed(float seconds, int rowId)
    {
        if (seconds > 0)
        {
            _productSpeed = seconds;
            return;
        }
        LDebug.LogError("FoodProductPoint", "Station row " + rowId + " of machine '" + Name + "' has no positive ProductSpeed; 1 s is used.");
        _productSpeed = 1f;
    }
}
