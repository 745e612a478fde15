/*
 * Turns a numeric log tag into a readable line prefix: the formatter looks the number up in a name
 * table by position and adds the current frame count. The table is fixed, so lookups share no
 * changing state.
 */
using System.Globalization;
using Zephyrine.Engine;

namespace Brindle;

/// <summary>Numbered tags of log lines and their names.</summary>
public static class LogTag
{
    /// <summary>
    /// Lies below the table's first index, so its name comes back empty.
    /// </summary>
    public const int RuntimeFlagInt = -1;
    public const int None = 0;
    public const int PvpEnter = 1;
    public const int PvpRacing = 2;
    public const int PvpEnd = 3;
    public const int GamePlay = 4;
    public const int Pve = 5;
    public const int BeforeLogin = 6;
    public const int Character = 7;
    public const int Vehicle = 8;
    public const int Camera = 9;
    public const int Map = 10;
    public const int Powerup = 11;
    public const int Tutorial = 12;
    public const int UI = 13;
    public const int Http = 14;
    public const int ButtonPath = 15;
    public const int Chat = 16;
    public const int Waypoint = 17;
    public const int HeadIcon = 18;
    public const int Announcement = 19;
    public const int ServerLog = 20;
    public const int LOD = 21;
    public const int Audio = 22;
    public const int Assets = 23;
    public const int Other = 24;
    public const int MapRace = 25;
    public const int Inventory = 26;
    public const int Looting = 27;
    public const int HoloCompound = 28;
    public const int SDK = 29;
    public const int HoloStar = 30;

    /// <summary>
    /// Position is the tag's value, so the order must match the constants above: Http is 14 and
    /// sits at index 14. A new constant needs its name at the same index.
    /// </summary>
    private static readonly List<string> _tagStrings = new()
    {
        "None", "PvpEnter", "PvpRacing", "PvpEnd", "GamePlay", "Pve", "BeforeLogin", "Character", "Vehicle",
        "Camera", "Map", "Powerup", "Tutorial", "UI", "Http", "ButtonPath", "Chat", "Waypoint", "HeadIcon",
        "Announcement", "ServerLog", "LOD", "Audio", "Assets", "Other", "MapRace", "Inventory", "Looting",
        "HoloCompound", "SDK", "HoloStar",
    };

    /// <summary>
    /// The range check makes -1 or 31 give an empty string instead of throwing.
    /// </summary>
    public static string GetTag(int tagInt) => tagInt >= 0 && tagInt < _tagStrings.Count ? _tagStrings[tagInt] : "";
}

/// <summary>Formats tagged log lines; every tag passes.</summary>
public sealed class CheckTagDelegate
{
    public bool Check(int tagInt) => true;

    /// <summary>
    /// The frame count is the third argument but prints second: tag 14 with "ok" at frame 120 gives
    /// "Http(120): ok".
    /// </summary>
    public string GetTagFormatString(int tagInt, string value) =>
        string.Format(CultureInfo.InvariantCulture, "{0}({2}): {1}", LogTag.GetTag(tagInt), value, Time.FrameCount);
}
