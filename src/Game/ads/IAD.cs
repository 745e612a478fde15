using Zephyrine.Engine;
using Zephyrine.Game.Config;

namespace Zephyrine.Game.Ads;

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
/// (<see cref="MAXADDelegate"/>), unless the deployment setting <see cref="BackendKey"/> asks for
/// the development panels ("editor", <see cref="EditorADDelegate"/>) or for no ads ("none",
/// <see cref="NullableADDelegate"/>). Tests and tools may put another in its place with
/// <see cref="Use"/>; that lasts until the runtime is reset.
/// </summary>
public static class IADDelegate
{
    public const string BackendKey = "adBackend";

    private static IAD? _chosen;

    static IADDelegate() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        _chosen = null;
        DefaultBackend = "house";
    });

    private static IAD _delegate => _chosen ??= Choose();

    /// <summary>The back end now in use.</summary>
    public static IAD Current => _delegate;

    /// <summary>Puts another back end in place until the runtime is reset.</summary>
    public static void Use(IAD backend)
    {
        _chosen = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    /// <summary>
    /// The back end used when the setting names none: the house network, or "none" for a run
    /// nobody watches (a headless run without the bot), where an ad would stop the game's clock
    /// for good because no one is there to close it.
    /// </summary>
    public static string DefaultBackend { get; set; } = "house";

    private static IAD Choose()
    {
        // The settings table checks the name: a bad one is warned about at start and leaves the default.
        var name = DeploymentSettings.Get(BackendKey) ?? DefaultBackend;
        return name switch
        {
            "editor" => new EditorADDelegate(),
            "none" => new NullableADDelegate(),
            _ => new MAXADDelegate(),
        };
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
