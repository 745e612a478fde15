namespace Zephyrine.Game;

/// <summary>The analytics hub: one operation per event the game sends.</summary>
public static partial class StaticModule
{
    public const string GameFlowKey = "StaticModule_GameFlowKey";

    public static void GameHeartBeat() => IStaticDelegate.LogEvent("GameHeartBeat");

    public static void GameFlow_LoadingCompleted() => Once("GameFlow_LoadingCompleted_" + GameFlowKey, "GameFlow_LoadingCompleted");

    public static void EnterChallenge() => IStaticDelegate.LogEvent("EnterChallenge");

    public static void WatchAd1() => IStaticDelegate.LogEvent("WatchAd1");
    public static void WatchAd5() => IStaticDelegate.LogEvent("WatchAd5");
    public static void WatchAd10() => IStaticDelegate.LogEvent("WatchAd10");
    public static void WatchAd20() => IStaticDelegate.LogEvent("WatchAd20");

    /// <summary>Sends an event the first time only: the flag key in the store marks it as sent.</summary>
    private static void Once(string flagKey, string eventName)
    {
        var storage = Storage.Instance;
        if (storage.HasKey(flagKey)) return;
        storage.SetInt(flagKey, 1);
        IStaticDelegate.LogEvent(eventName);
    }
}
