namespace Zephyrine.Game;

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

    public static string SDK_MAX_KEY => DeploymentSettings.Get("adSdkKey") ?? HouseSdkKey;
    public static string SDK_MAX_AD_UNIT_ID_INTERSTITIAL => DeploymentSettings.Get("adInterstitialUnit") ?? HouseInterstitialUnit;
    public static string SDK_MAX_AD_UNIT_ID_REWARDED => DeploymentSettings.Get("adRewardedUnit") ?? HouseRewardedUnit;
    public static string SDK_MAX_AD_UNIT_ID_BANNER => DeploymentSettings.Get("adBannerUnit") ?? HouseBannerUnit;
    public static string SDK_MAX_AD_UNIT_ID_MREC => DeploymentSettings.Get("adMRecUnit") ?? "";

    /// <summary>Attribution: developer key, invite-link template id, store id on the other platform.</summary>
    public static string SDK_APPSFLYER_KEY => DeploymentSettings.Get("appsFlyerKey") ?? "ZephyrineHouseAttrib01";
    public static string SDK_APPSFLYER_LINKID => DeploymentSettings.Get("appsFlyerLinkId") ?? "zpin";
    public static string SDK_APPSFLYER_IOS_APPID => DeploymentSettings.Get("appsFlyerIosAppId") ?? "0000000000";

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
