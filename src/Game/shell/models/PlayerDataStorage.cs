using Zephyrine.Game.Config;
using Zephyrine.Game.Shell.Persistence;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Shell.Models;

/// <summary>The player's newcomer or veteran status, kept by the user service.</summary>
public enum UserType
{
    Novice = 0,
    OldHand = 1,
}

/// <summary>Flags and id lists of the player that are not kept in a model.</summary>
public static class PlayerDataStorage
{
    public const string SoundOpenKey = "SoundOpenKey";
    public const string BGMOpenKey = "BGMOpenKey";
    public const string VibrationOpenKey = "VibrationOpenKey";
    public const string UserTypeKey = "UserTypeKey";
    public const string FirstStartGameKey = "FirstStartGameKey";
    public const string UnlockedResourceKey = "UnlockedResourceKey";
    public const string IsGuideKey = "IsGuideKey";
    public const string CurrentResourceUnlockingKey = "CurrentResourceUnlockingKey";
    public const string CurrentPowerUnlockingKey = "CurrentPowerUnlockingKey";

    private static Storage Store => Storage.Instance;

    public static int GetFirstStartGameTimestamp()
    {
        if (!Store.HasKey(FirstStartGameKey)) Store.SetInt(FirstStartGameKey, DataFormater.Now);
        return Store.GetInt(FirstStartGameKey, 0);
    }

    public static int GetUserType() => Store.GetInt(UserTypeKey, 0);
    public static void SetUserType(int value) => Store.SetInt(UserTypeKey, value);

    public static bool GetVibrationOpen() => Store.GetBool(VibrationOpenKey, true);
    public static void SetVibrationOpen(bool isOpen) => Store.SetBool(VibrationOpenKey, isOpen);

    public static bool GetSoundOpen() => Store.GetBool(SoundOpenKey, true);
    public static void SetSoundOpen(bool isOpen) => Store.SetBool(SoundOpenKey, isOpen);

    public static bool GetBGMOpen() => Store.GetBool(BGMOpenKey, true);
    public static void SetBGMOpen(bool isOpen) => Store.SetBool(BGMOpenKey, isOpen);

    public static List<int>? GetUnlockedResourceIDs() => Store.GetList(UnlockedResourceKey, IsStationRow);
    public static void SetUnlockedResourceIDs(List<int> list) => Store.SetList(UnlockedResourceKey, list);

    public static List<int>? GetCurrentResourceUnlockingKeyIDs() => Store.GetList(CurrentResourceUnlockingKey, IsStationRow);
    public static void SetCurrentResourceUnlockingKeyIDs(List<int> list) => Store.SetList(CurrentResourceUnlockingKey, list);

    public static List<int>? GetCurrentPowerUnlockingKeyIDs() => Store.GetList(CurrentPowerUnlockingKey, IsStaffLevel);
    public static void SetCurrentPowerUnlockingKeyIDs(List<int> list) => Store.SetList(CurrentPowerUnlockingKey, list);

    // The ids the tables have, gathered once per run: the lists are read at every stage change, and a table's
    // instance rebuilds its id map on each access.
    private static HashSet<int>? _stationRows, _staffLevels;

    private static readonly Func<int, bool> IsStationRow = static id => id > 0 && Known(ref _stationRows, ResourcePointDataConfig.Instance.All.Select(static r => r.ID), id);
    private static readonly Func<int, bool> IsStaffLevel = static id => id > 0 && Known(ref _staffLevels, LevelDataConfig.Instance.All.Select(static r => r.ID), id);

    /// <summary>Whether the table has the id; any positive id while the table is empty.</summary>
    private static bool Known(ref HashSet<int>? ids, IEnumerable<int> tableIds, int id)
    {
        if (ids == null)
        {
            ids = new HashSet<int>(tableIds);
            Zephyrine.Engine.Runtime.RegisterStaticReset(static () => { _stationRows = null; _staffLevels = null; });
        }
        return ids.Count == 0 || ids.Contains(id);
    }

    public static bool GetIsGuideKey() => Store.GetBool(IsGuideKey, false);
    public static void SetIsGuideKey(bool value) => Store.SetBool(IsGuideKey, value);

    /// <summary>The loop steps the player has shown they know (one bit per step of the guide).</summary>
    public const string GuideLearnedKey = "GuideLearnedKey";

    /// <summary>The tips the player has closed, their keys joined by ",".</summary>
    public const string DismissedTipsKey = "DismissedTipsKey";

    public static int GetGuideLearned() => Store.GetInt(GuideLearnedKey, 0);
    public static void SetGuideLearned(int bits) => Store.SetInt(GuideLearnedKey, bits);

    public static string GetDismissedTips() => Store.GetString(DismissedTipsKey, "");
    public static void SetDismissedTips(string keys) => Store.SetString(DismissedTipsKey, keys);

    /// <summary>The music and sound volumes, 0 to 100 (the switches mute them without changing them).</summary>
    public const string MusicVolumeKey = "MusicVolumeKey";
    public const string SoundVolumeKey = "SoundVolumeKey";

    public static int GetMusicVolume() => Store.GetInt(MusicVolumeKey, 100);
    public static void SetMusicVolume(int volume) => Store.SetInt(MusicVolumeKey, volume);

    public static int GetSoundVolume() => Store.GetInt(SoundVolumeKey, 100);
    public static void SetSoundVolume(int volume) => Store.SetInt(SoundVolumeKey, volume);
}
