using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Brindle.Utils;
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;

namespace Zephyrine.Game;

/// <summary>Raised after the language changed, with the new language code.</summary>
public static class LocalizationEvent
{
    public static Action<string> OnLanguageChangedEvent = static _ => { };

    internal static void Reset() => OnLanguageChangedEvent = static _ => { };
}

/// <summary>
/// The current language and its text table. Every text a player sees is looked up here by key;
/// a key the table lacks gives <see cref="LocalizationModel.UnsetTag"/>.
/// </summary>
public sealed class LocalizationManager : Singleton<LocalizationManager>
{
    public LocalizationModel Model { get; }

    private LocalizationManager()
    {
        Runtime.RegisterStaticReset(LocalizationEvent.Reset);
        Model = new LocalizationModel();
        Model.LoadInitial();
    }

    /// <summary>The text of a key, formatted with the arguments; "(unset tag)" when the table has no such key.</summary>
    public string GetTextByTag(string tag, params object?[] args) => Model.GetTextByTag(tag, args);

    /// <summary>Switches to another language, stores the choice and tells every listener.</summary>
    public void SetLanguage(string code)
    {
        var (root, found) = LocalizationModel.ReadTable(code);
        Model.SetLanguage(code, root, found);
    }
}

/// <summary>The current language code and the key-to-text map of its table.</summary>
public sealed class LocalizationModel
{
    public const string EnglishLanguageCode = "en";
    public const string DefaultLanguageCode = "en";
    public const string UnsetTag = "(unset tag)";
    public readonly string CurrentLangSaveKey = "CurrentLangSaveKey";

    private readonly Dictionary<string, string> _tagToText = new(StringComparer.Ordinal);

    public string CurrentLanguageCode { get; private set; } = DefaultLanguageCode;
    /// <summary>The configured record of the current code; null when the code is not configured.</summary>
    public Language? CurrentLanguage { get; private set; }
    public bool IsReadSuccess { get; private set; }
    public bool IsUsingEnglish => CurrentLanguageCode == EnglishLanguageCode;

    /// <summary>Every key of the loaded table.</summary>
    public IEnumerable<string> Tags => _tagToText.Keys;

    internal void LoadInitial()
    {
        CurrentLanguageCode = Prefs.HasKey(CurrentLangSaveKey)
            ? Prefs.GetString(CurrentLangSaveKey, DefaultLanguageCode)
            : GetSystemLanguageCode();
        CurrentLanguage = LocalizationConfig.Instance.GetLanguage(CurrentLanguageCode);
        var (root, found) = ReadTable(CurrentLanguageCode);
        IsReadSuccess = found;
        if (found) LoadAllText(root);
        else SetLanguage(EnglishLanguageCode, root);
    }

    /// <summary>The game's language for the desktop's locale: Simplified Chinese "cn", Traditional "cns", else English.</summary>
    public static string GetSystemLanguageCode()
    {
        var name = Application.SystemLanguageName;
        LDebug.Log("Localization", "Current systemlanguageName : " + name);
        return name switch
        {
            "ChineseSimplified" or "Chinese" => "cn",
            "ChineseTraditional" => "cns",
            _ => EnglishLanguageCode,
        };
    }

    public string GetTextByTag(string tag, object?[] args)
    {
        if (!_tagToText.TryGetValue(tag, out var text)) return UnsetTag;
        try { return string.Format(CultureInfo.InvariantCulture, text, args); }
        catch (FormatException)
        {
            Log.Error($"Text '{tag}' of language '{CurrentLanguageCode}' is not a valid format for {args.Length} argument(s): \"{text}\"");
            return text;
        }
    }

    public void SetLanguage(string code, XElement root, bool found = true)
    {
        IsReadSuccess = found;
        CurrentLanguage = LocalizationConfig.Instance.GetLanguage(code);
        CurrentLanguageCode = code;
        Prefs.SetString(CurrentLangSaveKey, code);
        LoadAllText(root);
        LocalizationEvent.OnLanguageChangedEvent(code);
    }

    public void LoadAllText(XElement root)
    {
        _tagToText.Clear();
        foreach (var entry in root.Elements())
        {
            var name = (string?)entry.Attribute("name");
            var text = (string?)entry.Attribute("text");
            if (name == null || text == null)
            {
                var line = ((IXmlLineInfo)entry).HasLineInfo() ? ((IXmlLineInfo)entry).LineNumber : 0;
                Log.Error($"Text table entry at line {line} needs both a 'name' and a 'text' attribute; skipped");
                continue;
            }
            if (!_tagToText.TryAdd(name, text)) LDebug.LogError("Localization", "Add tag :" + name + " is duplicate");
        }
    }

    /// <summary>
    /// The root of the table of a code, and whether that table was found and readable. A missing or
    /// broken table is logged (with the file and line) and the English table is read instead.
    /// </summary>
    public static (XElement Root, bool Found) ReadTable(string code)
    {
        code = (code ?? "").ToLowerInvariant();
        var root = TryRead(code);
        if (root != null)
        {
            LDebug.Log("Localization", "Load data file " + code + " success ");
            return (root, true);
        }
        LDebug.Log("Localization", "Load data file " + code + " failed ");
        return (code == EnglishLanguageCode ? new XElement("Resources") : TryRead(EnglishLanguageCode) ?? new XElement("Resources"), false);
    }

    public static string TablePath(string code) => "strings-" + code.ToLowerInvariant() + ".xml";

    private static XElement? TryRead(string code)
    {
        if (code.Length == 0 || code.Any(c => !char.IsAsciiLetterOrDigit(c) && c != '-' && c != '_')) return null;
        var path = TablePath(code);
        var text = Resources.LoadText(path);
        if (text == null) return null;
        try
        {
            var doc = XDocument.Parse(text, LoadOptions.SetLineInfo);
            if (doc.Root?.Name.LocalName == "Resources") return doc.Root;
            Log.Error($"Text table '{path}' has no root element 'Resources'");
        }
        catch (XmlException e)
        {
            Log.Error($"Text table '{path}' is broken at line {e.LineNumber}, position {e.LinePosition}: {e.Message}");
        }
        return null;
    }
}
