/*
 * Turns a typed line into a call of a static handler method. RegisterCommands fills the table from
 * DeclaredCommands, which scans the assembly once; RunCommand then splits the line, looks the
 * command up, converts the arguments and invokes the method. Problems with the line are left in
 * IssuedErrorMessage for the caller to show, while exceptions from the call go to the engine log.
 */
using System.Globalization;
using System.Reflection;

namespace Lanthorn;

/// <summary>
/// Runs terminal lines: the first word names a declared command (any case), the rest are its
/// arguments, converted to the handler's parameter types with the invariant culture.
/// </summary>
public sealed class CommandShell
{
    /// <summary>
    /// Compares keys exactly, so names are lowered before they are stored or looked up.
    /// </summary>
    private readonly Dictionary<string, CommandInfo> _commandInfos = new(StringComparer.Ordinal);
    private readonly List<string> _commandOrder = new();
    private readonly List<string> _arguments = new();

    public string? IssuedErrorMessage { get; private set; }

    /// <summary>The commands by lower-case name, in registration order.</summary>
    public IReadOnlyDictionary<string, CommandInfo> GetCommandInfos => _commandInfos;
    public IReadOnlyList<string> CommandNames => _commandOrder;

    /// <summary>Registers every declared command of the game, class by class and method by method in declaration order.</summary>
    public void RegisterCommands()
    {
        foreach (var (method, attribute) in DeclaredCommands.All)
        {
            // A handler without a name in its attribute gets its method name less the first
            // "command" in any case: CommandHelp becomes "Help", and AddCommand lowers it to
            // "help".
            var name = string.IsNullOrEmpty(attribute.Name) ? RemoveFirst(method.Name, "COMMAND") : attribute.Name;
            AddCommand(name, method, attribute.Help, attribute.Hint);
        }
    }

    public void AddCommand(string name, MethodInfo methodInfo, string? help, string? hint)
    {
        var key = name.ToLowerInvariant();
        // The first command registered under a name stays and the later one is dropped. The
        // built-in commands are found first, so they win over game commands of the same name.
        if (_commandInfos.ContainsKey(key))
        {
            IssueErrorMessage("命令 {0} 已经存在了", key);
            return;
        }
        var parameters = methodInfo.GetParameters();
        var text = help ?? "";
        int optional = 0;
        // Adds a usage example to the help. For Unlock(int id) it appends the key "unlock" and
        // "Int32"; an optional parameter gets a mark before its type.
        if (parameters.Length > 0)
        {
            var sb = new System.Text.StringBuilder(text).Append("\t例:").Append(key).Append(' ');
            foreach (var p in parameters)
            {
                if (p.IsOptional) { sb.Append("（可选参数）"); optional++; }
                sb.Append(p.ParameterType.Name);
            }
            text = sb.ToString();
        }
        // Optional parameters come last in C#, so the number of required ones is also the least
        // number of words: 1 for Unlock, 0 for CommandHelp.
        _commandInfos[key] = new CommandInfo(methodInfo, parameters.Length - optional, text, hint);
        _commandOrder.Add(key);
    }

    public void RunCommand(string line)
    {
        // Clears the last error first, so an error found after the call belongs to this line.
        IssuedErrorMessage = null;
        _arguments.Clear();
        SplitWords(line ?? "", _arguments);
        if (_arguments.Count == 0) return;
        var name = _arguments[0].ToLowerInvariant();
        _arguments.RemoveAt(0);
        if (!_commandInfos.TryGetValue(name, out var info))
        {
            IssueErrorMessage("命令 {0} 没找到", name);
            return;
        }
        if (info.MinArgCount > _arguments.Count)
        {
            var message = string.Format(CultureInfo.InvariantCulture, "此函数至少包含{0}个非可选参数，请使用help命令检查核对一下", info.MinArgCount);
            if (!string.IsNullOrEmpty(info.Hint)) message += "\n    -> 提示:" + info.Hint;
            IssuedErrorMessage = message;
            return;
        }
        var parameters = info.MethodInfo.GetParameters();
        var values = new object?[parameters.Length];
        // Goes by the parameters and not by the words, so surplus words are ignored.
        for (int i = 0; i < parameters.Length; i++)
        {
            var type = parameters[i].ParameterType;
            if (i >= _arguments.Count)
            {
                // A missing word takes the declared default, or else the zero value of a value
                // type or null.
                values[i] = parameters[i].HasDefaultValue ? parameters[i].DefaultValue : type.IsValueType ? Activator.CreateInstance(type) : null;
                continue;
            }
            // One failed conversion ends the run before the handler is called, so it never starts
            // with half of its arguments.
            if (!TryConvert(_arguments[i], type, out values[i]))
            {
                IssuedErrorMessage = string.Format(CultureInfo.InvariantCulture, "不能将类型 {0} 转换为 {1}", _arguments[i], type.Name);
                return;
            }
        }
        // The null target works because Find collects static methods.
        try { info.MethodInfo.Invoke(null, values); }
        catch (TargetInvocationException e)
        {
            // Reflection wraps what the handler threw, so the inner exception has the useful
            // message.
            Zephyrine.Engine.Log.Error("可能缺少参数，请确认后重试，错误信息为:" + (e.InnerException ?? e).Message);
        }
        catch (Exception e) when (e is ArgumentException or TargetParameterCountException or MemberAccessException)
        {
            Zephyrine.Engine.Log.Error("可能缺少参数，请确认后重试，错误信息为:" + e.Message);
        }
    }

    public void IssueErrorMessage(string format, params object?[] message) =>
        IssuedErrorMessage = string.Format(CultureInfo.InvariantCulture, format, message);

    /// <summary>Words between single blanks; empty words (repeated blanks) are dropped; no quoting.</summary>
    internal static void SplitWords(string line, List<string> words)
    {
        // "unlock  5" with two blanks gives "unlock", then an empty word that is dropped, then
        // "5". A blank at the end leaves start equal to the length, which IndexOf accepts, and the
        // last word is empty.
        int start = 0;
        while (true)
        {
            int blank = line.IndexOf(' ', start);
            var word = blank < 0 ? line[start..] : line[start..blank];
            if (word.Length > 0) words.Add(word);
            if (blank < 0) break;
            start = blank + 1;
        }
    }

    private static bool TryConvert(string text, Type type, out object? value)
    {
        try
        {
            // For an int, "5" converts, while "abc" (format) and "99999999999" (overflow) land in
            // the catch and return false.
            value = type == typeof(string) ? text : Convert.ChangeType(text, type, CultureInfo.InvariantCulture);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            value = null;
            return false;
        }
    }

    private static string RemoveFirst(string name, string word)
    {
        int at = name.IndexOf(word, StringComparison.OrdinalIgnoreCase);
        return at < 0 ? name : name.Remove(at, word.Length);
    }
}

/// <summary>The game's declared command handlers, found once by reflection (code does not change while it runs).</summary>
internal static class DeclaredCommands
{
    private static IReadOnlyList<(MethodInfo Method, RegisterCommandAttribute Attribute)>? _all;

    public static IReadOnlyList<(MethodInfo Method, RegisterCommandAttribute Attribute)> All => _all ??= Find(typeof(DeclaredCommands).Assembly);

    internal static List<(MethodInfo, RegisterCommandAttribute)> Find(Assembly assembly)
    {
        var found = new List<(MethodInfo, RegisterCommandAttribute)>();
        Type[] types;
        // When some types cannot be loaded, the exception still carries the others; the null
        // places are dropped and the search goes on.
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        // The terminal's own commands first, then the game's, class by class as the compiler laid them out.
        foreach (var type in types.OrderBy(t => t == typeof(BuiltinCommands) ? 0 : 1).ThenBy(t => t.MetadataToken))
        {
            var methods = type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // Reflection promises no order, so sorting by token keeps the command list, and the
            // winner among equal names, the same from run to run.
            foreach (var method in methods.OrderBy(m => m.MetadataToken))
            {
                var attribute = method.GetCustomAttribute<RegisterCommandAttribute>();
                if (attribute != null) found.Add((method, attribute));
            }
        }
        return found;
    }
}
