using System.Text.RegularExpressions;

namespace Zephyrine.Game.Tests.Architecture;

/// <summary>One C# file of the Game project: its folder under src/Game, its namespace and the namespaces it names.</summary>
public sealed record SourceFile(string Path, string Folder, string Namespace, IReadOnlyList<string> NamedNamespaces,
    IReadOnlySet<string> DeclaredTypes, IReadOnlySet<string> Identifiers);

/// <summary>
/// Reads the Game project's sources the way a reviewer would: each file's folder, its namespace,
/// and every namespace it names in a <c>using</c> directive (plain, static or alias) or in a fully
/// qualified name in its code.
/// </summary>
public static partial class GameSources
{
    public static string GameFolder => System.IO.Path.Combine(Repository.Root, "src", "Game");

    public static List<SourceFile> ReadAll()
    {
        string root = GameFolder;
        var files = new List<SourceFile>();
        foreach (var path in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            string relative = System.IO.Path.GetRelativePath(root, path).Replace('\\', '/');
            if (relative.StartsWith("bin/", StringComparison.Ordinal) || relative.StartsWith("obj/", StringComparison.Ordinal)) continue;
            files.Add(Parse(relative, File.ReadAllText(path)));
        }
        return files;
    }

    /// <summary>Reads one file's text; <paramref name="relativePath"/> is its path under src/Game.</summary>
    public static SourceFile Parse(string relativePath, string text)
    {
        int slash = relativePath.LastIndexOf('/');
        string folder = slash < 0 ? "" : relativePath[..slash];
        var ns = NamespaceLine().Match(text);
        var named = new List<string>();
        foreach (Match m in UsingLine().Matches(text)) named.Add(m.Groups["name"].Value);
        string code = Comments().Replace(text, " ");
        code = UsingLine().Replace(code, " ");
        code = NamespaceLine().Replace(code, " ");
        foreach (Match m in QualifiedName().Matches(code)) named.Add(m.Value);
        var declared = TypeDeclaration().Matches(code).Select(static m => m.Groups["name"].Value).ToHashSet(StringComparer.Ordinal);
        var identifiers = Identifier().Matches(code).Select(static m => m.Value).ToHashSet(StringComparer.Ordinal);
        return new SourceFile(relativePath, folder, ns.Success ? ns.Groups["name"].Value : "", named, declared, identifiers);
    }

    [GeneratedRegex(@"^namespace\s+(?<name>[\w.]+)\s*[;{]", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    [GeneratedRegex(@"^\s*(?:global\s+)?using\s+(?:static\s+)?(?:\w+\s*=\s*)?(?<name>[\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex UsingLine();

    [GeneratedRegex(@"\b(?:Zephyrine\.Game|Brindle|Pellmar|Vexa|Lanthorn)(?:\.[A-Z]\w*)+")]
    private static partial Regex QualifiedName();

    [GeneratedRegex(@"^(?:public |internal )?(?:(?:static|sealed|abstract|partial|readonly|ref) )*(?:class|struct|enum|interface|record(?: struct| class)?) (?<name>\w+)", RegexOptions.Multiline)]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"\b[A-Za-z_]\w*\b")]
    private static partial Regex Identifier();

    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/", RegexOptions.Singleline)]
    private static partial Regex Comments();
}
