using Zephyrine.Engine;
using Zephyrine.Game.Config;

namespace Zephyrine.Game.Ads;

/// <summary>
/// Keys and ids of the SDKs and the remote-config keys. Keys and ids are deployment settings
/// (<c>settings.json</c> / <c>ZEPHYRINE_*</c>, see <see cref="DeploymentSettings"/>); their defaults
/// in <see cref="SettingsTable"/> are the house network's own, used when a deployment sets none.
/// </summary>
public static class SDKConst
{
    // Read once per run: the ad layer asks for its unit ids every frame it checks readiness.
    public static string SDK_MAX_KEY => Setting(0, "adSdkKey");
    public static string SDK_MAX_AD_UNIT_ID_INTERSTITIAL => Setting(1, "adInterstitialUnit");
    public static string SDK_MAX_AD_UNIT_ID_REWARDED => Setting(2, "adRewardedUnit");
    public static string SDK_MAX_AD_UNIT_ID_BANNER => Setting(3, "adBannerUnit");
    public static string SDK_MAX_AD_UNIT_ID_MREC => Setting(4, "adMRecUnit");

    /// <summary>Attribution: developer key, invite-link template id, store id on the other platform.</summary>
    public static string SDK_APPSFLYER_KEY => Setting(5, "appsFlyerKey");
    public static string SDK_APPSFLYER_LINKID => Setting(6, "appsFlyerLinkId");
    public static string SDK_APPSFLYER_IOS_APPID => Setting(7, "appsFlyerIosAppId");

    private static readonly string?[] _values = new string?[8];

    static SDKConst() => Runtime.RegisterPermanentStaticReset(static () => Array.Clear(_values));

    private static string Setting(int slot, string name)
    {
        if (_values[slot] is { } known) return known;
        return _values[slot] = DeploymentSettings.Get(name) ?? "";
    }

    public const string REMOTE_FIRST_BG_TYPE = "first_bg_type";
    public const string REMOTE_LOSE_AD_REVIVE_TIME = "lose_ad_revive_time";
    public const string REMOTE_DAILY_SLOW_LEVEL = "daily_slow_level";
    public const string REMOTE_INSERT_AD_SHOW_TIME = "insert_ad_show_time";
    public const string REMOTE_END_REVIVE_TYPE = "end_revive_type";
    public const string REMOTE_DIFFICULT_MODE = "difficult_mode";
    public const string REMOTE_USE_DIFF_TYPE = "use_diff_type";
    public const string REMOTE_BANNER_OPEN_LEVEL = "banner_open_level";
    public const string REMOTE_DYNAMIC_DIFF_EFFECT_LEVEL = "DynamicDiffEffectLevel";
    public const string REMOTE_INTERSISTAL_EFFECT_LEVEL = "intersistal_effect_level";
}
