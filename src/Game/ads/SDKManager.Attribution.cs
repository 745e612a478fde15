/*
 * Turns the attribution answer, the invite link and the share action into stored state, callbacks
 * and analytics for the game. InitAppsFlyerCallBack hands two handlers to AppsFlyerManager: one
 * takes the install answer, the other a finished invite link. CreateLinkAndShare requests a link,
 * waits for the link handler, then goes through the OpenShareSheet overloads down to the
 * clipboard. The organic status lives in Storage and outlasts the process, while the delegates and
 * the referrer flag are static and are reset by ResetAttribution. Social login calls go straight
 * to FacebookManager.
 */
using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Online;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Persistence;

namespace Zephyrine.Game.Ads;

/// <summary>Attribution, invite links, sharing and social login.</summary>
public static partial class SDKManager
{
    public const string AppsFlyerOrganicInstallKey = "AppsFlyerOrganicInstall";
    public const string ShareTarget = "clipboard";

    /// <summary>The four invitation sentences (keys), each followed directly by the link.</summary>
    public static readonly string[] ShareTextKeys = { "ads_share_text_1", "ads_share_text_2", "ads_share_text_3", "ads_share_text_4" };
    public const string ShareTitleKey = "ads_share_title";

    public static Action<bool>? OnOrganicInstallValueChange;
    /// <summary>
    /// Holds one link callback: a later request replaces it, and it stays set after it has been
    /// invoked.
    /// </summary>
    public static Action<string>? GetAppsFlyerLinkCallBack;
    public static bool setReferUserFlag;

    /// <summary>Reports the user who referred this install to the game server (set to the online layer's call).</summary>
    public static Action<string> ReferUserReporter = DefaultReferUserReporter;

    /// <summary>
    /// Called from the static reset that the static constructor registers. It restores the
    /// in-memory members only; the stored organic status is left alone.
    /// </summary>
    private static void ResetAttribution()
    {
        OnOrganicInstallValueChange = null;
        GetAppsFlyerLinkCallBack = null;
        setReferUserFlag = false;
        ReferUserReporter = DefaultReferUserReporter;
    }

    public static bool IsOrganicInstall => GetAppsFlyerOrganicInstallStatus();

    /// <summary>
    /// A missing key reads as 1, so an install counts as organic until a non-organic answer has
    /// stored 0.
    /// </summary>
    public static bool GetAppsFlyerOrganicInstallStatus() => Storage.Instance.GetInt(AppsFlyerOrganicInstallKey, 1) == 1;

    /// <summary>Does nothing: the stored status follows the attribution answer only.</summary>
    public static void SetAppsFlyerOrganicInstallStatus(bool isOrganic) { }

    public static void SetAppsFlyerNonOrganicInstall()
    {
        OnOrganicInstallValueChange?.Invoke(false);
        LDebug.Log("SDKManager", string.Format(CultureInfo.InvariantCulture, "SetAppsFlyerNonOrganicInstall value:{0}", IsOrganicInstall));
    }

    /// <summary>
    /// InitSDK calls this after adding the AppsFlyerManager component, because the registration is
    /// skipped when there is no Instance.
    /// </summary>
    public static void InitAppsFlyerCallBack() => AppsFlyerSetCallBack(AppsFlyerConversionDataCallBack, AppsFlyerLinkCallBack);

    public static void AppsFlyerSetCallBack(Action<bool, string>? receive, Action<string>? link) => AppsFlyerManager.Instance?.SetCallBack(receive, link);

    /// <summary>
    /// The install answer: a non-organic install is stored as such (the desktop's attribution is the
    /// launch itself, so the answer is the truth to keep), and its referrer is reported once per process.
    /// </summary>
    public static void AppsFlyerConversionDataCallBack(bool isOrganic, string info)
    {
        LDebug.Log("SDKManager", string.Format(CultureInfo.InvariantCulture, "AppsFlyerConversionDataCallBack ret:{0},info:{1},IsOrganicInstall:{2}", isOrganic, info, IsOrganicInstall));
        // The change goes one way: with 1 stored, a non-organic answer writes 0 and notifies; a
        // later organic answer does not write 1 back. Storing comes first, so listeners that read
        // IsOrganicInstall already see the new status.
        if (IsOrganicInstall && !isOrganic)
        {
            Storage.Instance.SetInt(AppsFlyerOrganicInstallKey, 0);
            OnOrganicInstallValueChange?.Invoke(false);
        }
        // Checked apart from the status change, so an install already stored as non-organic can
        // still have its referrer reported.
        if (isOrganic || string.IsNullOrEmpty(info)) return;
        if (setReferUserFlag) return;
        // Set before the call, so a reporter that throws is not called again until
        // ResetAttribution clears the flag.
        setReferUserFlag = true;
        try { ReferUserReporter(info); }
        catch (Exception e)
        {
            // Reporting is best effort: the game plays on and the next launch does not retry.
            LDebug.LogWarning("SDKManager", "SetReferUser failed: " + e.Message);
        }
    }

    private static void DefaultReferUserReporter(string user)
    {
        if (App.HasInstance && App.Instance.SystemGroup.TryGetSystem<LocalUserSystem>(out var users)) users!.SetReferUser(user);
        else LDebug.LogWarning("SDKManager", "SetReferUser not sent: the online layer is not available");
    }

    public static void AppsFlyerLinkCallBack(string info)
    {
        // Stored before the callback runs, because the callback from CreateLinkAndShare opens the
        // share sheet with the link read back from LocalUser.
        if (App.HasInstance) App.Instance.LocalUser.AppsFlyShareLink = info;
        LDebug.Log("SDKManager", "AppsFlyerLinkCallBack AppsFlyShareLink:" + info);
        GetAppsFlyerLinkCallBack?.Invoke(info);
    }

    public static void AppsFlyerGenerateInviteLink(Dictionary<string, string> inviteDatas, Action<string>? callBack)
    {
        // Set before the request, so an answer given during GenerateInviteLink already finds its
        // callback.
        GetAppsFlyerLinkCallBack = callBack;
        AppsFlyerManager.Instance?.GenerateInviteLink(inviteDatas);
    }

    public static void AppsFlyerGenerateInviteLink(string userName, string userID) => AppsFlyerManager.Instance?.GenerateInviteLink(userName, userID);

    // ---- Sharing ----------------------------------------------------------------------------

    public static void CreateLinkAndShare()
    {
        // The id is 0 both without an App instance and without a user; the link is requested all
        // the same.
        long userId = App.HasInstance ? App.Instance.LocalUser.User?.user_id ?? 0 : 0;
        var data = new Dictionary<string, string> { ["UserID"] = userId.ToString(CultureInfo.InvariantCulture) };
        AppsFlyerGenerateInviteLink(data, link =>
        {
            LDebug.Log("SDKManager", "Share...shareLink:" + link);
            OpenShareSheet(ret => LDebug.Log("SDKManager", string.Format(CultureInfo.InvariantCulture, "Share...ret:{0}", ret)));
        });
    }

    public static void OpenShareSheet(Action<bool>? callBack) =>
        OpenShareSheet(App.HasInstance ? App.Instance.LocalUser.AppsFlyShareLink : "", callBack);

    public static void OpenShareSheet(string shareLink, Action<bool>? callBack)
    {
        var l10n = LocalizationManager.Instance;
        var shareText = l10n.GetTextByTag(ShareTextKeys[Rand.Range(0, ShareTextKeys.Length)]);
        OpenShareSheet(shareText, shareLink, l10n.GetTextByTag(ShareTitleKey), callBack);
    }

    /// <summary>The desktop's share sheet is the clipboard: the sentence and the link are copied, and a copy counts as shared.</summary>
    public static void OpenShareSheet(string shareText, string shareLink, string titleText, Action<bool>? callBack)
    {
        LDebug.Log("SDKManager", "OpenShareSheet text:" + shareText + ",link:" + shareLink + ",title:" + titleText);
        // No separator is added, so any space before the link has to come from the localized
        // sentence. The title is only logged.
        bool shared = Clipboard.Copy(shareText + shareLink);
        string result = shared ? "Shared" : "NotShared";
        LDebug.Log("SDKManager", "OpenShareSheet text:" + shareText + ",title:" + titleText + ",result:" + result + ",target:" + ShareTarget);
        if (shared)
        {
            StaticModule.ShareSuccess();
            callBack?.Invoke(true);
        }
        else callBack?.Invoke(false);
    }

    // ---- Social login -----------------------------------------------------------------------

    public static void FacebookLogin(Action<bool>? callBack) => FacebookManager.FacebookLogin(callBack);
    public static void FacebookLogout() => FacebookManager.FacebookLogout();
    public static void GetFBProfile(Action<Dictionary<string, object>>? callBack) => FacebookManager.GetFBProfile(callBack);
    public static void GetFBPicture(Action<object>? callBack) => FacebookManager.GetFBPicture(callBack);
}
