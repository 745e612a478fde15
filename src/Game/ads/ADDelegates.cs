/*
 * Implements IAD three times, so the same ad calls can reach the SDK, development panels or
 * nothing at all. Requests through ADMudule arrive with a completion already wrapped to count the
 * ad, and each back end passes its result to that completion. The first two classes keep flags for
 * what was last requested, while the third holds no state.
 */
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Ads;

/// <summary>The running game's back end: the ad network driven by <see cref="MAXSDKManager"/>, through <see cref="SDKManager"/>.</summary>
public sealed class MAXADDelegate : IAD
{
    /// <summary>
    /// Records the last ShowMRec or HideMRec call, not what the SDK has on screen.
    /// </summary>
    private bool _isMRecShowing;

    public void ShowBanner() => SDKManager.ShowBanner();
    public void HideBanner() => SDKManager.HideBanner();
    /// <summary>
    /// IsInited is tested first, so Instance is read only after initialisation; before that the
    /// answer is false.
    /// </summary>
    public bool IsBannerShowing() => MAXSDKManager.IsInited && MAXSDKManager.Instance!.IsBannerOpen;
    public void ShowInterstitialAds(string pos, Action<bool> callBack) => SDKManager.ShowInterstitialAds(pos, callBack);
    public void ShowRewardedAd(string pos, Action<bool> callBack) => SDKManager.ShowRewardAndRetry(pos, callBack);
    public bool IsInterstitialReady() => SDKManager.IsInterstitialReady();
    public bool IsRewardedAdReady() => SDKManager.IsRewardedAdReady();

    public void ShowMRec()
    {
        SDKManager.ShowMRec();
        _isMRecShowing = true;
    }

    public void HideMRec()
    {
        SDKManager.HideMRec();
        _isMRecShowing = false;
    }

    public bool IsMRecShowing() => _isMRecShowing;
}

/// <summary>The development back end: plain panels with buttons that end each ad at once (<see cref="EditorADManager"/>).</summary>
public sealed class EditorADDelegate : IAD
{
    /// <summary>
    /// Follows the calls alone: it turns true even when there is no EditorADManager instance to
    /// draw the banner.
    /// </summary>
    private bool _isBannerShow;
    private bool _isMRecShow;

    public void ShowBanner()
    {
        EditorADManager.Instance?.ShowBanner();
        _isBannerShow = true;
    }

    public void HideBanner()
    {
        EditorADManager.Instance?.HideBanner();
        _isBannerShow = false;
    }

    public bool IsBannerShowing() => _isBannerShow;

    public void ShowInterstitialAds(string pos, Action<bool> callBack) =>
        EditorADManager.Instance?.ShowInterstitial(() => callBack?.Invoke(true));

    /// <summary>
    /// Unlike the interstitial, which reports true, this passes on the panel's own result, so
    /// callers can also receive false.
    /// </summary>
    public void ShowRewardedAd(string pos, Action<bool> callBack) =>
        EditorADManager.Instance?.ShowRewarded(ret => callBack?.Invoke(ret));

    public bool IsInterstitialReady() => true;
    public bool IsRewardedAdReady() => true;

    public void ShowMRec()
    {
        _isMRecShow = true;
        LDebug.Log("Show MRec");
    }

    public void HideMRec()
    {
        _isMRecShow = false;
        LDebug.Log("Hide MRec");
    }

    public bool IsMRecShowing() => _isMRecShow;
}

/// <summary>No ads at all: every ad counts as watched at once, nothing is shown.</summary>
public sealed class NullableADDelegate : IAD
{
    public void ShowBanner() { }
    public void HideBanner() { }
    public bool IsBannerShowing() => false;
    public void ShowInterstitialAds(string pos, Action<bool> callBack) => callBack?.Invoke(true);
    public void ShowRewardedAd(string pos, Action<bool> callBack) => callBack?.Invoke(true);
    /// <summary>
    /// True matters here: on false, ADMudule would complete the request itself without its counting
    /// wrapper.
    /// </summary>
    public bool IsInterstitialReady() => true;
    public bool IsRewardedAdReady() => true;
    public void ShowMRec() { }
    public void HideMRec() { }
    public bool IsMRecShowing() => false;
}
