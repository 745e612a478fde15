using System.Globalization;
using System.Text.Json;
using Zephyrine.Engine;
using Zephyrine.Game.Analytics;

namespace Zephyrine.Game.Tests.Analytics;

/// <summary>One line of a back end's file: an event ("event"/"params") or a call ("call"/"args").</summary>
public sealed record AnalyticsLine(string Kind, string Name, string Body, DateTime Time);

/// <summary>Reads back what the SDK stand-ins wrote.</summary>
public static class AnalyticsFiles
{
    /// <summary>The shipped back ends' files, in fan-out order.</summary>
    public static readonly string[] BackendFiles =
    {
        FireBaseStatic.File, TalkingDataStatic.File, FaceBookStatic.File, AppsFlyerStatic.File,
    };

    public static string Folder(string dataPath) => Path.Combine(dataPath, AnalyticsWriter.FolderName);

    /// <summary>Flushes the writer, then parses every line of the file (none when it does not exist).</summary>
    public static List<AnalyticsLine> Read(string file, string? dataPath = null)
    {
        Assert.True(AnalyticsWriter.FlushAll(), "the analytics writer did not flush in time");
        var path = Path.Combine(Folder(dataPath ?? Runtime.Current.DataPath), file);
        if (!File.Exists(path)) return new List<AnalyticsLine>();
        return File.ReadAllLines(path).Select(Parse).ToList();
    }

    public static AnalyticsLine Parse(string line)
    {
        using var doc = JsonDocument.Parse(line);
        var root = doc.RootElement;
        var time = DateTime.Parse(root.GetProperty("t").GetString()!, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind);
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        if (root.TryGetProperty("event", out var name))
            return new AnalyticsLine("event", name.GetString()!, root.GetProperty("params").GetRawText(), time);
        return new AnalyticsLine("call", root.GetProperty("call").GetString()!, root.GetProperty("args").GetRawText(), time);
    }
}
