using Zephyrine.Engine;
using Zephyrine.Game.Ads;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Diagnostics;

/// <summary>
/// Puts one ad format on screen as soon as the restaurant is live, through the ad facade with the
/// "test" placement, so each kind of ad can be looked at (and captured with --screenshot) without
/// playing up to it. The request waits until the network has an ad of that kind loaded, or gives up
/// waiting after <see cref="MaxWaitSeconds"/> and asks anyway (a rewarded request then goes
/// through the ad-loading wait and its fall-backs).
/// </summary>
public sealed class AdPreview : Component
{
    public const string Placement = "test";
    public const float MaxWaitSeconds = 6f;
    public static readonly string[] Formats = { "banner", "interstitial", "rewarded", "mrec" };

    private string _format = "";
    private float _waited;
    private bool _done;

    public static bool IsFormat(string name) => Array.IndexOf(Formats, name) >= 0;

    /// <summary>Adds the preview on a persistent object of its own.</summary>
    public static AdPreview Install(string format)
    {
        if (!IsFormat(format)) throw new ArgumentException($"no ad format '{format}' (one of {string.Join(", ", Formats)})");
        var obj = new SceneObject("Ad Preview");
        Scenes.DontDestroyOnLoad(obj);
        var preview = obj.AddComponent<AdPreview>();
        preview._format = format;
        return preview;
    }

    protected override void Update()
    {
        if (_done || GameManager.Current == null || !MAXSDKManager.IsInited || !MAXSDKManager.Instance!.InitSuccessFlag) return;
        _waited += Time.UnscaledDeltaTime;
        bool ready = _format switch
        {
            "interstitial" => ADMudule.IsInterstitialReady(),
            "rewarded" => ADMudule.IsRewardedAdReady(),
            _ => true,
        };
        if (!ready && _waited < MaxWaitSeconds) return;
        _done = true;
        LDebug.Log("AdPreview", "Showing the " + _format + " ad");
        switch (_format)
        {
            case "banner": ADMudule.ShowBanner(); break;
            case "interstitial": ADMudule.ShowInterstitialAds(Placement, null); break;
            case "rewarded": ADMudule.ShowRewardedAd(Placement, null); break;
            case "mrec": ADMudule.ShowMRec(); break;
        }
    }
}
