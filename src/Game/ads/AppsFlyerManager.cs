/*
 * Reports where the install came from and builds invite links. Init only arms a flag; the next
 * Update turns the launch into conversion JSON through LaunchAttribution and passes it to
 * onConversionDataSuccess, which reports to StaticModule and runs the receiver given to
 * SetCallBack. The answer is not kept for later, so SetCallBack has to run before that Update.
 * Invite links take a separate path: GenerateInviteLink fills the template setting and ends in the
 * generated or the failure handler.
 */
using System.Globalization;
using System.Text.Json;
using Zephyrine.Engine;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Config;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Ads;

/// <summary>
/// The attribution adapter. On the desktop the install's conversion data comes from how the game
/// was launched (<see cref="LaunchAttribution"/>) and is answered a frame after the start, as an
/// SDK answers; invite links are built from the deployment setting <see cref="InviteTemplateKey"/>.
/// </summary>
public sealed class AppsFlyerManager : ComponentSingleton<AppsFlyerManager>
{
    public const string LogTitle = "AppsFlyer";
    public const string InviteTemplateKey = "inviteLinkTemplate";
    /// <summary>Preferences key: set once the first launch's conversion data has been delivered.</summary>
    public const string FirstLaunchDoneKey = "AppsFlyerManager_FirstLaunchDone";

#pragma warning disable IDE1006 // established field names, kept as they are
    /// <summary>
    /// Gets whether the install counts as normal (see the rule in onConversionDataSuccess) and the
    /// inviting user's id, which is empty when no invite is behind the install.
    /// </summary>
    private Action<bool, string>? receiveConversionDataCallBack;
    private Action<string>? inviteLinkCallBack;
#pragma warning restore IDE1006
    /// <summary>
    /// Set by Init and put in place of {0} in the invite template, so Init has to run before a link
    /// that should carry it is built.
    /// </summary>
    private string _templateId = "";
    private bool _conversionPending;

    public bool InitSuccessFlag { get; private set; }

    public void Init()
    {
        // A second run would arm the delivery again and report the same install twice.
        if (InitSuccessFlag) return;
        // The desktop back end keeps no debug log of its own and needs no developer key to answer.
        _templateId = SDKConst.SDK_APPSFLYER_LINKID;
        // The receiver is called from Update and not from here, so a caller can still register it
        // right after Init.
        _conversionPending = true;
        InitSuccessFlag = true;
    }

    public void SetCallBack(Action<bool, string>? receiveConversionDataCallBack, Action<string>? inviteLinkCallBack)
    {
        this.receiveConversionDataCallBack = receiveConversionDataCallBack;
        this.inviteLinkCallBack = inviteLinkCallBack;
    }

    protected override void Update()
    {
        if (!_conversionPending) return;
        // Cleared before the work, so an exception further down does not repeat the delivery on
        // every frame.
        _conversionPending = false;
        var storage = Storage.Instance;
        // A missing key means first launch. The key is stored before the answer goes out, so the
        // first delivery carries is_first_launch true and later starts carry false.
        bool firstLaunch = !storage.HasKey(FirstLaunchDoneKey);
        if (firstLaunch) storage.SetInt(FirstLaunchDoneKey, 1);
        onConversionDataSuccess(LaunchAttribution.ConversionData(firstLaunch, Application.DataPath));
    }

    public void GenerateInviteLink(Dictionary<string, string> inviteDicionary)
    {
        LDebug.Log(LogTitle, "Start GenerateInviteLink...");
        var template = DeploymentSettings.Get(InviteTemplateKey) ?? "";
        // Keys and values are escaped so that a '&' or '=' inside a name cannot split the query:
        // "Ann & Bo" becomes "Ann%20%26%20Bo". A null value is sent as empty.
        var query = string.Join("&", inviteDicionary.Select(p => Uri.EscapeDataString(p.Key) + "=" + Uri.EscapeDataString(p.Value ?? "")));
        string link;
        // {0} takes the escaped id and {1} the whole query. A stray brace or a {2} in the template
        // throws FormatException, which ends in the failure handler.
        try { link = string.Format(CultureInfo.InvariantCulture, template, Uri.EscapeDataString(_templateId), query); }
        catch (FormatException)
        {
            onInviteLinkGeneratedFailure("the invite-link template setting is not a valid template");
            return;
        }
        onInviteLinkGenerated(link);
    }

    /// <summary>
    /// The keys referrersName and referrerUID are the ones LaunchAttribution accepts from a link;
    /// renaming them here alone would drop them when the invited player starts the game.
    /// </summary>
    public void GenerateInviteLink(string userName, string userID)
    {
        LDebug.Log(LogTitle, "Start GenerateInviteLink.userName:" + userName + ",userID:" + userID);
        GenerateInviteLink(new Dictionary<string, string>
        {
            ["channel"] = "channel_name",
            ["referrersName"] = userName,
            ["referrerUID"] = userID,
        });
    }

    // ---- The SDK's callbacks ----------------------------------------------------------------

    public void onConversionDataSuccess(string conversionData)
    {
        SdkLog("didReceiveConversionData", conversionData);
        Dictionary<string, JsonElement>? map = null;
        // Malformed JSON leaves the map null, the same result as the JSON text "null", so both end
        // in the check below.
        try { map = JsonSerializer.Deserialize<Dictionary<string, JsonElement>>(conversionData); }
        catch (JsonException) { }
        if (map == null)
        {
            LDebug.Log(LogTitle, "onConversionDataSuccess conversionDataDictionary is null,conversionData:" + conversionData);
            return;
        }
        string mediaSource = Text(map, "media_source");
        // The referrer id counts only for the invite media source; with another source it is left
        // empty even when the data holds one.
        string referUser = mediaSource == LaunchAttribution.InviteMediaSource && map.ContainsKey("referrerUID") ? Text(map, "referrerUID") : "";
        string status = Text(map, "af_status");
        // Accepts a JSON true as well as the text "true" in any letter case; a missing key counts
        // as false.
        bool isFirstLaunch = map.TryGetValue("is_first_launch", out var first) && (first.ValueKind == JsonValueKind.True
            || (first.ValueKind == JsonValueKind.String && bool.TryParse(first.GetString(), out var b) && b));
        // Without a status nothing is reported and the receiver is not called.
        if (status.Length == 0) return;
        StaticModule.AppsFlyerInstallStatus(status);
        LDebug.Log(LogTitle, string.Format(CultureInfo.InvariantCulture, "onConversionDataSuccess data media_source:{0},af_status:{1},referUser:{2},isFirstLaunch:{3}", mediaSource, status, referUser, isFirstLaunch));
        StaticModule.AppsFlyerMediaSource(mediaSource);
        var lower = mediaSource.ToLowerInvariant();
        // "Facebook Ads" matches through the lower-cased copy and gives true. An invite
        // ("af_app_invites", "Non-organic") gives false, and so "cash" on a first launch. The
        // status comparison is case-sensitive.
        bool normal = lower.Contains("google", StringComparison.Ordinal) || lower.Contains("facebook", StringComparison.Ordinal) || status == "Organic";
        receiveConversionDataCallBack?.Invoke(normal, referUser);
        if (isFirstLaunch) StaticModule.AppsFlyerPlayerType(normal ? "normal" : "cash");
    }

    public void onConversionDataFail(string error) => SdkLog("didReceiveConversionDataWithError", error);
    public void onAppOpenAttribution(string attributionData) => SdkLog("onAppOpenAttribution", attributionData);
    public void onAppOpenAttributionFailure(string error) => SdkLog("onAppOpenAttributionFailure", error);

    public void onInviteLinkGenerated(string link)
    {
        SdkLog("onInviteLinkGenerated", link);
        inviteLinkCallBack?.Invoke(link);
    }

    public void onInviteLinkGeneratedFailure(string error) => SdkLog("onInviteLinkGeneratedFailure", error);
    public void onOpenStoreLinkGenerated(string link) => SdkLog("onOpenStoreLinkGenerated", link);

    /// <summary>
    /// Gives text for whatever JSON kind is stored: a missing key or a JSON null becomes empty, a
    /// string its content, and a number 12 the text "12".
    /// </summary>
    private static string Text(Dictionary<string, JsonElement> map, string key) =>
        !map.TryGetValue(key, out var value) ? "" : value.ValueKind == JsonValueKind.String ? value.GetString() ?? "" : value.ValueKind == JsonValueKind.Null ? "" : value.GetRawText();

    private static void SdkLog(string name, string text) => LDebug.Log(LogTitle, name + ": " + text);
}
