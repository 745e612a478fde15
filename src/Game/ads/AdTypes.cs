namespace Zephyrine.Game.Ads;

public enum AdType
{
    Null = 0,
    Banner = 1,
    Interstitial = 2,
    Reward = 3,
}

public enum InsertADType
{
    RandomShuffle = 0,
    WinningDeal = 1,
    Restart = 2,
    /// <summary>An interstitial shown in place of a rewarded ad that did not load.</summary>
    Replace = 3,
    Extra = 4,
    Fail = 5,
    WinAndBeginNewGame = 6,
}

/// <summary>Ad placements: each constant's value is its name. The placement only reaches analytics.</summary>
public static class ADPosConst
{
    public const string ShopWatchAD = "ShopWatchAD";
    public const string Normal = "Normal";
    public const string GetMoney = "GetMoney";
    public const string WatchADForLevel = "WatchADForLevel";
}
