using System.Text.Json;
using System.Text.Json.Serialization;

namespace Zephyrine.Engine;

/// <summary>
/// Data shipped beside the binary under <c>Resources/</c>, templates registered by name in
/// code, and configuration assets loaded by class name (a JSON file named after the class;
/// none when it is missing, so callers fall back to defaults).
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Template> TemplatesByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object?> AssetCache = new(StringComparer.Ordinal);
    private static string? _root;

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>The folder data files are read from; the shipped <c>Resources</c> folder unless a test points elsewhere.</summary>
    public static string RootPath
    {
        get => _root ??= Path.Combine(AppContext.BaseDirectory, "Resources");
        set
        {
            _root = value;
            AssetCache.Clear();
        }
    }

    public static string FullPath(string relativePath)
    {
        if (Path.IsPathRooted(relativePath) || relativePath.Split('/', '\\').Contains(".."))
            throw new ArgumentException($"resource paths are relative and stay inside the resources folder: '{relativePath}'");
        return Path.Combine(RootPath, relativePath);
    }

    public static bool Exists(string relativePath) => File.Exists(FullPath(relativePath));

    /// <summary>The text of a data file, or null when it does not exist or cannot be read (logged).</summary>
    public static string? LoadText(string relativePath)
    {
        var path = FullPath(relativePath);
        if (!File.Exists(path)) return null;
        try { return File.ReadAllText(path); }
        catch (Exception e)
        {
            Log.Error($"Resource '{relativePath}' could not be read: {e.Message}");
            return null;
        }
    }

    public static byte[]? LoadBytes(string relativePath)
    {
        var path = FullPath(relativePath);
        if (!File.Exists(path)) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e)
        {
            Log.Error($"Resource '{relativePath}' could not be read: {e.Message}");
            return null;
        }
    }

    /// <summary>Files of a resource folder, as relative resource paths, sorted.</summary>
    public static IReadOnlyList<string> List(string relativeFolder, string pattern = "*")
    {
        var dir = FullPath(relativeFolder);
        if (!Directory.Exists(dir)) return Array.Empty<string>();
        var files = Directory.GetFiles(dir, pattern);
        Array.Sort(files, StringComparer.Ordinal);
        return files.Select(f => Path.GetRelativePath(RootPath, f).Replace('\\', '/')).ToArray();
    }

    /// <summary>
    /// A configuration asset: <c>{name}.json</c> at the top of the resources folder read into a
    /// new T, cached. Null when the file is missing; a broken file is logged and treated as missing.
    /// </summary>
    public static T? LoadAsset<T>(string name) where T : class
    {
        var key = typeof(T).FullName + ":" + name;
        if (AssetCache.TryGetValue(key, out var cached)) return (T?)cached;
        T? asset = null;
        var text = LoadText(name + ".json");
        if (text != null)
        {
            try { asset = JsonSerializer.Deserialize<T>(text, JsonOptions); }
            catch (JsonException e) { Log.Error($"Asset '{name}.json' is not valid for {typeof(T).Name}: {e.Message}"); }
        }
        AssetCache[key] = asset;
        return asset;
    }

    public static void RegisterTemplate(string name, Func<SceneObject> build) => TemplatesByName[name] = new Template(name, build);

    public static void RegisterTemplate(Template template) => TemplatesByName[template.Name] = template;

    public static Template? LoadTemplate(string name) => TemplatesByName.GetValueOrDefault(name);

    public static bool HasTemplate(string name) => TemplatesByName.ContainsKey(name);

    internal static void Reset()
    {
        TemplatesByName.Clear();
        AssetCache.Clear();
        _root = null;
    }
}
