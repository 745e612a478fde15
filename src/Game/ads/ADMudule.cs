namespace Zephyrine.Game;

/// <summary>One advertising back end: banners, interstitials and rewarded videos.</summary>
public interface IADBackend
{
    void ShowBanner();
    void HideBanner();
    bool IsBannerShowing();
    bool IsInterstitialReady();
    bool IsRewardedAdReady();
    void ShowInterstitialAds(string pos, Action<bool> callBack);
    void ShowRewardedAd(string pos, Action<bool> callBack);
}

/// <summary>
/// Ads for runs without an ad service: every ad is ready and counts as watched at once.
/// The ad overlay replaces it when it is plugged in.
/// </summary>
public sealed class InstantADBackend : IADBackend
{
    private bool _banner;

    public void ShowBanner() => _banner = true;
    public void HideBanner() => _banner = false;
    public bool IsBannerShowing() => _banner;
    public bool IsInterstitialReady() => true;
    public bool IsRewardedAdReady() => true;
    public void ShowInterstitialAds(string pos, Action<bool> callBack) => callBack(true);
    public void ShowRewardedAd(string pos, Action<bool> callBack) => callBack(true);
}

/// <summary>The ad facade every game script talks to; completions count the ads watched.</summary>
public static class ADMudule
{
    public const string PosNormal = "Normal";
    public const string PosGetMoney = "GetMoney";
    public const string PosWatchADForLevel = "WatchADForLevel";

    private static IADBackend _backend = new InstantADBackend();

    static ADMudule() => RegisterReset();

    private static void RegisterReset() => Zephyrine.Engine.Runtime.RegisterStaticReset(static () =>
    {
        _backend = new InstantADBackend();
        RegisterReset();
    });

    /// <summary>The back end ads go to; tests and the ad layer set it.</summary>
    public static IADBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new InstantADBackend();
    }

    public static void ShowBanner() => _backend.ShowBanner();
    public static void HideBanner() => _backend.HideBanner();
    public static bool IsBannerShowing() => _backend.IsBannerShowing();
    public static bool IsInterstitialReady() => _backend.IsInterstitialReady();
    public static bool IsRewardedAdReady() => _backend.IsRewardedAdReady();

    public static void ShowInterstitialAds(string pos, Action<bool>? onCompleted)
    {
        if (!_backend.IsInterstitialReady())
        {
            onCompleted?.Invoke(true);
            return;
        }
        _backend.ShowInterstitialAds(pos, Wrap(onCompleted));
    }

    public static void ShowRewardedAd(string pos, Action<bool>? onCompleted) => _backend.ShowRewardedAd(pos, Wrap(onCompleted));

    private static Action<bool> Wrap(Action<bool>? onCompleted) => success =>
    {
        if (App.HasInstance) App.Instance.GameStatic.WatchADPlus();
        onCompleted?.Invoke(success);
    };
}
