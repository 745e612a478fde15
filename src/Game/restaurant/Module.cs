using Zephyrine.Engine;
using Zephyrine.Game.Config;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Restaurant;

/// <summary>
/// The common base of every work station: identity, persisted level, stock counters and the rule
/// that decides whether the station is shown (it is, once its first unlock has been bought).
/// </summary>
public class Module : Component
{
    /// <summary>Where this station's unlock pad shows its price tag.</summary>
    public Transform? UnlockPoint;

    /// <summary>Where staff walk to when they go to serve this station.</summary>
    public Transform? TakeProductPoint;

    /// <summary>The station's id; joins it to its station rows and to the unlock progress.</summary>
    public int ModuleID;

    /// <summary>The food the station makes or serves (0 when none).</summary>
    public int FoodID;

    /// <summary>A serving mark, cleared by the staff once they have handed over their load.</summary>
    public bool IsServing;

    public Module? PreviousModule;
    public Module? NextModule;

    /// <summary>Played on the player's carrier when a staff level is bought.</summary>
    public ParticleEmitter? LevelUpParticle;
    public ParticleEmitter? UnlockParticle;

    public ResourceType ResourceType;

    /// <summary>The persisted level; only machines and counters have one.</summary>
    public PersistenceData<int>? LevelData;

    /// <summary>Finished items the station holds (food, plates).</summary>
    public int ProductNumber { get; protected set; }

    /// <summary>Capacity for finished items.</summary>
    public int MaxFoodPutNumber { get; protected set; }

    /// <summary>Raised for each raw material a machine accepts, lowered for each product it finishes.</summary>
    public int RowFoodNumber { get; protected set; }

    /// <summary>The persisted level, or 1 for a station without one (setting it then does nothing).</summary>
    public int Level
    {
        get => LevelData?.Value ?? 1;
        set
        {
            if (LevelData != null && LevelData.Value != value) LevelData.Value = value;
        }
    }

    public virtual bool IsIdle() => false;

    public virtual bool IsFull() => false;

    /// <summary>Called once by the restaurant controller when the scene is built.</summary>
    public virtual void OnInit(int moduleID, ResourceType type) { }

    /// <summary>Called after the station's level was raised, with the id of the station row of the new level.</summary>
    public virtual void SetLevelUpData(int resourceID) { }

    /// <summary>Shows the station exactly when the row of its first level has been unlocked.</summary>
    public void SetState()
    {
        var record = ResourcePointDataConfig.Instance.GetResourcePointDataByModuleID(ModuleID, 1);
        if (record == null)
        {
            LDebug.LogError("Module", "Station '" + Name + "' has no station row for module id " + ModuleID + "; it stays hidden.");
            SceneObject.SetActive(false);
            return;
        }
        var unlocked = GameManager.Current?.unlockController?.UnlockedResourceIDs;
        SceneObject.SetActive(unlocked != null && unlocked.Contains(record.InitID));
    }
}
