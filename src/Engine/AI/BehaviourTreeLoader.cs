/*
 * Turns tree JSON into live nodes in one pass that collects faults instead of stopping at the
 * first. LoadResource fetches the text and hands it to Parse, which logs what TryParse returns;
 * TryParse runs a fresh Builder per call. The Builder fills its blackboard from the variables
 * first, then builds nodes recursively from the root, setting params before bindings on each. A
 * single recorded fault makes TryParse swap the result for an empty tree, so a half-built one
 * never reaches the caller. Only the reflection map of settable members is shared between calls.
 */
using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;

namespace Zephyrine.Engine.AI;

/// <summary>
/// Builds a <see cref="BehaviourTree"/> from a JSON description, so a tree can be data under
/// <c>Resources/</c>. The shape:
/// <code>
/// {
///   "name": "Staff",
///   "variables": { "TargetNumber": { "type": "int", "value": 3 }, "ModuleTarget": { "type": "Transform" } },
///   "root": {
///     "type": "Repeater",
///     "child": {
///       "type": "Sequence", "name": "Serve",
///       "children": [
///         { "type": "FindwayAction", "bind": { "ModuleTarget": "ModuleTarget" } },
///         { "type": "Wait", "params": { "Seconds": 0.5 } }
///       ]
///     }
///   }
/// }
/// </code>
/// <c>type</c> names a node registered in the <see cref="TaskRegistry"/>. Composites take
/// <c>children</c>, decorators one <c>child</c>. <c>params</c> sets public fields and properties
/// of the node by name (a shared-variable member given a value gets a variable of its own);
/// <c>bind</c> ties shared-variable members to blackboard names. <c>variables</c> declares names
/// with a type and a first value; a <c>bind</c> may only name a declared variable.
/// Any fault (bad JSON, unknown type, unknown key or member, bad value, an undeclared or
/// mismatched variable) is logged with the file and the node's place, and the whole tree falls back to one that
/// does nothing.
/// </summary>
public static class BehaviourTreeLoader
{
    /// <summary>
    /// Filled by MembersOf on the first node of each concrete class, so reflection does not run
    /// again for every node. Two threads may build the same entry at once; that does no harm, since
    /// a finished map is only read.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Dictionary<string, MemberInfo>> ParamMembers = new();
    /// <summary>
    /// Compared with exact case, so "Type" is an unknown key, whereas the member names inside
    /// "params" and "bind" match in any case. "comment" is accepted and ignored, here and at the
    /// top level.
    /// </summary>
    private static readonly HashSet<string> NodeKeys = new(StringComparer.Ordinal) { "type", "name", "children", "child", "params", "bind", "comment" };
    private static readonly HashSet<string> TopKeys = new(StringComparer.Ordinal) { "name", "variables", "root", "comment" };
    /// <summary>
    /// Members declared by these classes cannot be reached from "params" or "bind"; MembersOf drops
    /// them by declaring type. A node's name, for instance, is set through its own "name" key.
    /// </summary>
    private static readonly Type[] FrameworkTypes =
        { typeof(Node), typeof(Composite), typeof(Decorator), typeof(BehaviourTask), typeof(ActionTask), typeof(ConditionalTask) };

    /// <summary>Reads a tree file under the resources folder; a missing or broken file gives a tree that does nothing (logged).</summary>
    public static BehaviourTree LoadResource(string resourcePath, TaskRegistry? registry = null)
    {
        string? text;
        // Two failures are told apart: an ArgumentException means the path was refused, a null
        // text means there is no such resource. Other exceptions go on to the caller.
        try { text = Resources.LoadText(resourcePath); }
        catch (ArgumentException e)
        {
            Log.Error($"Behaviour tree '{resourcePath}' could not be read: {e.Message}. It will do nothing.");
            return BehaviourTree.Empty(resourcePath);
        }
        if (text == null)
        {
            Log.Error($"Behaviour tree '{resourcePath}' was not found. It will do nothing.");
            return BehaviourTree.Empty(resourcePath);
        }
        return Parse(text, resourcePath, registry);
    }

    /// <summary>Builds a tree from JSON text; <paramref name="source"/> names the text in logs (usually its file).</summary>
    public static BehaviourTree Parse(string json, string source, TaskRegistry? registry = null)
    {
        // The tree is usable either way: with faults it is already the empty one, so the code
        // below only has to log.
        var tree = TryParse(json, source, registry, out var errors);
        if (errors.Count == 0) return tree;
        foreach (var error in errors) Log.Error($"Behaviour tree '{source}': {error}");
        Log.Warning($"Behaviour tree '{source}' could not be built and will do nothing.");
        return tree;
    }

    /// <summary>Like <see cref="Parse"/> but logs nothing: the faults are returned, and the tree is empty when there are any.</summary>
    public static BehaviourTree TryParse(string json, string source, TaskRegistry? registry, out IReadOnlyList<string> errors)
    {
        var builder = new Builder(registry ?? TaskRegistry.Default);
        var tree = builder.Build(json, source);
        errors = builder.Errors;
        // The fallback keeps the declared name when the JSON got far enough to give one, and
        // otherwise takes the source, so the empty tree can still be recognised.
        return builder.Errors.Count == 0 && tree != null ? tree : BehaviourTree.Empty(builder.TreeName ?? source);
    }

    /// <summary>
    /// State of a single build: the blackboard and the fault list fill up as the methods below run,
    /// so an instance must not be used for a second tree.
    /// </summary>
    private sealed class Builder
    {
        private readonly TaskRegistry _registry;
        private readonly Blackboard _blackboard = new();

        public Builder(TaskRegistry registry) => _registry = registry;

        /// <summary>
        /// Each text is worded to follow "Behaviour tree 'source':" in the log. Adding one is
        /// enough to reject the whole tree, so a method may record a fault and carry on to find
        /// more.
        /// </summary>
        public List<string> Errors { get; } = new();
        public string? TreeName { get; private set; }

        public BehaviourTree? Build(string json, string source)
        {
            JsonDocument doc;
            try
            {
                doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            }
            catch (JsonException e)
            {
                Errors.Add($"is not valid JSON: {e.Message}");
                return null;
            }
            // Every JsonElement is a view into this document, so all reading has to finish before
            // the block ends.
            using (doc)
            {
                var top = doc.RootElement;
                if (top.ValueKind != JsonValueKind.Object)
                {
                    Errors.Add("must be a JSON object with a \"root\" node");
                    return null;
                }
                // Unknown keys are reported rather than ignored, so a misspelt "variabels" cannot
                // quietly leave the tree without its variables.
                foreach (var p in top.EnumerateObject())
                    if (!TopKeys.Contains(p.Name)) Errors.Add($"has an unknown key '{p.Name}' at the top");
                if (top.TryGetProperty("name", out var nameElement))
                {
                    if (nameElement.ValueKind == JsonValueKind.String) TreeName = nameElement.GetString();
                    else Errors.Add("\"name\" must be a string");
                }
                // Must run before BuildNode, because bindings are checked against the declared
                // names. The order of the keys in the file does not matter, as each is looked up
                // by name.
                if (top.TryGetProperty("variables", out var variables)) ReadVariables(variables);
                if (!top.TryGetProperty("root", out var rootElement))
                {
                    Errors.Add("has no \"root\" node");
                    return null;
                }
                var root = BuildNode(rootElement, "/root");
                // A root can come back non-null although a node deeper down failed, so the fault
                // count decides as well. The BehaviourTree constructor attaches every node to its
                // parent, which is why it runs only once the structure is complete.
                if (root == null || Errors.Count > 0) return null;
                return new BehaviourTree(root, _blackboard, TreeName ?? source);
            }
        }

        private void ReadVariables(JsonElement variables)
        {
            if (variables.ValueKind != JsonValueKind.Object)
            {
                Errors.Add("\"variables\" must be an object of name: { \"type\": ..., \"value\": ... }");
                return;
            }
            foreach (var v in variables.EnumerateObject())
            {
                var where = $"variable '{v.Name}'";
                if (v.Name.Length == 0) { Errors.Add("a variable has an empty name"); continue; }
                if (v.Value.ValueKind != JsonValueKind.Object || !v.Value.TryGetProperty("type", out var typeElement)
                    || typeElement.ValueKind != JsonValueKind.String)
                {
                    Errors.Add($"{where} needs a \"type\"");
                    continue;
                }
                var typeName = typeElement.GetString()!;
                var type = _registry.VariableType(typeName);
                if (type == null) { Errors.Add($"{where} has unknown type '{typeName}'"); continue; }
                foreach (var key in v.Value.EnumerateObject())
                    if (key.Name is not ("type" or "value" or "comment")) Errors.Add($"{where} has an unknown key '{key.Name}'");
                var variable = _blackboard.GetOrCreate(v.Name, type);
                if (variable == null) { Errors.Add($"{where} is declared twice"); continue; }
                // "value" is optional: without it the variable keeps whatever it was created with.
                if (!v.Value.TryGetProperty("value", out var valueElement)) continue;
                if (TryConvert(valueElement, type, out var value, out var why)) variable.BoxedValue = value;
                else Errors.Add($"{where}: value is not a {typeName}: {why}");
            }
        }

        /// <summary>
        /// Returns null only after recording a fault, so callers need not report a missing child
        /// again. The path grows with the recursion: the child of the root's second entry is
        /// "/root/children/1/child".
        /// </summary>
        private Node? BuildNode(JsonElement e, string path)
        {
            if (e.ValueKind != JsonValueKind.Object)
            {
                Errors.Add($"node {path} must be an object with a \"type\"");
                return null;
            }
            if (!e.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            {
                Errors.Add($"node {path} has no \"type\"");
                return null;
            }
            var typeName = typeElement.GetString()!;
            var node = _registry.Create(typeName);
            var where = $"node {path} ({typeName})";
            if (node == null)
            {
                Errors.Add($"node {path} has unknown type '{typeName}'");
                return null;
            }
            foreach (var p in e.EnumerateObject())
                if (!NodeKeys.Contains(p.Name)) Errors.Add($"{where} has an unknown key '{p.Name}'");
            if (e.TryGetProperty("name", out var nameElement))
            {
                if (nameElement.ValueKind == JsonValueKind.String) node.Name = nameElement.GetString()!;
                else Errors.Add($"{where}: \"name\" must be a string");
            }

            bool hasChildren = e.TryGetProperty("children", out var children);
            bool hasChild = e.TryGetProperty("child", out var child);
            switch (node)
            {
                case Composite composite:
                    if (hasChild) Errors.Add($"{where} takes \"children\", not \"child\"");
                    if (!hasChildren || children.ValueKind != JsonValueKind.Array)
                    {
                        Errors.Add($"{where} needs a \"children\" array");
                        // Leaves only the switch, so this node's params and bindings are still
                        // checked and their faults show up in the same run.
                        break;
                    }
                    int i = 0;
                    foreach (var c in children.EnumerateArray())
                    {
                        // The index advances even when a child fails, so later paths still match
                        // positions in the JSON array. An empty array passes without a fault.
                        var built = BuildNode(c, $"{path}/children/{i++}");
                        if (built != null) composite.Add(built);
                    }
                    break;
                case Decorator decorator:
                    // A one-element "children" array is accepted in place of "child". Both keys
                    // together, neither, or an array of zero or two elements is a fault.
                    if (hasChild && !hasChildren) decorator.Child = BuildNode(child, path + "/child");
                    else if (hasChildren && !hasChild && children.ValueKind == JsonValueKind.Array && children.GetArrayLength() == 1)
                        decorator.Child = BuildNode(children[0], path + "/children/0");
                    else Errors.Add($"{where} needs exactly one \"child\"");
                    break;
                default:
                    // Presence of the key is what counts, so even an empty "children" array is
                    // refused on a task.
                    if (hasChild || hasChildren) Errors.Add($"{where} is a task and cannot have children");
                    break;
            }

            var members = MembersOf(node.GetType());
            // Members already given a value. It holds members, not names, so "seconds" under
            // "params" and "Seconds" under "bind" count as the same one. Params must be applied
            // first for ApplyBindings to see the clash.
            var set = new HashSet<MemberInfo>();
            if (e.TryGetProperty("params", out var parameters)) ApplyParams(node, parameters, members, set, where);
            if (e.TryGetProperty("bind", out var bindings)) ApplyBindings(node, bindings, members, set, where);
            return node;
        }

        private void ApplyParams(Node node, JsonElement parameters, Dictionary<string, MemberInfo> members, HashSet<MemberInfo> set, string where)
        {
            if (parameters.ValueKind != JsonValueKind.Object)
            {
                Errors.Add($"{where}: \"params\" must be an object");
                return;
            }
            foreach (var p in parameters.EnumerateObject())
            {
                if (!members.TryGetValue(p.Name, out var member))
                {
                    Errors.Add($"{where} has no parameter '{p.Name}'");
                    continue;
                }
                // Recorded before the conversion, so a member whose value turns out bad still
                // counts as given when the bindings are checked.
                set.Add(member);
                var type = Node.MemberType(member);
                if (Node.IsSharedVariableType(type))
                {
                    // A shared-variable member takes the plain value in JSON: the value is
                    // converted to the generic argument, not to the variable type itself.
                    var valueType = type.GetGenericArguments()[0];
                    if (!TryConvert(p.Value, valueType, out var value, out var why))
                    {
                        Errors.Add($"{where}: parameter '{p.Name}' is not a {valueType.Name}: {why}");
                        continue;
                    }
                    // This variable is never put into the blackboard, so no binding can find it
                    // and other nodes do not see its value.
                    var local = SharedVariable.Create(valueType, "");
                    local.BoxedValue = value;
                    SetMember(node, member, local);
                }
                else if (TryConvert(p.Value, type, out var value, out var why)) SetMember(node, member, value);
                else Errors.Add($"{where}: parameter '{p.Name}' is not a {type.Name}: {why}");
            }
        }

        private void ApplyBindings(Node node, JsonElement bindings, Dictionary<string, MemberInfo> members, HashSet<MemberInfo> set, string where)
        {
            if (bindings.ValueKind != JsonValueKind.Object)
            {
                Errors.Add($"{where}: \"bind\" must be an object of member: variable name");
                return;
            }
            foreach (var b in bindings.EnumerateObject())
            {
                // Only shared-variable members can be bound; an ordinary field such as a plain
                // float is reported just like a missing one.
                if (!members.TryGetValue(b.Name, out var member) || !Node.IsSharedVariableType(Node.MemberType(member)))
                {
                    Errors.Add($"{where} has no shared variable '{b.Name}' to bind");
                    continue;
                }
                if (!set.Add(member))
                {
                    Errors.Add($"{where}: '{b.Name}' is given both a value and a binding");
                    continue;
                }
                if (b.Value.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(b.Value.GetString()))
                {
                    Errors.Add($"{where}: the binding of '{b.Name}' must name a variable");
                    continue;
                }
                var name = b.Value.GetString()!;
                // A binding to a name the tree never declares is nearly always a typo: the node would share a
                // variable with nobody, and the tree would silently do nothing useful.
                if (_blackboard.Find(name) == null)
                {
                    Errors.Add($"{where}: '{b.Name}' is bound to variable '{name}', which \"variables\" does not declare");
                    continue;
                }
                var valueType = Node.MemberType(member).GetGenericArguments()[0];
                // The name is known to exist by now, so null here means the types differ. With
                // "TargetNumber" declared as int and a member that needs a float, the message
                // reads "holds Int32, but 'X' needs Single".
                var variable = _blackboard.GetOrCreate(name, valueType);
                if (variable == null)
                {
                    Errors.Add($"{where}: variable '{name}' holds {_blackboard.Find(name)!.ValueType.Name}, but '{b.Name}' needs {valueType.Name}");
                    continue;
                }
                SetMember(node, member, variable);
            }
        }

        private static bool TryConvert(JsonElement element, Type type, out object? value, out string why)
        {
            why = "";
            try
            {
                value = element.Deserialize(type, Resources.JsonOptions);
                // A JSON null is fine for reference types and Nullable, but not for other value
                // types. The exception is caught just below and becomes an ordinary failure with
                // "null" as its reason.
                if (value == null && type.IsValueType && Nullable.GetUnderlyingType(type) == null) throw new JsonException("null");
                return true;
            }
            catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
            {
                value = null;
                why = e.Message;
                return false;
            }
        }

        private static void SetMember(Node node, MemberInfo member, object? value)
        {
            // The cast in the other branch holds because MembersOf keeps only fields and
            // properties.
            if (member is FieldInfo f) f.SetValue(node, value);
            else ((PropertyInfo)member).SetValue(node, value);
        }
    }

    /// <summary>Public writable fields and properties a node class adds to the framework's, by name regardless of case.</summary>
    private static Dictionary<string, MemberInfo> MembersOf(Type type) => ParamMembers.GetOrAdd(type, static t =>
    {
        var map = new Dictionary<string, MemberInfo>(StringComparer.OrdinalIgnoreCase);
        foreach (var m in t.GetMembers(BindingFlags.Instance | BindingFlags.Public))
        {
            // GetMembers also returns inherited members, so a node class based on another custom
            // node offers the parameters of both.
            if (m.DeclaringType == null || Array.IndexOf(FrameworkTypes, m.DeclaringType) >= 0) continue;
            bool usable = m switch
            {
                FieldInfo f => !f.IsInitOnly && !f.IsLiteral,
                PropertyInfo p => p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0,
                _ => false,
            };
            // When two names differ only in case, or a class hides an inherited member, the first
            // one returned is kept; Add would throw here.
            if (usable) map.TryAdd(m.Name, m);
        }
        return map;
    });
}
