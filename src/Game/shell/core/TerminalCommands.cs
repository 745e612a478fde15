using Zephyrine.Game.Shell.Core;

namespace Lanthorn;

/// <summary>
/// Declares a static method as a terminal command (name defaults to the method's name without
/// "Command"). Any code may declare commands; the terminal finds them when it opens.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class RegisterCommandAttribute : Attribute
{
    public RegisterCommandAttribute(string? commandName = null) => Name = commandName;

    public string? Name { get; set; }
    public string? Help { get; set; }
    public string? Hint { get; set; }
}

/// <summary>Where a command prints: the terminal once it has been opened in this run, else the log.</summary>
public static class CommandOutput
{
    /// <summary>Set by the terminal when it starts; null until then.</summary>
    internal static Action<string>? Sink;

    public static void Print(string text)
    {
        if (Sink != null) Sink(text);
        else LDebug.Log("Terminal", text);
    }
}
