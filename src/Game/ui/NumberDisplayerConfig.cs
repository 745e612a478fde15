using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Ui;

/// <summary>How fast a counting label runs. The labels use the first three; Fast is spare.</summary>
public enum DisplaySpeedType
{
    Slow = 0,
    Medium1 = 1,
    Medium2 = 2,
    Fast = 3,
}

/// <summary>One row of the whole-number speed table.</summary>
public sealed class IntDisplaySpeed
{
    public DisplaySpeedType Type;
    /// <summary>Cap on the seconds a count may take; when reached the label jumps to the target.</summary>
    public float Duration;
    /// <summary>Amount added per step.</summary>
    public int Step;
    /// <summary>Seconds waited after each step.</summary>
    public float StepDuration;
}

/// <summary>One row of the decimal speed table.</summary>
public sealed class FloatDisplaySpeed
{
    public DisplaySpeedType Type;
    public float Duration;
    public float Step;
    public float StepDuration;
}

/// <summary>
/// The speed table of the counting labels, read from <c>Resources/NumberDisplayerConfig.json</c>
/// (the built-in rows below when the file is missing). Each speed type appears at most once per list.
/// </summary>
public sealed class NumberDisplayerConfig : ScriptableSingleton<NumberDisplayerConfig>
{
    public List<IntDisplaySpeed> IntSpeedDatas = new()
    {
        new() { Type = DisplaySpeedType.Slow, Duration = 0.5f, Step = 1, StepDuration = 0.08f },
        new() { Type = DisplaySpeedType.Medium1, Duration = 0.8f, Step = 2, StepDuration = 0.04f },
        new() { Type = DisplaySpeedType.Medium2, Duration = 1f, Step = 25, StepDuration = 0.03f },
        new() { Type = DisplaySpeedType.Fast, Duration = 0.5f, Step = 100, StepDuration = 0.02f },
    };

    public List<FloatDisplaySpeed> FloatSpeedDatas = new()
    {
        new() { Type = DisplaySpeedType.Slow, Duration = 0.5f, Step = 0.01f, StepDuration = 0.08f },
        new() { Type = DisplaySpeedType.Medium1, Duration = 0.8f, Step = 0.02f, StepDuration = 0.04f },
        new() { Type = DisplaySpeedType.Medium2, Duration = 1f, Step = 0.25f, StepDuration = 0.03f },
        new() { Type = DisplaySpeedType.Fast, Duration = 0.5f, Step = 1f, StepDuration = 0.02f },
    };

    private Dictionary<DisplaySpeedType, IntDisplaySpeed>? _typeToIntSpeedData;
    private Dictionary<DisplaySpeedType, FloatDisplaySpeed>? _typeToFloatSpeedData;

    /// <summary>The row for a speed, or null (logged) when the table has none or it is unusable.</summary>
    public IntDisplaySpeed? GetIntSpeedData(DisplaySpeedType type)
    {
        _typeToIntSpeedData ??= BuildMap(IntSpeedDatas, static r => r.Type, static r => r.Step > 0 && r.StepDuration > 0, "IntSpeedDatas");
        if (_typeToIntSpeedData.TryGetValue(type, out var row)) return row;
        LDebug.LogError(nameof(NumberDisplayerConfig), "IntSpeedDatas has no usable row for " + type);
        return null;
    }

    /// <summary>The row for a speed, or null (logged) when the table has none or it is unusable.</summary>
    public FloatDisplaySpeed? GetFloatSpeedData(DisplaySpeedType type)
    {
        _typeToFloatSpeedData ??= BuildMap(FloatSpeedDatas, static r => r.Type, static r => r.Step > 0 && r.StepDuration > 0, "FloatSpeedDatas");
        if (_typeToFloatSpeedData.TryGetValue(type, out var row)) return row;
        LDebug.LogError(nameof(NumberDisplayerConfig), "FloatSpeedDatas has no usable row for " + type);
        return null;
    }

    private static Dictionary<DisplaySpeedType, TRow> BuildMap<TRow>(List<TRow>? rows, Func<TRow, DisplaySpeedType> typeOf, Func<TRow, bool> usable, string listName)
        where TRow : class
    {
        var map = new Dictionary<DisplaySpeedType, TRow>();
        if (rows == null) return map;
        foreach (var row in rows)
        {
            if (row == null) continue;
            var type = typeOf(row);
            if (!usable(row))
            {
                // A step or wait of zero would count for ever.
                LDebug.LogError(nameof(NumberDisplayerConfig), listName + " row " + type + " needs a positive Step and StepDuration; it is ignored");
                continue;
            }
            if (!map.TryAdd(type, row))
                LDebug.LogError(nameof(NumberDisplayerConfig), listName + " has " + type + " twice; the first row is used");
        }
        return map;
    }
}
