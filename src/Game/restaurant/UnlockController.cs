using Zephyrine.Engine;

namespace Zephyrine.Game;

/// <summary>
/// Owns the unlock state of the restaurant: which station rows have been bought. The restaurant
/// controller fills <see cref="UnlockedResourceIDs"/> from the store when the scene starts and
/// stores it back; the pads of the current stage are laid out by <see cref="SetUnlockPointState"/>.
/// </summary>
public class UnlockController : Component
{
    /// <summary>Station row ids unlocked so far.</summary>
    public List<int> UnlockedResourceIDs = new();

    /// <summary>Whether the row id has been unlocked.</summary>
    public bool DetectResourceIsUnlock(int resourceID) => UnlockedResourceIDs.Contains(resourceID);

    /// <summary>Lays out the pads of the current stage. The restaurant has no pads yet.</summary>
    public virtual void SetUnlockPointState() { }
}
