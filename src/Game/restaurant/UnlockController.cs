using System.Collections;
using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Config;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Restaurant.Unlock;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Jobs;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Restaurant;

/// <summary>
/// The restaurant's growth in stages. The stage number selects a stage row that lists the station
/// rows and staff levels to buy; every item still open gets one of the scene's pads, all at once.
/// Completing a pad unlocks its item and stores the progress; when the last item of a stage is done
/// the stage number rises, the next stage's customers take effect and its pads appear. Focus pads
/// are shown to the player one per unlock, by a camera flight and a tip.
/// </summary>
public sealed class UnlockController : Component
{
    /// <summary>Seconds the guide waits while the loading cover is up.</summary>
    public const float LoadingPageWait = 4f;

    /// <summary>Station row ids unlocked so far.</summary>
    public List<int> UnlockedResourceIDs = new();

    /// <summary>Station rows of the current stage not yet unlocked.</summary>
    public List<int> CurrentResourceUnlockingIDs = new();

    /// <summary>Staff levels of the current stage not yet bought.</summary>
    public List<int> CurrentPowerUnlockingIDs = new();

    /// <summary>Focus pads waiting to be shown, first in first out.</summary>
    public readonly Queue<UnlockPoint> GuideUnlockPoints = new();

    internal Transform? _levelUnlockPos;
    internal List<UnlockPoint> _unlockPoints = new();

    private readonly Func<List<int>?> _unlockedIds;
    private bool _started;
    private bool _guideWaiting;
    private bool _warnedPads;

    public UnlockController() => _unlockedIds = () => UnlockedResourceIDs;

    /// <summary>The scene's pads in order; items are given to them by index.</summary>
    public List<UnlockPoint> UnlockPoints => _unlockPoints;

    /// <summary>Where the staff-level pads stand.</summary>
    public Transform? LevelUnlockPos
    {
        get => _levelUnlockPos;
        set => _levelUnlockPos = value;
    }

    private static AppModel Model => App.Instance.Model;

    /// <summary>Whether the station row has been unlocked.</summary>
    public bool DetectResourceIsUnlock(int resourceID) => UnlockedResourceIDs.Contains(resourceID);

    /// <summary>Whether any unlocked station row belongs to the station <paramref name="moduleID"/>.</summary>
    public bool DetectResourceIsUnlockByModuleID(int moduleID)
    {
        var table = ResourcePointDataConfig.Instance;
        for (int i = 0; i < UnlockedResourceIDs.Count; i++)
            if (table.TryGetConfigByID(UnlockedResourceIDs[i], out var row) && row.ModuleID == moduleID) return true;
        return false;
    }

    protected override void Awake() => PlugIntoTables();

    protected override void Start()
    {
        _started = true;
        if (!_guideWaiting) return;
        _guideWaiting = false;
        PlayGuideAnim();
    }

    protected override void OnDestroy()
    {
        if (UnlockDataConfig.UnlockedIdsSource == _unlockedIds) UnlockDataConfig.UnlockedIdsSource = null!;
    }

    // The stage table leaves out rows already unlocked: it reads them from this controller.
    private void PlugIntoTables()
    {
        if (UnlockDataConfig.UnlockedIdsSource != _unlockedIds) UnlockDataConfig.UnlockedIdsSource = _unlockedIds;
    }

    /// <summary>Lays out the current stage: every open item gets a pad, stations first, then staff levels.</summary>
    public void SetUnlockPointState()
    {
        PlugIntoTables();
        GuideUnlockPoints.Clear();
        int stage = Model.UnlockModuleID.Value;

        var storedResources = PlayerDataStorage.GetCurrentResourceUnlockingKeyIDs();
        CurrentResourceUnlockingIDs = storedResources is { Count: > 0 }
            ? storedResources
            : UnlockDataConfig.Instance.GetUnlockResourceModuleByID(stage);
        var storedPowers = PlayerDataStorage.GetCurrentPowerUnlockingKeyIDs();
        CurrentPowerUnlockingIDs = storedPowers is { Count: > 0 }
            ? storedPowers
            : UnlockDataConfig.Instance.GetUnlockPowerByID(stage);

        for (int i = 0; i < _unlockPoints.Count; i++)
            if (_unlockPoints[i] != null) _unlockPoints[i].SceneObject.SetActive(false);

        var manager = GameManager.Current;
        var stations = ResourcePointDataConfig.Instance;
        int pad = 0;
        for (int i = 0; i < CurrentResourceUnlockingIDs.Count; i++)
        {
            int id = CurrentResourceUnlockingIDs[i];
            if (!stations.TryGetConfigByID(id, out var record))
            {
                LDebug.LogError("UnlockController", "Stage " + stage + " offers station row " + id + ", which the station table does not have; it gets no pad.");
                continue;
            }
            var module = manager?.GetModuleByID(record.ModuleID);
            if (module == null)
            {
                LDebug.LogError("UnlockController", "Stage " + stage + " offers station row " + id + " of station " + record.ModuleID + ", which the restaurant does not have; it gets no pad.");
                continue;
            }
            var point = PadAt(pad, stage);
            if (point == null) break;
            point.OnInit(id, module, this);
            pad++;
        }

        var levelPos = (_levelUnlockPos ?? Transform).Position;
        for (int i = 0; i < CurrentPowerUnlockingIDs.Count; i++)
        {
            var point = PadAt(pad, stage);
            if (point == null) break;
            point.OnInit(CurrentPowerUnlockingIDs[i], levelPos, this);
            pad++;
        }

        PlayGuideAnim();
    }

    private UnlockPoint? PadAt(int index, int stage)
    {
        if (index < _unlockPoints.Count && _unlockPoints[index] != null) return _unlockPoints[index];
        if (!_warnedPads)
        {
            _warnedPads = true;
            LDebug.LogError("UnlockController", "Stage " + stage + " offers more items than the restaurant's " + _unlockPoints.Count + " pads; the rest get none.");
        }
        return null;
    }

    /// <summary>Unlocks a station pad's row: shows the station, raises its level, seats the table line for a new table.</summary>
    internal void UnlockResource(UnlockPoint point)
    {
        int id = point.ResourceID;
        CurrentResourceUnlockingIDs.Remove(id);
        var module = point.Module;
        var record = point.ResourcePointData;
        if (module != null && !module.IsDestroyed)
        {
            module.SceneObject.SetActive(true);
            if (record != null && record.Type <= (int)ResourceType.FoodProductPoint)
            {
                if (module.Level <= 1) module.Level = record.InitID % 3;
                else module.Level += 1;
                if (module.Level > 1) module.SetLevelUpData(id);
            }
        }
        if (record != null && record.Type == (int)ResourceType.Table && LiningUpPoints.IsInited) LiningUpPoints.Instance?.RemoveLine(0);
        UnlockedResourceIDs.Add(id);
    }

    /// <summary>Buys a staff level: every carrier gets the new level's cap and speed at once; the player cheers.</summary>
    internal void UnlockPower(UnlockPoint point)
    {
        CurrentPowerUnlockingIDs.Remove(point.LevelID);
        Model.WaiterLevel.Add(1);
        var manager = GameManager.Current;
        if (manager == null) return;
        manager.SetWaiter();
        var player = manager.Character;
        if (player == null) return;
        player.LevelUpParticle?.Play();
        var anim = player.WaiterAnim;
        if (anim != null && anim.CharacterType != CharacterType.Victory) anim.CharacterType = CharacterType.Victory;
    }

    /// <summary>Stores the progress; shows the next focus pad, or, with the stage done, moves on to the next stage.</summary>
    public void RefreshData()
    {
        PlayerDataStorage.SetUnlockedResourceIDs(UnlockedResourceIDs);
        PlayerDataStorage.SetCurrentResourceUnlockingKeyIDs(CurrentResourceUnlockingIDs);
        PlayerDataStorage.SetCurrentPowerUnlockingKeyIDs(CurrentPowerUnlockingIDs);
        if (CurrentResourceUnlockingIDs.Count > 0 || CurrentPowerUnlockingIDs.Count > 0)
        {
            PlayGuideAnim();
            return;
        }

        var stage = Model.UnlockModuleID;
        stage.Add(1);
        IStaticDelegate.LogEvent(string.Format(CultureInfo.InvariantCulture, "Unlock_Level{0}", stage.Value));
        GameManager.Current?.SetCustomer();
        SetUnlockPointState();
    }

    /// <summary>Shows the next focus pad, if one is queued: only one per call.</summary>
    public void PlayGuideAnim()
    {
        if (GuideUnlockPoints.Count == 0) return;
        // Laid out while the scene is still being built: the flight starts with the first frame.
        if (!_started || !SceneObject.IsLive)
        {
            _guideWaiting = true;
            return;
        }
        StartRoutine(GuideRoutine());
    }

    private IEnumerator GuideRoutine()
    {
        if (GuideUnlockPoints.Count == 0) yield break;
        if ((GameManager.Current?.GameStageUi as IGameStageHud)?.IsLoadingPageShown == true)
            yield return Yielders.Get(LoadingPageWait);
        if (GuideUnlockPoints.Count == 0) yield break;
        GuideUnlockPoints.Dequeue().PlayFocusAnim();
    }
}
