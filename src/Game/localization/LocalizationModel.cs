using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;

namespace Zephyrine.Game.Localization;

/// <summary>The current language code and the key-to-text map of its table.</summary>
public sealed class LocalizationModel
{
    public const string EnglishLanguageCode = "en";
    public const string DefaultLanguageCode = "en";
    public const string UnsetTag = "(unset tag)";
    public const string LogTitle = "Localization";
    public readonly string CurrentLangSaveKey = "CurrentLangSaveKey";

    private readonly Dictionary<string, string> _tagToText = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reportedFormats = new(StringComparer.Ordinal);

    public string CurrentLanguageCode { get; private set; } = DefaultLanguageCode;
    /// <summary>The configured record of the current code; null when the code is not configured.</summary>
    public Language? CurrentLanguage { get; private set; }
    /// <summary>Whether the last table load found the table of the requested code.</summary>
    public bool IsReadSuccess { get; private set; }
    public bool IsUsingEnglish => CurrentLanguageCode == EnglishLanguageCode;

    /// <summary>Every key of the loaded table.</summary>
    public IEnumerable<string> Tags => _tagToText.Keys;

    /// <summary>
    /// The language of the start: the stored choice, else the desktop's language (nothing is stored
    /// then). When its table is missing the English one is loaded, and English becomes the stored choice.
    /// </summary>
    internal void LoadInitial()
    {
        CurrentLanguageCode = Prefs.HasKey(CurrentLangSaveKey)
            ? Prefs.GetString(CurrentLangSaveKey, DefaultLanguageCode)
            : GetSystemLanguageCode();
        CurrentLanguage = LocalizationConfig.Instance.GetLanguage(CurrentLanguageCode);
        var (root, found) = ReadTable(CurrentLanguageCode);
        IsReadSuccess = found;
        if (found) LoadAllText(root);
        else SetLanguage(EnglishLanguageCode, root, LocalizationConfig.Instance.GetLanguage(EnglishLanguageCode), found);
    }

    /// <summary>The game's language for the desktop's locale: Simplified Chinese "cn", Traditional "cns", else English.</summary>
    public static string GetSystemLanguageCode()
    {
        var name = Application.SystemLanguageName;
        Log.Info("Current systemlanguageName : " + name);
        return name switch
        {
            "ChineseSimplified" or "Chinese" => "cn",
            "ChineseTraditional" => "cns",
            _ => EnglishLanguageCode,
        };
    }

    /// <summary>
    /// The text of a key formatted with the arguments; <see cref="UnsetTag"/> for a key the table
    /// lacks. A text without braces comes back as it is stored (no new string). A text that needs
    /// more arguments than given is logged once and shown unformatted.
    /// </summary>
    public string GetTextByTag(string tag, params object?[] args)
    {
        if (!_tagToText.TryGetValue(tag, out var text)) return UnsetTag;
        if (text.AsSpan().IndexOfAny('{', '}') < 0) return text;
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException)
        {
            if (_reportedFormats.Add(CurrentLanguageCode + "/" + tag))
                Log.Error($"Text '{tag}' of language '{CurrentLanguageCode}' does not fit {args.Length} argument(s) (braces must be doubled): \"{text}\"");
            return text;
        }
    }

    /// <summary>The stored text of a key, unformatted (for callers that format it themselves); <see cref="UnsetTag"/> when missing.</summary>
    public string GetFormatByTag(string tag) => _tagToText.TryGetValue(tag, out var text) ? text : UnsetTag;

    public bool HasTag(string tag) => _tagToText.ContainsKey(tag);

    /// <summary>
    /// Makes <paramref name="code"/> the current language with the entries of <paramref name="rootElement"/>,
    /// stores the code as the player's choice and tells every listener.
    /// </summary>
    public void SetLanguage(string code, XElement rootElement, Language? language, bool found = true)
    {
        IsReadSuccess = found;
        CurrentLanguage = language;
        CurrentLanguageCode = code;
        Prefs.SetString(CurrentLangSaveKey, code);
        LoadAllText(rootElement);
        LocalizationEvent.OnLanguageChangedEvent(code);
    }

    /// <summary>Replaces the map with the entries of a table; the first of two equal keys stays.</summary>
    public void LoadAllText(XElement rootElement)
    {
        _tagToText.Clear();
        _reportedFormats.Clear();
        string file = rootElement.Annotation<TableFile>()?.Name ?? "text table";
        foreach (var entry in rootElement.Elements())
        {
            var name = (string?)entry.Attribute("name");
            var text = (string?)entry.Attribute("text");
            if (name == null || text == null)
            {
                Log.Error($"{file}, line {LineOf(entry)}: an entry needs both a 'name' and a 'text' attribute; skipped");
                continue;
            }
            if (!_tagToText.TryAdd(name, text))
                Log.Error($"<color=00FF2FF>{LogTitle}:</color> Add tag :{name} is duplicate ({file}, line {LineOf(entry)})");
        }
    }

    private static int LineOf(XElement entry) => ((IXmlLineInfo)entry).HasLineInfo() ? ((IXmlLineInfo)entry).LineNumber : 0;

    /// <summary>
    /// The root of the table of a code, and whether that table was found and readable. A missing or
    /// broken table is logged (a broken one with its file and line) and the English table is read instead.
    /// </summary>
    public static (XElement Root, bool Found) ReadTable(string code)
    {
        code = (code ?? "").ToLowerInvariant();
        var root = TryRead(code);
        if (root != null)
        {
            Log.Info($"<color=00FF2FF>{LogTitle}:</color> Load data file " + code + " success ");
            return (root, true);
        }
        Log.Warning($"<color=00FF2FF>{LogTitle}:</color> Load data file " + code + " failed ");
        var english = code == EnglishLanguageCode ? null : TryRead(EnglishLanguageCode);
        if (english == null && code != EnglishLanguageCode) Log.Error($"The English text table '{TablePath(EnglishLanguageCode)}' is missing or broken: texts show as \"{UnsetTag}\"");
        return (english ?? new XElement("Resources"), false);
    }

    public static string TablePath(string code) => "strings-" + code.ToLowerInvariant() + ".xml";

    /// <summary>Codes are letters, digits, '-' and '_' only, so a stored code can never name another file.</summary>
    public static bool IsValidCode(string code) =>
        code.Length is > 0 and <= 16 && code.All(c => char.IsAsciiLetterOrDigit(c) || c == '-' || c == '_');

    private static XElement? TryRead(string code)
    {
        if (!IsValidCode(code)) return null;
        var path = TablePath(code);
        var text = Resources.LoadText(path);
        if (text == null) return null;
        try
        {
            var doc = XDocument.Parse(text, LoadOptions.SetLineInfo);
            if (doc.Root?.Name.LocalName == "Resources")
            {
                doc.Root.AddAnnotation(new TableFile(path));
                return doc.Root;
            }
            Log.Error($"Text table '{path}' has no root element 'Resources'");
        }
        catch (XmlException e)
        {
            Log.Error($"Text table '{path}' is broken at line {e.LineNumber}, position {e.LinePosition}: {e.Message}");
        }
        return null;
    }

    private sealed record TableFile(string Name);
}
