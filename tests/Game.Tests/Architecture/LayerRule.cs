namespace Zephyrine.Game.Tests.Architecture;

/// <summary>
/// The one-way rule inside the Game project (docs/ARCHITECTURE.md explains it): every folder sits
/// in a layer, and a file may use its own layer and the layers below it, never one above. A
/// folder not listed takes the layer of its nearest listed parent.
/// </summary>
public static class LayerRule
{
    public static readonly IReadOnlyDictionary<string, int> Layers = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        // 1. The kit: logging, singletons, services, persisted values, jobs, pools, helpers, frameworks.
        ["shell/core"] = 1,
        ["shell/utilities"] = 1,
        ["shell/jobs"] = 1,
        ["shell/pools"] = 1,
        ["shell/persistence"] = 1,
        ["elements"] = 1,
        // 2. The app and its services, and the reusable UI kit: nothing here knows the restaurant.
        ["shell"] = 2,
        ["config"] = 2,
        ["localization"] = 2,
        ["audio"] = 2,
        ["analytics"] = 2,
        ["online"] = 2,
        ["ads"] = 2,
        ["ui"] = 2,
        // 3. The game: the restaurant with its own screens, the scenes and the first scene's UI.
        ["launch"] = 3,
        ["restaurant"] = 3,
        ["scenery"] = 3,
        // 4. Observers and tools: they watch the game through its events and read-only views.
        ["diagnostics"] = 4,
        ["autopilot"] = 4,
        // 5. The composition root (files directly in src/Game) puts everything together.
        [""] = 5,
    };

    /// <summary>Namespaces of the shared frameworks, and the only folders whose types may carry them.</summary>
    public static readonly IReadOnlyDictionary<string, string> FrameworkNamespaces = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["Brindle"] = "shell/core elements",
        ["Brindle.Utils"] = "shell/core",
        ["Pellmar.Time"] = "shell/jobs",
        ["Pellmar.Procedure"] = "elements",
        ["Pellmar.Dialog"] = "ui/dialogs",
        ["Pellmar.RecycleScroll"] = "ui/recycle",
        ["Vexa"] = "shell/utilities",
        ["Vexa.SElement"] = "elements",
        ["Vexa.Localizetion"] = "localization",
        ["Lanthorn"] = "diagnostics/terminal shell/core",
    };

    public static int LayerOf(string folder)
    {
        for (string f = folder; ; f = f.Contains('/') ? f[..f.LastIndexOf('/')] : "")
        {
            if (Layers.TryGetValue(f, out int layer)) return layer;
            if (f.Length == 0) throw new InvalidOperationException($"no layer for folder '{folder}'");
        }
    }

    /// <summary>The namespace a file in <paramref name="folder"/> is expected to declare, folder names in PascalCase.</summary>
    public static bool NamespaceFits(string folder, string ns)
    {
        if (FrameworkNamespaces.TryGetValue(ns, out var folders)) return folders.Split(' ').Contains(folder);
        string expected = folder.Length == 0 ? "Zephyrine.Game" : "Zephyrine.Game." + folder.Replace('/', '.');
        return string.Equals(ns, expected, StringComparison.OrdinalIgnoreCase) && ns.Split('.').All(static s => char.IsUpper(s[0]));
    }

    /// <summary>Every broken rule, one line each, naming the file and what it uses.</summary>
    public static List<string> Check(IReadOnlyList<SourceFile> files)
    {
        var folderOf = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        var typeFolder = new Dictionary<(string Namespace, string Type), string>();
        foreach (var file in files)
        {
            if (!folderOf.TryGetValue(file.Namespace, out var set)) folderOf[file.Namespace] = set = new HashSet<string>(StringComparer.Ordinal);
            set.Add(file.Folder);
            foreach (var type in file.DeclaredTypes) typeFolder.TryAdd((file.Namespace, type), file.Folder);
        }

        var problems = new List<string>();
        foreach (var file in files)
        {
            if (!NamespaceFits(file.Folder, file.Namespace))
                problems.Add($"{file.Path}: namespace {file.Namespace} does not follow its folder '{file.Folder}'");
            int own = LayerOf(file.Folder);
            foreach (string named in file.NamedNamespaces.Distinct())
            {
                foreach (string target in FoldersOf(named, file, folderOf, typeFolder))
                {
                    int layer = LayerOf(target);
                    if (layer > own)
                        problems.Add($"{file.Path} (layer {own}, {file.Folder}) uses {named} from {target} (layer {layer}): move the shared piece down, or let the higher layer listen to an event");
                }
            }
        }
        return problems;
    }

    /// <summary>
    /// The folders a name in <paramref name="file"/> reaches: the namespace's folders, or, where the
    /// namespace spans several folders (a framework namespace), the folders of the types the file
    /// mentions from it. A namespace named with none of its types mentioned reaches all its folders.
    /// </summary>
    private static IEnumerable<string> FoldersOf(string name, SourceFile file, Dictionary<string, HashSet<string>> folderOf,
        Dictionary<(string Namespace, string Type), string> typeFolder)
    {
        for (string n = name; n.Length > 0; n = n.Contains('.') ? n[..n.LastIndexOf('.')] : "")
        {
            if (!folderOf.TryGetValue(n, out var folders)) continue;
            if (folders.Count == 1) return folders;
            var used = typeFolder.Where(t => t.Key.Namespace == n && Mentions(file, t.Key.Type)).Select(static t => t.Value).ToHashSet(StringComparer.Ordinal);
            return used.Count > 0 ? used : folders;
        }
        return [];
    }

    private static bool Mentions(SourceFile file, string type) =>
        file.Identifiers.Contains(type) || (type.EndsWith("Attribute", StringComparison.Ordinal) && file.Identifiers.Contains(type[..^"Attribute".Length]));
}
