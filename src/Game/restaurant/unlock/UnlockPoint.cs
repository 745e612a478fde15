using System.Globalization;
using System.Numerics;
using Vexa.Localizetion;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Config;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Persistence;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Restaurant.Unlock;

public enum UnlockPointType
{
    Resource = 0,
    Level = 1,
}

/// <summary>
/// An unlock pad on the floor. The unlock controller sets it up for one item of the stage: a
/// station row (a new station or a station's next level) or a staff level. The player pays money
/// into it one unit at a time, or watches an advertisement on an advertisement pad; when the price
/// is reached the item unlocks. The paid-in amount is kept per pad key, so a half-paid pad resumes
/// after a restart. Its label shows the price still to pay and fills as money flows in.
/// </summary>
public sealed class UnlockPoint : Component
{
    public const string UnlockText = "Unlock";
    public const string LevelUpText = "LevelUp";
    public const string UnsetTag = "(unset tag)";

    /// <summary>The food catalogue entry whose icon the staff-level pads show.</summary>
    public const int StaffBadgeFoodID = 14;

    /// <summary>Screen units between the pad and its label.</summary>
    public const float LabelHeight = 150f;

    public const float PulseTime = 0.5f;

    /// <summary>The marker breathes between its full width and this fraction of it.</summary>
    public const float PulseWidth = 0.8f;

    private static Func<string, string> _getTextByTag = DefaultText;

    public UnlockPointWay UnlockPointWay;
    public int Price;
    internal UnlockPointType _unlockPointType;
    internal string _unlockTip = "";
    internal int _levelID;
    internal int _resourceID;
    internal UnlockController? _unlockController;
    internal Module? _module;
    internal ResourcePointData? _resourcePointData;
    private PersistenceData<int>? _unlockMoneyNumber;
    private Tween _pulse;
    private readonly Action _openGuideTip;

    // Scene parts.
    internal RectTransform? _ui;
    internal Text? _moneyText;
    internal Text? _tipText;
    internal Image? _icon;
    internal SceneObject? _upTip;
    internal SceneObject? _adIcon;
    internal SceneObject? _moneyIcon;
    internal Transform? _tipNode;

    /// <summary>The label's ring that fills with the money paid in, and the pad's floor fill.</summary>
    internal Image? _fill;
    internal Transform? _floorFill;
    internal Vector3 _floorFillScale = Vector3.One;

    /// <summary>World-space stand-ins for the screen label's texts (pads drawn as world labels).</summary>
    internal WorldLabel? _priceLabel;
    internal WorldLabel? _tipLabel;

    /// <summary>The name of the station the pad opens ("Cola machine"), over the price.</summary>
    internal WorldLabel? _nameLabel;

    private string _priceText = "";
    private string _tipTextValue = UnlockText;
    private string _iconName = "";
    private string _nameTag = "";
    private string _nameArg = "";

    public UnlockPoint() => _openGuideTip = OpenGuideTip;

    /// <summary>
    /// Looks up the text of a tip key (the staff-level pads show their tip localized): the current
    /// language's text, "(unset tag)" for a key the tables lack. Tests may put another lookup in.
    /// </summary>
    public static Func<string, string> GetTextByTag
    {
        get => _getTextByTag;
        set
        {
            _getTextByTag = value ?? DefaultText;
            Runtime.RegisterStaticReset(static () => _getTextByTag = DefaultText);
        }
    }

    public UnlockPointType UnlockPointType => _unlockPointType;
    public int LevelID => _levelID;
    public int ResourceID => _resourceID;
    public Module? Module => _module;
    public ResourcePointData? ResourcePointData => _resourcePointData;

    /// <summary>The tip shown when the pad is focused, or empty.</summary>
    public string UnlockTip => _unlockTip;

    /// <summary>The pad's position marker, which carries its trigger.</summary>
    public Transform? TipNode => _tipNode;

    public RectTransform? Label => _ui;

    /// <summary>The text of the price still to pay.</summary>
    public string PriceText => _priceText;

    /// <summary>"Unlock" or "LevelUp".</summary>
    public string TipText => _tipTextValue;

    /// <summary>What paying for the pad gives, in the current language ("Unlock" or "Level up"): the video ring's words.</summary>
    public string RewardText => LocalizationManager.Instance.GetTextByTag(_tipTextValue == LevelUpText ? LocalizationConst.PAD_LEVEL_UP : LocalizationConst.PAD_UNLOCK);

    /// <summary>The catalogue icon name the pad shows, or empty while it keeps the one it was made with.</summary>
    public string IconName => _iconName;

    /// <summary>The text key of the station's name ("pad_name_machine"), and the key filled into it (a food's name key), or empty.</summary>
    public string StationNameTag => _nameTag;
    public string StationNameArg => _nameArg;

    /// <summary>The kind of station the pad opens; staff-level pads say <see cref="ResourceType.Null"/>.</summary>
    public ResourceType StationKind => _unlockPointType == UnlockPointType.Resource && _resourcePointData != null ? (ResourceType)_resourcePointData.Type : ResourceType.Null;

    public bool IsUpTipShown => _upTip != null && _upTip.ActiveSelf;
    public bool IsAdIconShown => _adIcon != null && _adIcon.ActiveSelf;
    public bool IsMoneyIconShown => _moneyIcon != null && _moneyIcon.ActiveSelf;
    public Sprite? IconSprite => _icon?.Sprite;

    /// <summary>The store key of the paid-in amount, or empty before the pad is set up.</summary>
    public string MoneyKey => _unlockMoneyNumber?.Key ?? "";

    /// <summary>Money paid in so far; writing it refreshes the price text and the fill.</summary>
    public int UnlockPointMoney
    {
        get => _unlockMoneyNumber?.Value ?? 0;
        set
        {
            if (_unlockMoneyNumber == null) return;
            _unlockMoneyNumber.Value = value;
            RefreshPrice();
        }
    }

    public int RemainingPrice => Price - UnlockPointMoney;

    private static string DefaultText(string tag) => LocalizationManager.Instance.GetTextByTag(tag);

    /// <summary>
    /// The pulse breathes the marker to 0.8 of its width and keeps its height: a flat marker of
    /// scale (1, 0.1, 1) pulses towards (0.8, 0.1, 0.8).
    /// </summary>
    protected override void OnEnable()
    {
        if (_tipNode == null || _pulse.IsActive) return;
        var rest = _tipNode.LocalScale;
        _pulse = _tipNode.DOScale(new Vector3(rest.X * PulseWidth, rest.Y, rest.Z * PulseWidth), PulseTime).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void Update()
    {
        if (_ui != null && _tipNode != null) RestaurantUI.Follow(_ui, _tipNode.Position, new Vector2(0f, LabelHeight));
    }

    protected override void OnDisable() => _unlockTip = "";

    protected override void OnDestroy() => _pulse.Kill();

    /// <summary>Sets the pad up for the station row <paramref name="id"/> of <paramref name="module"/>, and shows it.</summary>
    public void OnInit(int id, Module module, UnlockController unlockController)
    {
        _unlockController = unlockController;
        _resourceID = id;
        _unlockPointType = UnlockPointType.Resource;
        var record = ResourcePointDataConfig.Instance.GetConfigByID(id);
        _resourcePointData = record;
        if (record == null)
        {
            LDebug.LogError("UnlockPoint", "Pad '" + Name + "' was given station row " + id + ", which the station table does not have; it stays hidden.");
            SceneObject.SetActive(false);
            return;
        }

        UnlockPointWay = (UnlockPointWay)record.UnlockPointWay;
        ShowWayIcon();
        _unlockMoneyNumber = new PersistenceData<int>(string.Format(CultureInfo.InvariantCulture, "{0}{1}", module.SceneObject.Name, id), 0, StoredCounters.NotNegative);
        if (_tipNode != null) _tipNode.Position = (module.UnlockPoint ?? module.Transform).Position;
        if (record.FoodID != 0) ShowFoodIcon(record.FoodID);
        ShowStationName(record);

        bool levelUp = unlockController.DetectResourceIsUnlockByModuleID(module.ModuleID);
        SetTipText(levelUp ? LevelUpText : UnlockText);
        RestaurantUI.SetActive(_upTip, levelUp);

        _unlockTip = record.TipTag ?? "";
        Price = record.UnlockPrice;
        if (record.IsFocus) unlockController.GuideUnlockPoints.Enqueue(this);

        _module = module;
        RefreshPrice();
        Show();
    }

    /// <summary>Sets the pad up for the staff level <paramref name="levelID"/>, standing at <paramref name="pos"/>, and shows it.</summary>
    public void OnInit(int levelID, Vector3 pos, UnlockController unlockController)
    {
        _unlockMoneyNumber = new PersistenceData<int>("Waiter.Level" + App.Instance.Model.WaiterLevel.Value, 0, StoredCounters.NotNegative);
        _unlockPointType = UnlockPointType.Level;
        if (_tipNode != null) _tipNode.Position = pos;
        _unlockController = unlockController;
        _levelID = levelID;
        _module = null;
        _resourcePointData = null;

        var record = LevelDataConfig.Instance.GetConfigByID(levelID);
        if (record == null)
        {
            LDebug.LogError("UnlockPoint", "Pad '" + Name + "' was given staff level " + levelID + ", which the level table does not have; it stays hidden.");
            SceneObject.SetActive(false);
            return;
        }
        ShowFoodIcon(StaffBadgeFoodID);
        ShowName(LocalizationConst.PAD_NAME_TRAINING, "");
        UnlockPointWay = (UnlockPointWay)record.UnlockPointWay;
        ShowWayIcon();
        if (record.IsFocus) unlockController.GuideUnlockPoints.Enqueue(this);

        SetTipText(LevelUpText);
        RestaurantUI.SetActive(_upTip, true);
        _unlockTip = string.IsNullOrEmpty(record.TipTag) ? "" : _getTextByTag(record.TipTag) ?? "";
        Price = record.UnlockPrice;
        RefreshPrice();
        Show();
    }

    /// <summary>Takes one money unit; the pad completes when the paid-in amount equals the price.</summary>
    public void UnlockForMoney()
    {
        UnlockPointMoney += 1;
        if (UnlockPointMoney == Price) UnlockForAD();
    }

    /// <summary>Completes the pad: hides it, unlocks its item and lets the controller move on.</summary>
    public void UnlockForAD()
    {
        SceneObject.SetActive(false);
        var controller = _unlockController;
        if (controller == null) return;
        if (_unlockPointType == UnlockPointType.Level) controller.UnlockPower(this);
        else controller.UnlockResource(this);
        controller.RefreshData();
    }

    /// <summary>Flies the camera to the pad and back, then opens its tip. The joystick is off meanwhile.</summary>
    public void PlayFocusAnim()
    {
        var manager = GameManager.Current;
        if (manager?.JoystickController != null) manager.JoystickController.Enabled = false;
        var camera = manager?.CameraController;
        if (camera != null && _tipNode != null) camera.SetTarget(_tipNode, _openGuideTip);
        else OpenGuideTip();
    }

    /// <summary>Shows the first-move guide while the tutorial is not done, gives the joystick back and raises the tip.</summary>
    public void OpenGuideTip()
    {
        var manager = GameManager.Current;
        if (manager != null)
        {
            RestaurantUI.SetActive(manager.Guide, !manager.IsGuide);
            if (manager.JoystickController != null) manager.JoystickController.Enabled = true;
        }
        if (!string.IsNullOrEmpty(_unlockTip) && _unlockTip != UnsetTag) App.Instance.Model.OnUnlockUITip(_unlockTip);
    }

    private void Show()
    {
        if (!SceneObject.ActiveSelf) SceneObject.SetActive(true);
    }

    private void ShowWayIcon()
    {
        RestaurantUI.SetActive(_adIcon, UnlockPointWay == UnlockPointWay.WatchAD);
        RestaurantUI.SetActive(_moneyIcon, UnlockPointWay == UnlockPointWay.Money);
    }

    private void ShowFoodIcon(int foodID)
    {
        if (!GoodsConfig.Instance.TryGetConfigByID(foodID, out var food) || string.IsNullOrEmpty(food.Icon)) return;
        _iconName = food.Icon;
        if (_icon != null) _icon.Sprite = FoodIcons.Get(food.Icon) ?? GameIcons.For(food.Icon);
    }

    /// <summary>Names the station a station row opens: its food's machine or counter, a table, a sink, a helper.</summary>
    private void ShowStationName(ResourcePointData record)
    {
        string food = GoodsConfig.Instance.TryGetConfigByID(record.FoodID, out var goods) && goods.FoodName.Length > 0
            ? LocalizationConst.FOOD_PREFIX + goods.FoodName : "";
        switch ((ResourceType)record.Type)
        {
            case ResourceType.RowMatProductPoint:
            case ResourceType.FoodProductPoint: ShowName(LocalizationConst.PAD_NAME_MACHINE, food); break;
            case ResourceType.TakeFoodPoint: ShowName(LocalizationConst.PAD_NAME_COUNTER, food); break;
            case ResourceType.Table: ShowName(LocalizationConst.PAD_NAME_TABLE, ""); break;
            case ResourceType.Washer: ShowName(LocalizationConst.PAD_NAME_SINK, ""); break;
            case ResourceType.Waiter: ShowName(LocalizationConst.PAD_NAME_STAFF, ""); break;
            default: ShowName("", ""); break;
        }
    }

    private void ShowName(string tag, string arg)
    {
        _nameTag = tag;
        _nameArg = arg;
        if (_nameLabel == null) return;
        if (tag.Length == 0)
        {
            _nameLabel.SceneObject.GetComponent<LocalizedText>()?.SetTag("");
            _nameLabel.Text = "";
        }
        else LocalizedText.Attach(_nameLabel.SceneObject, tag, arg);
    }

    /// <summary>Remembers "Unlock" or "LevelUp" and shows its word in the current language (the labels follow language changes).</summary>
    private void SetTipText(string text)
    {
        _tipTextValue = text;
        var tag = text == LevelUpText ? LocalizationConst.PAD_LEVEL_UP : LocalizationConst.PAD_UNLOCK;
        if (_tipText != null) LocalizedText.Attach(_tipText.SceneObject, tag);
        if (_tipLabel != null) LocalizedText.Attach(_tipLabel.SceneObject, tag);
    }

    private void RefreshPrice()
    {
        int paid = UnlockPointMoney;
        _priceText = (Price - paid).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (_moneyText != null) _moneyText.Value = _priceText;
        if (_priceLabel != null) _priceLabel.Text = _priceText;
        float progress = Price > 0 ? Math.Clamp(paid / (float)Price, 0f, 1f) : 0f;
        if (_fill != null) _fill.FillAmount = progress;
        if (_floorFill != null)
        {
            _floorFill.LocalScale = new Vector3(_floorFillScale.X * progress, _floorFillScale.Y, _floorFillScale.Z * progress);
            RestaurantUI.SetActive(_floorFill.SceneObject, progress > 0f);
        }
    }
}
