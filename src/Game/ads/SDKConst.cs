using Zephyrine.Engine;
using Zephyrine.Game.Config;

namespace Zephyrine.Game.Ads;

/// <summary>
/// Keys and ids of the SDKs and the remote-config keys. Keys and ids are deployment settings
/// (<c>settings.json</c> / <c>ZEPHYRINE_*</c>, see <see cref="DeploymentSettings"/>); the values
/// here are the house network's own, used when a deployment sets none.
/// </summary>
public static class SDKConst
{
    public const string HouseSdkKey = "zephyrine-house-ads-8f3c21a0d94e4b7c9a65f1e2d3c4b5a6978877665544332211ffeeddccbbaa097f";
    public const string HouseInterstitialUnit = "3f9a1c7e5b2d4806";
    public const string HouseRewardedUnit = "a41e6b0c9d273f58";
    public const string HouseBannerUnit = "7c2d58e19f0a4b36";

    // Read once per run: the ad layer asks for its unit ids every frame it checks readiness.
    public static string SDK_MAX_KEY => Setting(0, "adSdkKey", HouseSdkKey);
    public static string SDK_MAX_AD_UNIT_ID_INTERSTITIAL => Setting(1, "adInterstitialUnit", HouseInterstitialUnit);
    public static string SDK_MAX_AD_UNIT_ID_REWARDED => Setting(2, "adRewardedUnit", HouseRewardedUnit);
    public static string SDK_MAX_AD_UNIT_ID_BANNER => Setting(3, "adBannerUnit", HouseBannerUnit);
    public static string SDK_MAX_AD_UNIT_ID_MREC => Setting(4, "adMRecUnit", "");

    /// <summary>Attribution: developer key, invite-link template id, store id on the other platform.</summary>
    public static string SDK_APPSFLYER_KEY => Setting(5, "appsFlyerKey", "ZephyrineHouseAttrib01");
    public static string SDK_APPSFLYER_LINKID => Setting(6, "appsFlyerLinkId", "zpin");
    public static string SDK_APPSFLYER_IOS_APPID => Setting(7, "appsFlyerIosAppId", "0000000000");

    private static readonly string?[] _values = new string?[8];

    static SDKConst() => Runtime.RegisterPermanentStaticReset(static () => Array.Clear(_values));

    private static string Setting(int slot, string name, string fallback)
    {
        if (_values[slot] is { } known) return known;
        return _values[slot] = DeploymentSettings.Get(name) ?? fallback;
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
