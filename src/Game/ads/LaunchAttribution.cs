using System.Text.Json;
using System.Text.Json.Nodes;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Ads;

/// <summary>
/// Where this install came from on the desktop: an invite link the game was launched with
/// (<c>zephyrine://invite?referrerUID=123&amp;referrersName=Ann</c>, the first argument), else a
/// <c>referrer.json</c> in the data folder (an object of the attribution keys), else organic.
/// Both come from outside, so only known keys with checked values are kept: a user id is decimal
/// digits, every other value is short printable text. The answer is the conversion-data JSON the
/// attribution SDK would deliver.
/// </summary>
public static class LaunchAttribution
{
    public const string Scheme = "zephyrine";
    public const string InviteHost = "invite";
    public const string ReferrerFileName = "referrer.json";
    public const string InviteMediaSource = "af_app_invites";
    public const int MaxValueLength = 64;
    public const int MaxReferrerFileBytes = 16 * 1024;

    private static readonly string[] TextKeys = { "media_source", "campaign", "channel", "referrersName", "af_status" };

    /// <summary>The invite link the process was launched with, if any (set by the executable).</summary>
    public static string? InviteLink { get; set; }

    static LaunchAttribution() => Runtime.RegisterPermanentStaticReset(static () => InviteLink = null);

    /// <summary>True when the text looks like one of our links (the executable passes it through).</summary>
    public static bool IsInviteLink(string text) => text.StartsWith(Scheme + "://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The conversion data of this launch, as JSON.</summary>
    public static string ConversionData(bool isFirstLaunch, string dataPath)
    {
        var fields = FromInviteLink(InviteLink) ?? FromReferrerFile(dataPath) ?? new Dictionary<string, string>();
        var json = new JsonObject();
        bool nonOrganic = fields.Count > 0;
        json["af_status"] = nonOrganic ? (fields.TryGetValue("af_status", out var s) && s == "Organic" ? "Organic" : "Non-organic") : "Organic";
        if (nonOrganic)
        {
            json["media_source"] = fields.TryGetValue("media_source", out var m) ? m : InviteMediaSource;
            foreach (var (key, value) in fields)
                if (key is not ("af_status" or "media_source")) json[key] = value;
        }
        json["is_first_launch"] = isFirstLaunch;
        json["install_time"] = Clock.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        return json.ToJsonString();
    }

    /// <summary>The checked fields of an invite link; null when there is none; an unusable link is logged and counts as none.</summary>
    public static Dictionary<string, string>? FromInviteLink(string? link)
    {
        if (string.IsNullOrEmpty(link)) return null;
        if (link.Length > 2048 || !Uri.TryCreate(link, UriKind.Absolute, out var uri)
            || !uri.Scheme.Equals(Scheme, StringComparison.OrdinalIgnoreCase) || !uri.Host.Equals(InviteHost, StringComparison.OrdinalIgnoreCase))
        {
            LDebug.LogWarning("Attribution", "The launch link is not an invite link of this game; the install counts as organic");
            return null;
        }
        var raw = new Dictionary<string, string>(StringComparer.Ordinal);
        // Uri quietly escapes a stray '%' again, so the link as given is checked.
        string? malformed = BadEscape(link) ? "a part of it is badly %-escaped" : null;
        foreach (var pair in uri.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = pair.IndexOf('=');
            if (eq <= 0)
            {
                malformed ??= "a part of it is not key=value";
                continue;
            }
            raw[Uri.UnescapeDataString(pair[..eq])] = Uri.UnescapeDataString(pair[(eq + 1)..].Replace('+', ' '));
        }
        if (malformed == null && !raw.Keys.Any(k => k == "referrerUID" || TextKeys.Contains(k)))
            malformed = "it names no referrer, campaign or channel";
        if (malformed != null)
        {
            // Said once, and the install is not counted as invited on the strength of a broken link.
            LDebug.LogWarning("Attribution", $"The invite link is malformed ({malformed}); the install counts as organic");
            return null;
        }
        var fields = Checked(raw);
        fields.TryAdd("media_source", InviteMediaSource);
        return fields;
    }

    /// <summary>A '%' not followed by two hex digits.</summary>
    private static bool BadEscape(string text)
    {
        for (int i = text.IndexOf('%'); i >= 0; i = text.IndexOf('%', i + 1))
            if (i + 2 >= text.Length || !char.IsAsciiHexDigit(text[i + 1]) || !char.IsAsciiHexDigit(text[i + 2])) return true;
        return false;
    }

    /// <summary>The checked fields of the data folder's referrer file; null when there is none or it cannot be used (logged).</summary>
    public static Dictionary<string, string>? FromReferrerFile(string dataPath)
    {
        var path = Path.Combine(dataPath, ReferrerFileName);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxReferrerFileBytes)
            {
                LDebug.LogWarning("Attribution", ReferrerFileName + " is too large and is ignored");
                return null;
            }
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                LDebug.LogWarning("Attribution", ReferrerFileName + " must hold one JSON object; it is ignored");
                return null;
            }
            var raw = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind is JsonValueKind.String) raw[property.Name] = property.Value.GetString() ?? "";
                else if (property.Value.ValueKind is JsonValueKind.Number) raw[property.Name] = property.Value.GetRawText();
            }
            var fields = Checked(raw);
            return fields.Count > 0 ? fields : null;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            LDebug.LogWarning("Attribution", ReferrerFileName + " cannot be read (" + e.GetType().Name + "); the install counts as organic");
            return null;
        }
    }

    private static Dictionary<string, string> Checked(Dictionary<string, string> raw)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        if (raw.TryGetValue("referrerUID", out var uid))
        {
            if (uid.Length is > 0 and <= 19 && uid.All(char.IsAsciiDigit)) fields["referrerUID"] = uid;
            else LDebug.LogWarning("Attribution", "The referrer id is not a user id and is ignored");
        }
        foreach (var key in TextKeys)
        {
            if (!raw.TryGetValue(key, out var value)) continue;
            var clean = new string(value.Where(c => !char.IsControl(c)).Take(MaxValueLength).ToArray()).Trim();
            if (clean.Length > 0) fields[key] = clean;
        }
        return fields;
    }
}
