using Zephyrine.Engine;

namespace Zephyrine.Game;

/// <summary>One ad back end: banner, interstitials, rewarded videos and the medium rectangle.</summary>
public interface IAD
{
    void ShowBanner();
    void HideBanner();
    bool IsBannerShowing();
    void ShowInterstitialAds(string pos, Action<bool> callBack);
    void ShowRewardedAd(string pos, Action<bool> callBack);
    bool IsInterstitialReady();
    bool IsRewardedAdReady();
    void ShowMRec();
    void HideMRec();
    bool IsMRecShowing();
}

/// <summary>
/// Holds the one ad back end of the process, chosen when first used: the house-ad network
/// (<see cref="MAXADDelegate"/>). Tests and tools may put another in its place with
/// <see cref="Use"/>; that lasts until the runtime is reset.
/// </summary>
public static class IADDelegate
{
    private static IAD _delegate = new MAXADDelegate();
    private static bool _resetRegistered;

    /// <summary>The back end now in use.</summary>
    public static IAD Current => _delegate;

    /// <summary>Puts another back end in place until the runtime is reset.</summary>
    public static void Use(IAD backend)
    {
        _delegate = backend ?? throw new ArgumentNullException(nameof(backend));
        if (_resetRegistered) return;
        _resetRegistered = true;
        Runtime.RegisterStaticReset(static () =>
        {
            _resetRegistered = false;
            _delegate = new MAXADDelegate();
        });
    }

    public static void ShowBanner() => _delegate.ShowBanner();
    public static void HideBanner() => _delegate.HideBanner();
    public static bool IsBannerShowing() => _delegate.IsBannerShowing();
    public static void ShowInterstitialAds(string pos, Action<bool> callBack) => _delegate.ShowInterstitialAds(pos, callBack);
    public static void ShowRewardedAd(string pos, Action<bool> callBack) => _delegate.ShowRewardedAd(pos, callBack);
    public static bool IsInterstitialReady() => _delegate.IsInterstitialReady();
    public static bool IsRewardedAdReady() => _delegate.IsRewardedAdReady();
    public static void ShowMRec() => _delegate.ShowMRec();
    public static void HideMRec() => _delegate.HideMRec();
    public static bool IsMRecShowing() => _delegate.IsMRecShowing();
}
