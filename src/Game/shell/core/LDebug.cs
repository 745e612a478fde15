using Zephyrine.Engine;

namespace Zephyrine.Game.Shell.Core;

/// <summary>The gate of every game log line: silent while <see cref="Open"/> is false.</summary>
public sealed class LogSwitcher : ScriptableSingleton<LogSwitcher>
{
    public bool Open;
}

/// <summary>The game's logging front end: a title and a coloured prefix, written to the engine log.</summary>
public static class LDebug
{
    public static void Log(string debug) => Log("Pellmar", debug);

    // Interpolated lines ($"...") format their numbers with the invariant culture, as the engine log does.
    public static void Log(ref LogText debug) => Log("Pellmar", debug.ToStringAndClear());
    public static void Log(string title, ref LogText debug) => Log(title, debug.ToStringAndClear());
    public static void LogError(string title, ref LogText debug) => LogError(title, debug.ToStringAndClear());
    public static void LogWarning(string title, ref LogText debug) => LogWarning(title, debug.ToStringAndClear());

    public static void Log(string title, string debug)
    {
        if (!LogSwitcher.Instance.Open) return;
        Zephyrine.Engine.Log.Info("<color=00FF2FF>" + title + ":</color> " + debug);
    }

    public static void LogError(string title, string debug)
    {
        if (!LogSwitcher.Instance.Open) return;
        Zephyrine.Engine.Log.Error("<color=00FF2FF>" + title + ":</color> " + debug);
    }

    public static void LogWarning(string title, string debug)
    {
        if (!LogSwitcher.Instance.Open) return;
        Zephyrine.Engine.Log.Warning("<color=FFF700>" + title + ":</color> " + debug);
    }
}
