using System.Runtime.CompilerServices;
using System.Text.RegularExpressions;
using Lanthorn;

namespace Zephyrine.Game.Diagnostics;

/// <summary>Log lines without their colour tags, for the GUI (which draws plain text); each line is stripped once.</summary>
public static partial class RichText
{
    private static readonly ConditionalWeakTable<string, string> Plain = new();

    public static string Strip(string text) => text.IndexOf('<') < 0 ? text : Tags().Replace(text, "");

    public static string PlainOf(string text)
    {
        if (text.IndexOf('<') < 0) return text;
        return Plain.GetValue(text, static t => Strip(t));
    }

    [GeneratedRegex(Terminal.Regx)]
    private static partial Regex Tags();
}
