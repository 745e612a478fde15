/*
 * Defines the states, log kinds and records the terminal works with, and holds the static height
 * request that the Height button sets and Terminal.Update carries out.
 */
using System.Reflection;

namespace Lanthorn;

public enum TerminalState { Close = 0, Open = 1, Hide = 2 }

public enum TerminalLogType
{
    Null = 0,
    Message = 256,
    Warning = 512,
    Error = 768,
    Assert = 1024,
    Exception = 1280,
    Input = 1536,
    ShellMessage = 1792,
    All = 2048,
}

public readonly record struct LogItem(TerminalLogType LogType, string Message, string StackTrace);

public readonly record struct CommandInfo(MethodInfo MethodInfo, int MinArgCount, string Help, string? Hint);

/// <summary>
/// Terminal.Update multiplies a third of the screen height by these numbers, so changing them
/// resizes the window.
/// </summary>
public enum FlexibleType { Null = 0, Short = 1, Middle = 2, Long = 3 }

/// <summary>The height change of the terminal window in progress.</summary>
public static class TerminalHepler
{
    public static FlexibleType FlexibleType = FlexibleType.Short;
    public static bool IsCanFlexible;

    internal static void Reset()
    {
        FlexibleType = FlexibleType.Short;
        IsCanFlexible = false;
    }
}
