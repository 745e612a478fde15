/*
 * Names the first-time steps of a player, from the loading scene to the first ads, with fixed
 * numbers.
 */
namespace Zephyrine.Game.Analytics;

/// <summary>First-time milestones of a player's journey.</summary>
public enum FirstEnterFlagType
{
    Null = 0,
    EnterLoadingScene = 1,
    StartLogin = 2,
    LoginSuccess = 3,
    EnterHomeScene = 4,
    StartGame = 5,
    CompleteStage1 = 6,
    FirstDisplayRewardAd = 7,
    FirstWatchRewardAd = 8,
    FirstDisplayInterstitialAd = 9,
    FirstWatchInterstitialAd = 10,
}
