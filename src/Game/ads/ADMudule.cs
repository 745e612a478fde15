using Zephyrine.Engine;
using Zephyrine.Game.Shell;

namespace Zephyrine.Game.Ads;

/// <summary>The ad facade every game script talks to; completions count the ads watched.</summary>
public static class ADMudule
{
    public const string PosNormal = ADPosConst.Normal;
    public const string PosGetMoney = ADPosConst.GetMoney;
    public const string PosWatchADForLevel = ADPosConst.WatchADForLevel;

    public static void ShowBanner() => IADDelegate.ShowBanner();
    public static void HideBanner() => IADDelegate.HideBanner();
    public static bool IsBannerShowing() => IADDelegate.IsBannerShowing();
    public static void ShowMRec() => IADDelegate.ShowMRec();
    public static void HideMRec() => IADDelegate.HideMRec();
    public static bool IsMRecShowing() => IADDelegate.IsMRecShowing();
    public static bool IsInterstitialReady() => IADDelegate.IsInterstitialReady();
    public static bool IsRewardedAdReady() => IADDelegate.IsRewardedAdReady();

    /// <summary>Shows an interstitial when one is ready; otherwise the game goes on at once as if it had been seen.</summary>
    public static void ShowInterstitialAds(string pos, Action<bool>? onCompleted)
    {
        if (!IADDelegate.IsInterstitialReady())
        {
            onCompleted?.Invoke(true);
            return;
        }
        IADDelegate.ShowInterstitialAds(pos, Wrap(onCompleted));
    }

    /// <summary>Shows a rewarded ad; the back end waits for one that is not loaded yet.</summary>
    public static void ShowRewardedAd(string pos, Action<bool>? onCompleted) => IADDelegate.ShowRewardedAd(pos, Wrap(onCompleted));

    // The last completion wrapped and its wrapper: the HUD passes the same completion to every
    // interstitial, so an ad every two minutes makes no garbage.
    private static Action<bool>? _wrapped;
    private static Action<bool>? _wrapper;

    static ADMudule() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        _wrapped = null;
        _wrapper = null;
    });

    /// <summary>The completion that counts the ad watched and then calls <paramref name="onCompleted"/>.</summary>
    private static Action<bool> Wrap(Action<bool>? onCompleted)
    {
        if (_wrapper == null || !ReferenceEquals(_wrapped, onCompleted))
        {
            _wrapped = onCompleted;
            _wrapper = Counted(onCompleted);
        }
        return _wrapper;
    }

    // Apart from Wrap: the captured completion would otherwise be made on every call, also when the wrapper is reused.
    private static Action<bool> Counted(Action<bool>? onCompleted) => success =>
    {
        if (App.HasInstance) App.Instance.GameStatic.WatchADPlus();
        onCompleted?.Invoke(success);
    };
}
