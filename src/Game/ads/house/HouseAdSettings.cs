using Zephyrine.Game.Config;

namespace Zephyrine.Game.Ads.House;

/// <summary>
/// How the house-ad network behaves in this deployment, from <c>settings.json</c> or
/// <c>ZEPHYRINE_*</c> (e.g. ZEPHYRINE_AD_FILL_RATE=0 makes every load fail); ranges and defaults are
/// in <see cref="SettingsTable"/>. A rewarded or interstitial fill rate of its own overrides <see cref="FillRateKey"/>.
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
        float fill = DeploymentSettings.GetFloat(FillRateKey);
        return new HouseAdSettings
        {
            LoadSeconds = DeploymentSettings.GetFloat(LoadSecondsKey),
            InterstitialFillRate = DeploymentSettings.IsSet(InterstitialFillRateKey) ? DeploymentSettings.GetFloat(InterstitialFillRateKey) : fill,
            RewardedFillRate = DeploymentSettings.IsSet(RewardedFillRateKey) ? DeploymentSettings.GetFloat(RewardedFillRateKey) : fill,
            BannerFillRate = DeploymentSettings.IsSet(FillRateKey) ? fill : 1f,
            DisplayFailRate = DeploymentSettings.GetFloat(DisplayFailRateKey),
            CloseDelaySeconds = DeploymentSettings.GetFloat(CloseDelaySecondsKey),
            RewardedSeconds = DeploymentSettings.GetFloat(RewardedSecondsKey),
        };
    }
}
