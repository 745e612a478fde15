using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text;

namespace Zephyrine.Game.Tests.Architecture;

/// <summary>
/// The mutable static fields of a set of assemblies, and a printed picture of their values that
/// two moments of a process can be compared by. Constants, readonly fields of values that cannot
/// change (numbers, strings, types, delegates, lock objects) and the compiler's own fields (lambda
/// caches, closures, state machines) are left out. A generic type's statics are read for each use
/// of it as a base class or a field type in the assemblies (<c>ComponentSingleton&lt;App&gt;</c>).
/// </summary>
public static class StaticFields
{
    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Elements of a collection printed before it is cut short (the count is always printed).</summary>
    private const int MaxElements = 64;

    public static List<FieldInfo> Find(IEnumerable<Assembly> assemblies)
    {
        var assemblyList = assemblies.ToList();
        var types = assemblyList.SelectMany(a => a.GetTypes()).Where(t => !IsCompilerGenerated(t)).ToList();
        var closed = ClosedGenericUses(types, assemblyList);
        var fields = new List<FieldInfo>();
        foreach (var type in types.Where(t => !t.IsGenericTypeDefinition).Concat(closed))
        {
            foreach (var field in type.GetFields(Statics))
            {
                if (IsMutable(field)) fields.Add(field);
            }
        }
        return fields.OrderBy(Name, StringComparer.Ordinal).ToList();
    }

    /// <summary>Each field's value, printed, by <see cref="Name"/>.</summary>
    public static Dictionary<string, string> Snapshot(IEnumerable<FieldInfo> fields)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var field in fields)
        {
            string text;
            try { text = Describe(field.GetValue(null), depth: 2); }
            catch (Exception e) { text = "(unreadable: " + (e.InnerException ?? e).GetType().Name + ")"; }
            values[Name(field)] = text;
        }
        return values;
    }

    /// <summary><c>Type.Field</c>, with the property's name for an auto-property's backing field.</summary>
    public static string Name(FieldInfo field) => TypeName(field.DeclaringType!) + "." + FieldName(field);

    /// <summary>The same name with the generic type's parameters (<c>ComponentSingleton&lt;T&gt;._instance</c>), for entries that cover every use.</summary>
    public static string DefinitionName(FieldInfo field)
    {
        var type = field.DeclaringType!;
        return type.IsGenericType ? TypeName(type.GetGenericTypeDefinition()) + "." + FieldName(field) : Name(field);
    }

    private static string FieldName(FieldInfo field)
    {
        string name = field.Name;
        // <Name>k__BackingField
        if (name.StartsWith('<') && name.EndsWith(">k__BackingField", StringComparison.Ordinal)) return name[1..name.IndexOf('>')];
        return name;
    }

    public static string TypeName(Type type)
    {
        string name = type.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        if (type.IsGenericType)
        {
            var args = type.GetGenericArguments();
            // A nested type lists its outer type's arguments first.
            int own = type.IsNested ? args.Length - type.DeclaringType!.GetGenericArguments().Length : args.Length;
            if (own > 0) name += "<" + string.Join(", ", args.Skip(args.Length - own).Select(TypeName)) + ">";
        }
        return type.IsNested && !type.IsGenericParameter ? TypeName(type.DeclaringType!) + "." + name : name;
    }

    private static bool IsCompilerGenerated(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
        {
            if (t.Name.Contains('<') || t.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        }
        return false;
    }

    private static bool IsMutable(FieldInfo field)
    {
        if (field.IsLiteral) return false;
        // Lambda caches and other fields the compiler adds; auto-property backing fields stay.
        if (field.Name.StartsWith("<>", StringComparison.Ordinal)) return false;
        if (field.IsDefined(typeof(CompilerGeneratedAttribute), false) && !field.Name.EndsWith("k__BackingField", StringComparison.Ordinal)
            && !IsEventField(field)) return false;
        if (!field.IsInitOnly) return true;
        return !IsImmutable(field.FieldType);
    }

    private static bool IsEventField(FieldInfo field) =>
        field.DeclaringType!.GetEvent(field.Name, Statics) != null;

    /// <summary>Types whose values cannot be changed in place, so a readonly field of one holds its first value for good.</summary>
    private static bool IsImmutable(Type type)
    {
        if (type.IsValueType || type.IsPointer) return true;
        if (type == typeof(string) || type == typeof(object) || typeof(Type).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type)) return true;
        if (typeof(MemberInfo).IsAssignableFrom(type) || type == typeof(CultureInfo) || type == typeof(Encoding) || typeof(StringComparer).IsAssignableFrom(type)) return true;
        if (type == typeof(System.Text.RegularExpressions.Regex) || type == typeof(CompositeFormat)) return true;
        // Frozen at their first use; what they gather afterwards is the serializer's metadata of types.
        if (type == typeof(System.Text.Json.JsonSerializerOptions)) return true;
        string? ns = type.Namespace;
        return ns == "System.Collections.Frozen" || ns == "System.Collections.Immutable";
    }

    /// <summary>Closed generic types the assemblies build on: base classes, interfaces and field types, and their arguments.</summary>
    private static List<Type> ClosedGenericUses(List<Type> types, List<Assembly> assemblies)
    {
        var found = new HashSet<Type>();
        void Visit(Type? t)
        {
            if (t == null || t.IsGenericParameter) return;
            if (t.HasElementType) { Visit(t.GetElementType()); return; }
            if (!t.IsGenericType || t.ContainsGenericParameters) return;
            if (!found.Add(t)) return;
            foreach (var arg in t.GetGenericArguments()) Visit(arg);
        }
        foreach (var type in types)
        {
            for (var b = type.BaseType; b != null; b = b.BaseType) Visit(b);
            foreach (var f in type.GetFields(Statics | Instance)) Visit(f.FieldType);
        }
        return found.Where(t => assemblies.Contains(t.Assembly)).ToList();
    }

    /// <summary>
    /// A value, printed so two equal states print the same: numbers and text by value, delegates by
    /// the methods they call, collections by count and elements, other objects by type and, while
    /// <paramref name="depth"/> lasts, by their fields.
    /// </summary>
    public static string Describe(object? value, int depth)
    {
        var sb = new StringBuilder();
        Write(sb, value, depth, new HashSet<object>(ReferenceEqualityComparer.Instance));
        return sb.ToString();
    }

    private static void Write(StringBuilder sb, object? value, int depth, HashSet<object> seen)
    {
        switch (value)
        {
            case null: sb.Append("null"); return;
            case string s: sb.Append('"').Append(s).Append('"'); return;
            case Enum e: sb.Append(e); return;
            case IFormattable f when value.GetType().IsPrimitive || value is decimal: sb.Append(f.ToString(null, CultureInfo.InvariantCulture)); return;
            case bool b: sb.Append(b ? "true" : "false"); return;
            case char c: sb.Append('\'').Append(c).Append('\''); return;
            case Type t: sb.Append("typeof(").Append(TypeName(t)).Append(')'); return;
            case Delegate d:
                sb.Append("delegate[").Append(string.Join(", ", d.GetInvocationList().Select(x => TypeName(x.Method.DeclaringType!) + "." + x.Method.Name))).Append(']');
                return;
            case Pointer: sb.Append("pointer"); return;
            // Each test starts a runtime of its own: what counts is whether a static holds the running one or an old one.
            case Zephyrine.Engine.Runtime r: sb.Append(Zephyrine.Engine.Runtime.HasCurrent && r == Zephyrine.Engine.Runtime.Current ? "the running runtime" : "an ended runtime"); return;
        }

        var type = value.GetType();
        if (!type.IsValueType && !seen.Add(value)) { sb.Append('^').Append(TypeName(type)); return; }
        try
        {
            if (value is IEnumerable items && IsCollection(type))
            {
                WriteCollection(sb, items, value is IList, depth, seen);
                return;
            }
            sb.Append(TypeName(type));
            if (depth <= 0 && !type.IsValueType) return;
            sb.Append('{');
            bool first = true;
            for (var t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            {
                foreach (var field in t.GetFields(Instance))
                {
                    if (!first) sb.Append(", ");
                    first = false;
                    sb.Append(FieldName(field)).Append('=');
                    Write(sb, field.GetValue(value), depth - 1, seen);
                }
            }
            sb.Append('}');
        }
        finally
        {
            if (!type.IsValueType) seen.Remove(value);
        }
    }

    private static bool IsCollection(Type type) =>
        type.IsArray || typeof(ICollection).IsAssignableFrom(type) ||
        type.GetInterfaces().Any(i => i.IsGenericType && (i.GetGenericTypeDefinition() == typeof(ICollection<>) || i.GetGenericTypeDefinition() == typeof(IReadOnlyCollection<>)));

    private static void WriteCollection(StringBuilder sb, IEnumerable items, bool ordered, int depth, HashSet<object> seen)
    {
        var printed = new List<string>();
        int count = 0;
        foreach (var item in items)
        {
            count++;
            if (printed.Count >= MaxElements) continue;
            var one = new StringBuilder();
            Write(one, item, depth - 1, seen);
            printed.Add(one.ToString());
        }
        // Sets and dictionaries compare by what they hold, whatever their order.
        if (!ordered) printed.Sort(StringComparer.Ordinal);
        sb.Append('[').Append(count).Append(count == 1 ? " item" : " items");
        if (printed.Count > 0) sb.Append(": ").Append(string.Join(", ", printed));
        if (count > printed.Count) sb.Append(", ...");
        sb.Append(']');
    }
}
