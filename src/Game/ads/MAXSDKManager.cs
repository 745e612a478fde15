/*
 * Carries the ads from network start-up to the completion of each request. Init subscribes once
 * and starts the network; its initialized event then hooks up the interstitial, rewarded and
 * banner units, requests the first loads and starts AppsFlyerManager. A Show call stores the
 * caller's completion, and the hidden or display-failed event runs it and loads the next ad.
 * Update counts down the load retries and the delayed banner refresh, so failed loads are retried
 * only while this component ticks. The medium rectangle is set up separately by InitializeMRecAds.
 */
using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Ads.House;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Ads;

/// <summary>
/// Owns the ad network (<see cref="HouseAdNetwork"/>): starts it, creates the ad units, keeps one
/// interstitial and one rewarded ad loaded (retrying a failed load after min(30, 2^n) seconds), and
/// turns the network's events into the completion of the ad on screen.
/// <para>
/// A rewarded ad completes with true only when its reward was received (the video ran to its end);
/// closed early it completes with false. An ad that fails to display completes its request with
/// false at once, so no caller is left waiting (the safe box, for one, stops the game's time until
/// its completion runs).
/// </para>
/// </summary>
public sealed class MAXSDKManager : ComponentSingleton<MAXSDKManager>
{
    public const string LogTitle = "MAXSDKManager";
    public const float MaxRetryDelay = 30f;

    /// <summary>
    /// Two guards, because the steps happen at different times: this one covers the subscription in
    /// Init, the next one the unit handlers added when the network answers.
    /// </summary>
    private bool _handlersAdded;
    private bool _unitHandlersAdded;
    /// <summary>
    /// Seconds left until the next load attempt; a negative value means no retry is waiting.
    /// </summary>
    private float _interstitialRetryIn = -1f, _rewardedRetryIn = -1f;
    /// <summary>
    /// Cleared when a rewarded ad is requested, set by the reward event and read when the ad is
    /// hidden.
    /// </summary>
    private bool _rewardReceived;
    private bool _bannerCreated, _mrecCreated;
    /// <summary>
    /// Frame number from which the banner state is applied again; -1 means nothing is waiting.
    /// </summary>
    private int _reapplyBannerAtFrame = -1;

    /// <summary>
    /// What the game last asked for, not whether a banner is on screen; it can be true before the
    /// banner has been created.
    /// </summary>
    public bool IsBannerOpen { get; private set; }
    public bool InitSuccessFlag { get; private set; }
    /// <summary>
    /// Consecutive failed loads; a successful load sets it back to 0, so the next failure waits 2 s
    /// again.
    /// </summary>
    public int interstitialAdRetryAttempt;
    public int rewardedAdRetryAttempt;
    /// <summary>
    /// Completion of the request in progress, null when none is waiting. Complete clears it before
    /// running it.
    /// </summary>
    public Action<bool>? interstitialAdCallBack;
    public Action<bool>? rewardedAdCallBack;

    private static HouseAdNetwork Sdk => HouseAdNetwork.Instance;

    /// <summary>The delay before the n-th consecutive retry of a failed load: 2, 4, 8, 16, 30, 30 … s.</summary>
    public static float RetryDelay(int attempt) => (float)Math.Min(MaxRetryDelay, Math.Pow(2, Math.Clamp(attempt, 0, 10)));

    // ---- Start-up ---------------------------------------------------------------------------

    public void Init()
    {
        // The flag turns true only when the network has answered, so Init can get past this line
        // more than once before that.
        if (InitSuccessFlag) return;
        if (!_handlersAdded)
        {
            // Once only: a second Init while the first waits for the answer must not double every handler.
            _handlersAdded = true;
            Sdk.OnSdkInitializedEvent += OnSdkInitialized;
        }
        Sdk.SetSdkKey(SDKConst.SDK_MAX_KEY);
        Sdk.InitializeSdk();
    }

    private void OnSdkInitialized()
    {
        if (InitSuccessFlag) return;
        LDebug.Log(LogTitle, "MAX SDK initialized successfully");
        if (!_unitHandlersAdded)
        {
            _unitHandlersAdded = true;
            InitializeInterstitialAds();
            InitializeRewardedAds();
            InitializeBannerAds();
        }
        // Set after the units are hooked up, so code that sees true finds their handlers in place.
        InitSuccessFlag = true;
        // Attribution starts only once the ad network is ready; without an AppsFlyerManager
        // instance this step is skipped.
        AppsFlyerManager.Instance?.Init();
    }

    protected override void Update()
    {
        // Unscaled time, because a caller may stop the game's clock during an ad, and the retries
        // have to go on counting.
        float dt = Time.UnscaledDeltaTime;
        if (_reapplyBannerAtFrame >= 0 && Time.FrameCount >= _reapplyBannerAtFrame)
        {
            // Cleared before the banner is touched, so a loaded event raised during that call can
            // ask for another refresh without losing it.
            _reapplyBannerAtFrame = -1;
            ReapplyBanner();
        }
        // The first test leaves an idle (negative) countdown alone. With 2 s left and frames of
        // 0.5 s the value goes 1.5, 1, 0.5, 0, and the fifth frame takes it below zero and loads.
        if (_interstitialRetryIn >= 0f && (_interstitialRetryIn -= dt) < 0f) LoadInterstitial();
        if (_rewardedRetryIn >= 0f && (_rewardedRetryIn -= dt) < 0f) LoadRewardedAd();
    }

    // ---- Interstitial -----------------------------------------------------------------------

    public void InitializeInterstitialAds()
    {
        // The handlers are added before the first load, so an answer that comes during the load
        // call is not missed. A second run would add them twice; OnSdkInitialized guards against
        // that.
        var events = Sdk.Interstitial;
        events.OnAdLoadedEvent += OnInterstitialLoadedEvent;
        events.OnAdLoadFailedEvent += OnInterstitialLoadFailedEvent;
        events.OnAdDisplayFailedEvent += OnInterstitialDisplayFailedEvent;
        events.OnAdHiddenEvent += OnInterstitialHiddenEvent;
        LoadInterstitial();
    }

    public void LoadInterstitial()
    {
        // Cancels a waiting retry so that one load is not followed by a second. It comes before
        // the request, because a failure reported during the call sets a new countdown that has to
        // survive.
        _interstitialRetryIn = -1f;
        Sdk.LoadInterstitial(SDKConst.SDK_MAX_AD_UNIT_ID_INTERSTITIAL);
    }

    public void ShowInterstitialAds(Action<bool>? callBack)
    {
        // Stored before the network is called, so an ad that fails at once still finds its
        // completion.
        interstitialAdCallBack = callBack;
        Sdk.ShowInterstitial(SDKConst.SDK_MAX_AD_UNIT_ID_INTERSTITIAL);
    }

    public bool IsInterstitialReady() => Sdk.IsInterstitialReady(SDKConst.SDK_MAX_AD_UNIT_ID_INTERSTITIAL);

    private void OnInterstitialLoadedEvent(string unit) => interstitialAdRetryAttempt = 0;

    private void OnInterstitialLoadFailedEvent(string unit, HouseAdErrorCode code) =>
        BackOff("Interstitial", code, ref interstitialAdRetryAttempt, ref _interstitialRetryIn);

    private void OnInterstitialDisplayFailedEvent(string unit, HouseAdErrorCode code)
    {
        LDebug.LogWarning(LogTitle, "Interstitial failed to display (" + code + "); the request ends without an ad");
        // The next load is requested before the caller hears of the failure, so the unit is
        // already being refilled when the completion runs.
        LoadInterstitial();
        Complete(ref interstitialAdCallBack, false);
    }

    /// <summary>One more consecutive failure of a unit: its next load in min(30, 2^n) seconds.</summary>
    private static void BackOff(string kind, HouseAdErrorCode code, ref int attempt, ref float retryIn)
    {
        // Raised before the delay is worked out: the first failure waits 2 s, the fourth 16 s, and
        // the fifth 30 s, since 2^5 = 32 is over the limit. The ref parameters let both
        // full-screen units share this step.
        attempt++;
        retryIn = RetryDelay(attempt);
        LDebug.Log(LogTitle, string.Format(CultureInfo.InvariantCulture, "{0} load failed ({1}), retry {2} in {3} s", kind, code, attempt, retryIn));
    }

    private void OnInterstitialHiddenEvent(string unit)
    {
        // True here means that the interstitial was shown and closed; no reward is involved.
        Complete(ref interstitialAdCallBack, true);
        LoadInterstitial();
    }

    // ---- Rewarded ---------------------------------------------------------------------------

    public void InitializeRewardedAds()
    {
        var events = Sdk.Rewarded;
        events.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
        events.OnAdLoadFailedEvent += OnRewardedAdLoadFailedEvent;
        events.OnAdDisplayFailedEvent += OnRewardedAdDisplayFailedEvent;
        events.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        events.OnAdClickedEvent += OnRewardedAdClickedEvent;
        events.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        events.OnAdHiddenEvent += OnRewardedAdHiddenEvent;
        LoadRewardedAd();
    }

    public void LoadRewardedAd()
    {
        // Same order as for the interstitial: drop the waiting retry first, then request the load.
        _rewardedRetryIn = -1f;
        Sdk.LoadRewardedAd(SDKConst.SDK_MAX_AD_UNIT_ID_REWARDED);
    }

    public void ShowRewardedAd(Action<bool>? callBack)
    {
        rewardedAdCallBack = callBack;
        // Cleared for each request, so a reward noted for an earlier ad cannot count for this one.
        _rewardReceived = false;
        Sdk.ShowRewardedAd(SDKConst.SDK_MAX_AD_UNIT_ID_REWARDED);
    }

    public bool IsRewardedAdReady() => Sdk.IsRewardedAdReady(SDKConst.SDK_MAX_AD_UNIT_ID_REWARDED);

    private void OnRewardedAdLoadedEvent(string unit) => rewardedAdRetryAttempt = 0;

    private void OnRewardedAdLoadFailedEvent(string unit, HouseAdErrorCode code) =>
        BackOff("Rewarded ad", code, ref rewardedAdRetryAttempt, ref _rewardedRetryIn);

    private void OnRewardedAdDisplayFailedEvent(string unit, HouseAdErrorCode code)
    {
        LDebug.LogWarning(LogTitle, "Rewarded ad failed to display (" + code + "); the request ends without a reward");
        LoadRewardedAd();
        // Passes false whatever the reward flag holds, because an ad that was not displayed earns
        // nothing.
        Complete(ref rewardedAdCallBack, false);
    }

    private void OnRewardedAdDisplayedEvent(string unit) { }

    private void OnRewardedAdClickedEvent(string unit) { }

    private void OnRewardedAdReceivedRewardEvent(string unit)
    {
        // Only noted here; the caller gets its answer when the ad is hidden. This event therefore
        // has to come before the hidden event for the request to end with true.
        _rewardReceived = true;
        LDebug.Log(LogTitle, "OnRewardedAdReceivedRewardEvent " + unit);
    }

    private void OnRewardedAdHiddenEvent(string unit)
    {
        // The flag is read here before the next line clears it: watched to the end gives true,
        // closed early gives false.
        Complete(ref rewardedAdCallBack, _rewardReceived);
        _rewardReceived = false;
        LoadRewardedAd();
    }

    /// <summary>Runs and forgets the held completion: each request completes once.</summary>
    private static void Complete(ref Action<bool>? callBack, bool result)
    {
        var pending = callBack;
        // Forgotten before it is run, because the completion may request another ad and store a
        // new callback in the same field, which clearing afterwards would wipe out.
        callBack = null;
        pending?.Invoke(result);
    }

    // ---- Banner -----------------------------------------------------------------------------

    public void InitializeBannerAds()
    {
        var events = Sdk.Banner;
        events.OnAdExpandedEvent += OnBannerAdExpandedEvent;
        events.OnAdCollapsedEvent += OnBannerAdCollapsedEvent;
        events.OnAdLoadedEvent += OnBannerAdLoadedEvent;
        events.OnAdLoadFailedEvent += OnBannerAdLoadFailedEvent;
        Sdk.CreateBanner(SDKConst.SDK_MAX_AD_UNIT_ID_BANNER, HouseAdPosition.BottomCenter);
        // The alpha of 0 makes the area behind the banner fully transparent.
        Sdk.SetBannerBackgroundColor(SDKConst.SDK_MAX_AD_UNIT_ID_BANNER, new Color(1f, 1f, 1f, 0f));
        // From here on ShowBanner and HideBanner reach the network; before that they only record
        // what the game wants.
        _bannerCreated = true;
    }

    public void ShowBanner()
    {
        // Recorded even when there is no banner yet: the refresh after the banner's loaded event
        // then shows it.
        IsBannerOpen = true;
        if (_bannerCreated) Sdk.ShowBanner(SDKConst.SDK_MAX_AD_UNIT_ID_BANNER);
        LDebug.Log(LogTitle, "ShowBanner");
    }

    public void HideBanner()
    {
        IsBannerOpen = false;
        if (_bannerCreated) Sdk.HideBanner(SDKConst.SDK_MAX_AD_UNIT_ID_BANNER);
        LDebug.Log(LogTitle, "HideBanner");
    }

    private void OnBannerAdLoadedEvent(string unit)
    {
        LDebug.Log(LogTitle, "Banner loaded " + unit);
        LDebug.Log(LogTitle, string.Format(CultureInfo.InvariantCulture, "OnBannerLoaded IsBannerOpen:{0}", IsBannerOpen));
        // Next frame: the banner is shown or hidden again as the game last wanted it.
        _reapplyBannerAtFrame = Time.FrameCount + 1;
    }

    private void ReapplyBanner()
    {
        // Goes through the public methods, which set IsBannerOpen to the value it already has.
        if (IsBannerOpen) ShowBanner();
        else HideBanner();
    }

    /// <summary>
    /// Only logs: unlike the two full-screen units, the banner gets no retry countdown here.
    /// </summary>
    private void OnBannerAdLoadFailedEvent(string unit, HouseAdErrorCode code) => LDebug.Log(LogTitle, "Banner loaded failed " + unit);
    private void OnBannerAdExpandedEvent(string unit) => LDebug.Log(LogTitle, "Banner expanded" + unit);
    private void OnBannerAdCollapsedEvent(string unit) => LDebug.Log(LogTitle, "Banner collapsed " + unit);

    // ---- MRec -------------------------------------------------------------------------------

    public void InitializeMRecAds()
    {
        // Keeps a repeated call from creating the unit and adding its handlers twice.
        if (_mrecCreated) return;
        _mrecCreated = true;
        Sdk.CreateMRec(SDKConst.SDK_MAX_AD_UNIT_ID_MREC, HouseAdPosition.Centered);
        Sdk.MRec.OnAdLoadedEvent += OnMRecAdLoadedEvent;
        Sdk.MRec.OnAdLoadFailedEvent += OnMRecAdLoadFailedEvent;
    }

    public void UpdateMRecPosition(HouseAdPosition position) => Sdk.UpdateMRecPosition(SDKConst.SDK_MAX_AD_UNIT_ID_MREC, position);
    public void UpdateMRecPosition(float x, float y) => Sdk.UpdateMRecPosition(SDKConst.SDK_MAX_AD_UNIT_ID_MREC, x, y);
    /// <summary>
    /// Passes straight to the network without checking _mrecCreated, so InitializeMRecAds has to be
    /// called first; the same goes for the other MRec calls around it.
    /// </summary>
    public void ShowMRec() => Sdk.ShowMRec(SDKConst.SDK_MAX_AD_UNIT_ID_MREC);
    public void HideMRec() => Sdk.HideMRec(SDKConst.SDK_MAX_AD_UNIT_ID_MREC);
    public UIRect GetMRecLayout() => Sdk.GetMRecLayout(SDKConst.SDK_MAX_AD_UNIT_ID_MREC);
    public float GetScreenDensity() => Sdk.GetScreenDensity();

    /// <summary>
    /// Loads of the medium rectangle are only logged, and neither handler changes any state in this
    /// class.
    /// </summary>
    private void OnMRecAdLoadedEvent(string unit) => LDebug.Log(LogTitle, "OnMRecAdLoadedEvent " + unit);

    private void OnMRecAdLoadFailedEvent(string unit, HouseAdErrorCode code) =>
        LDebug.Log(LogTitle, "OnMRecAdLoadFailedEvent " + unit + " code：" + code);
}
