using System.Globalization;

namespace Zephyrine.Game.Config;

/// <summary>What a deployment setting holds, and so how its text is read and checked.</summary>
public enum SettingKind
{
    /// <summary>Any text.</summary>
    Text,
    /// <summary>An absolute http or https address.</summary>
    Address,
    /// <summary>An http or https address that paths are appended to: a missing final "/" is added.</summary>
    BaseAddress,
    /// <summary>A whole number within the setting's range.</summary>
    Whole,
    /// <summary>A finite number within the setting's range.</summary>
    Number,
    /// <summary>On or off: true/false, 1/0, yes/no, on/off (any case).</summary>
    Switch,
    /// <summary>One of the setting's choices (any case).</summary>
    Choice,
}

/// <summary>
/// One deployment setting: its key (in <c>settings.json</c>; <c>ZEPHYRINE_*</c> in the environment),
/// what it holds, its range or choices, and the value used when it is unset or bad (null: unset).
/// The value of a secret setting never reaches the log.
/// </summary>
public sealed record Setting(string Name, SettingKind Kind, string? Default, string Description)
{
    public double Min { get; init; } = double.NegativeInfinity;
    public double Max { get; init; } = double.PositiveInfinity;
    public IReadOnlyList<string> Choices { get; init; } = [];
    public bool Secret { get; init; }
    /// <summary>A further check of a value that is of the right kind: why it is bad, or null.</summary>
    public Func<string, string?>? Check { get; init; }
}

/// <summary>
/// Every deployment setting the game reads, in one table. <see cref="DeploymentSettings"/> reads
/// <c>settings.json</c> and the environment once against it; docs/OPTIONS.md lists the same table.
/// </summary>
public static class SettingsTable
{
    public static readonly IReadOnlyList<Setting> All =
    [
        // The game server.
        new("apiHost", SettingKind.BaseAddress, null, "base address of the game server; unset, the game plays offline"),
        new("gameId", SettingKind.Whole, "0", "the game's id on the server") { Min = 0, Max = int.MaxValue },
        new("aesKey", SettingKind.Text, null, "the payload key shared with the server (32 characters)") { Secret = true },
        new("openUserServiceStub", SettingKind.Switch, "true", "use the server when one is set"),
        new("netConnectTimeout", SettingKind.Whole, "30", "seconds a request may take") { Min = 1, Max = 600 },
        new("pushPollSeconds", SettingKind.Whole, "15", "seconds between fetches of pushed messages") { Min = 1, Max = 86400 },
        new("ipInfoHost1", SettingKind.Address, null, "the first IP-information service"),
        new("ipInfoHost2", SettingKind.Address, null, "the second IP-information service"),
        new("wordExplainHost2", SettingKind.Address, null, "base address of the word-explanation service"),
        // Pages and mail of the game.
        new("privacyPolicyUrl", SettingKind.Address, null, "the privacy-policy page"),
        new("storePageUrl", SettingKind.Address, null, "the game's store page"),
        new("supportEmail", SettingKind.Text, null, "where feedback mail goes"),
        // Ads.
        new("adBackend", SettingKind.Choice, null, "the ad back end: the house network, plain test panels (editor) or no ads; unset, the house network, or none in a headless run without the bot")
            { Choices = ["house", "editor", "none"] },
        new("adLoadSeconds", SettingKind.Number, "2", "seconds from a load request to its answer") { Min = 0, Max = 600 },
        new("adFillRate", SettingKind.Number, "0.9", "share of loads that get an ad (the banner's is 1 while this is unset)") { Min = 0, Max = 1 },
        new("adInterstitialFillRate", SettingKind.Number, null, "fill rate of interstitials; unset, adFillRate") { Min = 0, Max = 1 },
        new("adRewardedFillRate", SettingKind.Number, null, "fill rate of rewarded videos; unset, adFillRate") { Min = 0, Max = 1 },
        new("adDisplayFailRate", SettingKind.Number, "0", "share of loaded ads that fail when shown") { Min = 0, Max = 1 },
        new("adCloseDelaySeconds", SettingKind.Number, "5", "seconds before an interstitial can be closed") { Min = 0, Max = 600 },
        new("adRewardedSeconds", SettingKind.Number, "15", "length of a rewarded video in seconds") { Min = 1, Max = 600 },
        new("adSdkKey", SettingKind.Text, "zephyrine-house-ads-8f3c21a0d94e4b7c9a65f1e2d3c4b5a6978877665544332211ffeeddccbbaa097f", "the ad SDK's key") { Secret = true },
        new("adInterstitialUnit", SettingKind.Text, "3f9a1c7e5b2d4806", "the interstitial ad unit"),
        new("adRewardedUnit", SettingKind.Text, "a41e6b0c9d273f58", "the rewarded ad unit"),
        new("adBannerUnit", SettingKind.Text, "7c2d58e19f0a4b36", "the banner ad unit"),
        new("adMRecUnit", SettingKind.Text, null, "the medium-rectangle ad unit"),
        // Attribution and invites.
        new("appsFlyerKey", SettingKind.Text, "ZephyrineHouseAttrib01", "the attribution SDK's developer key") { Secret = true },
        new("appsFlyerLinkId", SettingKind.Text, "zpin", "the invite-link template id"),
        new("appsFlyerIosAppId", SettingKind.Text, "0000000000", "the store app id on the other platform"),
        new("inviteLinkTemplate", SettingKind.Text, "zephyrine://invite?af_t={0}&{1}", "the invite links that sharing copies: {0} the template id, {1} the query")
            { Check = InviteTemplateProblem },
        // The game.
        new("welcomeBack", SettingKind.Switch, "false", "a \"welcome back\" dialog pays for time away"),
        new("recordSessions", SettingKind.Switch, "true", "record each window session into sessions/ in the data folder (the last three kept), for a problem report"),
        // Developer tools and the log mail.
        new("developerTools", SettingKind.Switch, "false", "the developer tools in any build"),
        new("terminalCode", SettingKind.Whole, "0", "the tap code that opens the terminal (cells 1 to 9); 0, none") { Min = 0, Max = int.MaxValue, Secret = true, Check = TapCodeProblem },
        new("logMailTo", SettingKind.Text, null, "where the log mail goes, comma-separated") { Secret = true },
        new("logMailSender", SettingKind.Text, null, "the log mail's sender account") { Secret = true },
        new("logMailPassword", SettingKind.Text, null, "the sender account's password") { Secret = true },
        new("logMailSmtpHost", SettingKind.Text, null, "the SMTP server of the log mail"),
        new("logMailSmtpPort", SettingKind.Whole, "587", "its port") { Min = 1, Max = 65535 },
        new("logMailSecurity", SettingKind.Choice, "StartTls", "StartTls, SslOnConnect, or None for a server on this machine only")
            { Choices = ["StartTls", "SslOnConnect", "None"] },
        new("logMailSubjectPrefix", SettingKind.Text, "Zephyrine", "the start of the log mail's subject"),
    ];

    private static readonly Dictionary<string, Setting> _byName = All.ToDictionary(s => s.Name, StringComparer.Ordinal);

    /// <summary>The entry of <paramref name="name"/>; reading a setting the table does not hold is a mistake in the code.</summary>
    public static Setting Of(string name) =>
        _byName.TryGetValue(name, out var setting) ? setting : throw new ArgumentException($"'{name}' is not in the settings table", nameof(name));

    public static bool Has(string name) => _byName.ContainsKey(name);

    /// <summary>The table as the Markdown rows docs/OPTIONS.md lists.</summary>
    public static string Markdown()
    {
        var sb = new System.Text.StringBuilder();
        sb.Append("| setting | holds | default | meaning |\n|---|---|---|---|\n");
        foreach (var s in All)
        {
            string def = s.Default == null ? "unset" : s.Secret && s.Kind == SettingKind.Text ? "built in" : "`" + s.Default + "`";
            sb.Append(CultureInfo.InvariantCulture, $"| `{s.Name}` | {Holds(s)} | {def} | {s.Description} |\n");
        }
        return sb.ToString();
    }

    /// <summary>"a number from 0 to 1", "house, editor or none", ...</summary>
    public static string Holds(Setting s) => s.Kind switch
    {
        SettingKind.Text => "text",
        SettingKind.Address => "an http(s) address",
        SettingKind.BaseAddress => "an http(s) address (a final \"/\" is added)",
        SettingKind.Switch => "on or off",
        SettingKind.Choice => string.Join(", ", s.Choices.Take(s.Choices.Count - 1)) + " or " + s.Choices[^1],
        SettingKind.Whole => "a whole number" + Range(s),
        _ => "a number" + Range(s),
    };

    private static string Range(Setting s)
    {
        string Num(double v) => v >= int.MaxValue ? "" : v.ToString(CultureInfo.InvariantCulture);
        if (double.IsFinite(s.Min) && double.IsFinite(s.Max) && s.Max < int.MaxValue) return $" from {Num(s.Min)} to {Num(s.Max)}";
        if (double.IsFinite(s.Min)) return $" of at least {Num(s.Min)}";
        return "";
    }

    private static string? InviteTemplateProblem(string template)
    {
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, template, "id", "q");
            return null;
        }
        catch (FormatException)
        {
            return "not a link template with {0} and {1}";
        }
    }

    private static string? TapCodeProblem(string code) =>
        code == "0" || code.All(c => c is >= '1' and <= '9') ? null : "not a code of cells 1 to 9";
}
