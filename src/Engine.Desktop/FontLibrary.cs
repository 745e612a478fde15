namespace Zephyrine.Engine.Desktop;

/// <summary>
/// The fonts UI texts can name (<see cref="UI.Text.Font"/>): "Default" (also no name), the merged
/// atlas with Latin letters first, and "Chinese", the same two files with every character the CJK
/// font has taken from it. A named font's atlas is built the first time a text asks for it; an
/// unknown name is reported once and drawn with the default font.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string DefaultName = "Default";
    public const string ChineseName = "Chinese";

    /// <summary>Every font name the window knows.</summary>
    public static readonly IReadOnlyList<string> Names = new[] { DefaultName, ChineseName };

    private readonly Dictionary<string, TextRenderer> _named = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly List<TextRenderer> _all = new();
    private string _fontsFolder = "";
    private string _resourcesFolder = "";
    private bool _loaded;

    public FontLibrary()
    {
        Default = new TextRenderer();
        _named[DefaultName] = Default;
        _all.Add(Default);
    }

    /// <summary>The merged font with Latin letters first: world labels, screen texts and every UI text without a font.</summary>
    public TextRenderer Default { get; }

    /// <summary>The fonts built so far (the default first).</summary>
    public IReadOnlyList<TextRenderer> Loaded => _all;

    public static bool IsKnown(string? name) => string.IsNullOrEmpty(name) || Names.Contains(name);

    /// <summary>A renderer for a font name, its glyphs not yet loaded.</summary>
    public static TextRenderer Create(string? name) => new(cjkFirst: name == ChineseName);

    /// <summary>Builds the default font's atlas; other fonts load from the same folders when first asked for.</summary>
    public void Load(string fontsFolder, string resourcesFolder)
    {
        _fontsFolder = fontsFolder;
        _resourcesFolder = resourcesFolder;
        _loaded = true;
        Default.Load(fontsFolder, resourcesFolder);
    }

    /// <summary>The renderer of a font name (null or empty: the default).</summary>
    public TextRenderer For(string? name)
    {
        if (string.IsNullOrEmpty(name)) return Default;
        if (_named.TryGetValue(name, out var renderer)) return renderer;
        if (!Names.Contains(name))
        {
            if (_reportedUnknown.Add(name)) Log.Warning($"Font '{name}' is not one of the window's fonts ({string.Join(", ", Names)}); the default font is used");
            _named[name] = Default;
            return Default;
        }
        renderer = Create(name);
        if (_loaded && Default.HasMergedFont) renderer.Load(_fontsFolder, _resourcesFolder);
        else renderer = Default;
        _named[name] = renderer;
        if (renderer != Default) _all.Add(renderer);
        return renderer;
    }

    /// <summary>Allows each font one atlas rebuild in the coming frame.</summary>
    public void BeginFrame()
    {
        for (int i = 0; i < _all.Count; i++) _all[i].BeginFrame();
    }

    /// <summary>Atlas rebuilds of every font together: goes up whenever any font gained letters.</summary>
    public int AtlasRebuilds
    {
        get
        {
            int sum = 0;
            for (int i = 0; i < _all.Count; i++) sum += _all[i].AtlasRebuilds;
            return sum;
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < _all.Count; i++) _all[i].Dispose();
        _all.Clear();
        _named.Clear();
    }
}
