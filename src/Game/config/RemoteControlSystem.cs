/*
 * Keeps a set of tuning switches as persisted values and lets a number reader overwrite most of
 * them. Init builds the switches from stored keys and default constants, so it has to run before
 * ApplyRemote or GetDebugString touch them. The static RemoteKeys table ties a remote key to a
 * selector and a default: RemoteDefaults reads its defaults without needing an instance, and
 * ApplyRemote follows its selectors to write the values. The terminal command finds the registered
 * system through App and sends its debug text to the replaceable TerminalOutput.
 */
using System.Globalization;
using System.Text;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Config;

/// <summary>
/// Switches that can change without a new build: persisted values that the remote configuration
/// overwrites after each successful fetch. They exist from <see cref="Init"/>.
/// </summary>
public sealed class RemoteControlSystem : TuskSystem
{
    /// <summary>
    /// These constants feed both Init and the RemoteKeys table, so changing one moves the local
    /// default and the remote default together.
    /// </summary>
    public const int FirstBgType_Default = 0;
    /// <summary>
    /// Used by Init alone, because RemoteKeys has no entry for this switch.
    /// </summary>
    public const bool IsOpenNetEarned_Default = true;
    public const int LoseADReviveTime_Default = 10;
    public const int DailySlowLevel_Default = 0;
    public const int InsertAdShowTime_Default = 120;
    public const int EndReviveType_Default = 0;
    public const int DifficultMode_Default = 0;
    public const int UseDiffType_Default = 0;
    public const int DynamicDiffEffectLevel_Default = 20;
    public const int IntersistalEffectLevel_Default = 10;
    public const int BannerOpenLevel_Default = 10;

    /// <summary>Where <see cref="TermaialDisRC"/> writes: the in-game terminal once it is there, the log until then.</summary>
    public static Action<string> TerminalOutput
    {
        get => _terminalOutput;
        set
        {
            // Assigning null restores the default writer, so the delegate is never null when the
            // command calls it.
            _terminalOutput = value ?? DefaultTerminalOutput;
            // A static reset puts the default writer back, which drops a terminal delegate plugged
            // in earlier.
            Zephyrine.Engine.Runtime.RegisterStaticReset(static () => _terminalOutput = DefaultTerminalOutput);
        }
    }

    /// <summary>
    /// Must stay above _terminalOutput: static initializers run in textual order, and with the two
    /// swapped that field would start as null.
    /// </summary>
    private static readonly Action<string> DefaultTerminalOutput = static text => Lanthorn.CommandOutput.Print(text);
    private static Action<string> _terminalOutput = DefaultTerminalOutput;

    /// <summary>
    /// Null until Init despite the non-nullable type, so reading Value earlier throws. The same
    /// holds for the switches below.
    /// </summary>
    public PersistenceData<int> FirstBgType { get; private set; } = null!;
    /// <summary>
    /// A bool switch does not fit the int selectors of RemoteKeys, so ApplyRemote leaves it
    /// unchanged.
    /// </summary>
    public PersistenceData<bool> IsOpenNetEarned { get; private set; } = null!;
    public PersistenceData<int> LoseADReviveTime { get; private set; } = null!;
    public PersistenceData<int> DailySlowLevel { get; private set; } = null!;
    public PersistenceData<int> InsertAdShowTime { get; private set; } = null!;
    public PersistenceData<int> EndReviveType { get; private set; } = null!;
    public PersistenceData<int> DifficultMode { get; private set; } = null!;
    public PersistenceData<int> UseDiffType { get; private set; } = null!;
    public PersistenceData<int> DynamicDiffEffectLevel { get; private set; } = null!;
    public PersistenceData<int> IntersistalEffectLevel { get; private set; } = null!;
    public PersistenceData<int> BannerOpenLevel { get; private set; } = null!;

    public override void Init()
    {
        // The string is the storage key: renaming it would cut the switch off from the value
        // already saved under the old name.
        FirstBgType = new PersistenceData<int>("RemoteControlSystem_FirstBgType", FirstBgType_Default);
        IsOpenNetEarned = new PersistenceData<bool>("RemoteControlSystem_IsOpenNetEarned", IsOpenNetEarned_Default);
        LoseADReviveTime = new PersistenceData<int>("RemoteControlSystem_LoseADReviveTime", LoseADReviveTime_Default);
        DailySlowLevel = new PersistenceData<int>("RemoteControlSystem_DailySlowLevel", DailySlowLevel_Default);
        InsertAdShowTime = new PersistenceData<int>("RemoteControlSystem_InsertAdShowTime", InsertAdShowTime_Default);
        // Stored under this key since the first release; kept so saved values survive.
        EndReviveType = new PersistenceData<int>("EndReviveType_DifficultMode", EndReviveType_Default);
        // Shares its suffix with the EndReviveType key above, but the prefixes differ, so the two
        // switches are stored separately.
        DifficultMode = new PersistenceData<int>("RemoteControlSystem_DifficultMode", DifficultMode_Default);
        UseDiffType = new PersistenceData<int>("RemoteControlSystem_UseDiffType", UseDiffType_Default);
        DynamicDiffEffectLevel = new PersistenceData<int>("RemoteControlSystem_DynamicDiffEffectLevel", DynamicDiffEffectLevel_Default);
        IntersistalEffectLevel = new PersistenceData<int>("RemoteControlSystem_IntersistalEffectLevel", IntersistalEffectLevel_Default);
        BannerOpenLevel = new PersistenceData<int>("RemoteControlSystem_BannerOpenLevel", BannerOpenLevel_Default);
    }

    public override void Destroy() { }

    /// <summary>The remote keys and the switch each one sets, in the order they are applied.</summary>
    public static readonly (string Key, Func<RemoteControlSystem, PersistenceData<int>> Switch, int Default)[] RemoteKeys =
    {
        ("first_bg_type", static r => r.FirstBgType, FirstBgType_Default),
        ("lose_ad_revive_time", static r => r.LoseADReviveTime, LoseADReviveTime_Default),
        ("daily_slow_level", static r => r.DailySlowLevel, DailySlowLevel_Default),
        ("insert_ad_show_time", static r => r.InsertAdShowTime, InsertAdShowTime_Default),
        ("end_revive_type", static r => r.EndReviveType, EndReviveType_Default),
        ("difficult_mode", static r => r.DifficultMode, DifficultMode_Default),
        ("use_diff_type", static r => r.UseDiffType, UseDiffType_Default),
        ("banner_open_level", static r => r.BannerOpenLevel, BannerOpenLevel_Default),
        ("intersistal_effect_level", static r => r.IntersistalEffectLevel, IntersistalEffectLevel_Default),
        ("DynamicDiffEffectLevel", static r => r.DynamicDiffEffectLevel, DynamicDiffEffectLevel_Default),
    };

    /// <summary>The defaults handed to the remote configuration: each remote key with its switch's default.</summary>
    public static Dictionary<string, object> RemoteDefaults()
    {
        var defaults = new Dictionary<string, object>(StringComparer.Ordinal);
        // The int is boxed as an object, for example "lose_ad_revive_time" with 10. Assigning
        // through the indexer lets a repeated key keep its last default, where Add would throw.
        foreach (var (key, _, value) in RemoteKeys) defaults[key] = value;
        return defaults;
    }

    /// <summary>Writes every remote key into its switch: the number read, truncated toward zero.</summary>
    public void ApplyRemote(Func<string, double, double> readNumber)
    {
        // Selectors are resolved here, per instance, because the switches do not exist when the
        // static table is built. The reader gets 0 as its second argument, not the table's
        // default. A reading of 12.9 is stored as 12 and −12.9 as −12. If the reader throws
        // midway, switches earlier in the table keep their new values.
        foreach (var (key, get, _) in RemoteKeys) get(this).Value = ToInt(readNumber(key, 0));
    }

    /// <summary>Toward zero; not-a-number becomes 0 and values beyond the int range stop at its ends.</summary>
    public static int ToInt(double value) =>
        double.IsNaN(value) ? 0 : value >= int.MaxValue ? int.MaxValue : value <= int.MinValue ? int.MinValue : (int)Math.Truncate(value);

    /// <summary>
    /// Constant: the value of UseDiffType has no influence on the answer.
    /// </summary>
    public bool IsDynamicDiffType() => true;

    /// <summary>One line per switch (name, colon, value); EndReviveType is not listed.</summary>
    public string GetDebugString()
    {
        // Lines follow their own order, not that of RemoteKeys, and each ends in a newline, the
        // last included. With defaults the second line reads "LoseADReviveTime:10".
        var sb = new StringBuilder();
        sb.AppendFormat(CultureInfo.InvariantCulture, "FirstBgType:{0}", FirstBgType.Value).Append('\n');
        sb.AppendFormat(CultureInfo.InvariantCulture, "LoseADReviveTime:{0}", LoseADReviveTime.Value).Append('\n');
        // Prints as "True" or "False".
        sb.AppendFormat(CultureInfo.InvariantCulture, "IsOpenNetEarned:{0}", IsOpenNetEarned.Value).Append('\n');
        sb.AppendFormat(CultureInfo.InvariantCulture, "DailySlowLevel:{0}", DailySlowLevel.Value).Append('\n');
        sb.AppendFormat(CultureInfo.InvariantCulture, "InsertAdShowTime:{0}", InsertAdShowTime.Value).Append('\n');
        sb.AppendFormat(CultureInfo.InvariantCulture, "DifficultMode:{0}", DifficultMode.Value).Append('\n');
        sb.AppendFormat(CultureInfo.InvariantCulture, "UseDiffType:{0}", UseDiffType.Value).Append('\n');
        sb.AppendFormat(CultureInfo.InvariantCulture, "DynamicDiffEffectLevel:{0}", DynamicDiffEffectLevel.Value).Append('\n');
        sb.AppendFormat(CultureInfo.InvariantCulture, "BannerOpenLevel:{0}", BannerOpenLevel.Value).Append('\n');
        sb.AppendFormat(CultureInfo.InvariantCulture, "IntersistalEffectLevel:{0}", IntersistalEffectLevel.Value).Append('\n');
        return sb.ToString();
    }

    /// <summary>Writes the switches to the in-game terminal.</summary>
    [Lanthorn.RegisterCommand("disrc", Help = "显示RemoteControl")]
    public static void TermaialDisRC()
    {
        // The command is static and has no instance of its own, so it looks the system up and
        // reports a missing one as text instead of throwing.
        if (!App.Instance.SystemGroup.TryGetSystem<RemoteControlSystem>(out var system))
        {
            TerminalOutput("RemoteControlSystem is not registered");
            return;
        }
        // The debug text goes in as an argument, not as the format, so braces in it would not be
        // parsed as placeholders.
        TerminalOutput(string.Format(CultureInfo.InvariantCulture, "{0}", system!.GetDebugString()));
    }
}
