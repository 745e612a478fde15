using Zephyrine.Game.Config;

namespace Zephyrine.Game.Ads.House;

/// <summary>
/// How the house-ad network behaves in this deployment, from <c>settings.json</c> or
/// <c>ZEPHYRINE_*</c> (e.g. ZEPHYRINE_AD_FILL_RATE=0 makes every load fail). Rates are 0..1 and
/// clamped; a rewarded or interstitial fill rate of its own overrides <see cref="FillRateKey"/>.
/// </summary>
public sealed record HouseAdSettings
{
    public const string LoadSecondsKey = "adLoadSeconds";
    public const string FillRateKey = "adFillRate";
    public const string InterstitialFillRateKey = "adInterstitialFillRate";
    public const string RewardedFillRateKey = "adRewardedFillRate";
    public const string DisplayFailRateKey = "adDisplayFailRate";
    public const string CloseDelaySecondsKey = "adCloseDelaySeconds";
    public const string RewardedSecondsKey = "adRewardedSeconds";

    /// <summary>Seconds from a load request to its answer (loaded or no fill).</summary>
    public float LoadSeconds { get; init; } = 2f;
    public float InterstitialFillRate { get; init; } = 0.9f;
    public float RewardedFillRate { get; init; } = 0.9f;
    public float BannerFillRate { get; init; } = 1f;
    /// <summary>Chance that a loaded ad fails when it is shown.</summary>
    public float DisplayFailRate { get; init; }
    /// <summary>Seconds before an interstitial's close button appears.</summary>
    public float CloseDelaySeconds { get; init; } = 5f;
    /// <summary>Length of a rewarded video: the reward is earned when it has run out.</summary>
    public float RewardedSeconds { get; init; } = 15f;

    public static HouseAdSettings FromDeployment()
    {
        var defaults = new HouseAdSettings();
        float? fill = Rate(FillRateKey);
        return new HouseAdSettings
        {
            LoadSeconds = Seconds(LoadSecondsKey, defaults.LoadSeconds, 0f),
            InterstitialFillRate = Rate(InterstitialFillRateKey) ?? fill ?? defaults.InterstitialFillRate,
            RewardedFillRate = Rate(RewardedFillRateKey) ?? fill ?? defaults.RewardedFillRate,
            BannerFillRate = fill ?? defaults.BannerFillRate,
            DisplayFailRate = Rate(DisplayFailRateKey) ?? defaults.DisplayFailRate,
            CloseDelaySeconds = Seconds(CloseDelaySecondsKey, defaults.CloseDelaySeconds, 0f),
            RewardedSeconds = Seconds(RewardedSecondsKey, defaults.RewardedSeconds, 1f),
        };
    }

    private static float? Rate(string key) => DeploymentSettings.GetFloat(key) is float v ? Math.Clamp(v, 0f, 1f) : null;

    private static float Seconds(string key, float fallback, float minimum) =>
        DeploymentSettings.GetFloat(key) is float v ? Math.Clamp(v, minimum, 600f) : fallback;
}
