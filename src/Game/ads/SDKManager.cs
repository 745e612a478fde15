using System.Collections;
using System.Globalization;
using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Ads.House;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Ads;

/// <summary>
/// Starts the game's SDKs in a fixed order and adds the game's logic around ad calls: an analytics
/// event at each step, the wait for a rewarded ad that is not loaded yet (with the ad-loading
/// dialog), the fall-back to an interstitial, and the banner and MRec layout.
/// </summary>
public static partial class SDKManager
{
    public const string SDKManagerObjName = "SDKManagerObj";
    public const string VideoNotReadyKey = "video_not_ready";
    /// <summary>Checks of the wait for a rewarded ad, one a second, before it gives up.</summary>
    public const int MoreRewardADMaxTries = 15;
    public const float VideoNotReadySeconds = 2f;

    public static SceneObject? SDKManagerObj;
    public static Dictionary<string, object> firebaseRemoteConfigDefaults = RemoteConfigDefaults();
    public static int moreRewardADTryCount;

    /// <summary>Start the SDKs with the first scene whatever it is (set by the executable, which may skip the launch scene).</summary>
    public static bool AutoInit;

    /// <summary>True once <see cref="InitSDK"/> has run in this process.</summary>
    public static bool IsInited => SDKManagerObj.IsAlive();

    /// <summary>The ad-loading dialog the wait opens and polls (loaded by the dialog manager on first use).</summary>
    public static ADLoadingDialog? LoadingDialog => DialogManager.Instance?.GetDialog<ADLoadingDialog>();

    private static bool IsLoadingDialogOpen => DialogManager.IsInited && DialogManager.Instance!.IsActive<ADLoadingDialog>() && LoadingDialog!.IsOpen;

    /// <summary>A rewarded video is being waited for (from the request until it shows, its stand-in shows, or the wait gives up).</summary>
    public static bool IsWaitingForReward { get; private set; }

    private static void OpenLoadingDialog()
    {
        var dialog = LoadingDialog;
        if (dialog != null && !dialog.IsOpen) dialog.Activate();
    }

    private static void CloseLoadingDialog()
    {
        if (IsLoadingDialogOpen) LoadingDialog!.Deactivate();
    }

    /// <summary>The remote-config defaults, in their order.</summary>
    public static Dictionary<string, object> RemoteConfigDefaults() => new()
    {
        [SDKConst.REMOTE_FIRST_BG_TYPE] = 0,
        [SDKConst.REMOTE_LOSE_AD_REVIVE_TIME] = 10,
        [SDKConst.REMOTE_DAILY_SLOW_LEVEL] = 0,
        [SDKConst.REMOTE_INSERT_AD_SHOW_TIME] = 120,
        [SDKConst.REMOTE_END_REVIVE_TYPE] = 0,
        [SDKConst.REMOTE_DIFFICULT_MODE] = 0,
        [SDKConst.REMOTE_USE_DIFF_TYPE] = 0,
        [SDKConst.REMOTE_BANNER_OPEN_LEVEL] = 10,
        [SDKConst.REMOTE_DYNAMIC_DIFF_EFFECT_LEVEL] = 20,
        [SDKConst.REMOTE_INTERSISTAL_EFFECT_LEVEL] = 10,
    };

    static SDKManager() => Runtime.RegisterPermanentStaticReset(static () =>
    {
        SDKManagerObj = null;
        moreRewardADTryCount = 0;
        IsWaitingForReward = false;
        AutoInit = false;
        firebaseRemoteConfigDefaults = RemoteConfigDefaults();
        ResetAttribution();
    });

    // ---- Start-up ---------------------------------------------------------------------------

    /// <summary>Starts every SDK; safe to call again (one SDK object, each SDK started once).</summary>
    public static void InitSDK()
    {
        if (!SDKManagerObj.IsAlive())
        {
            SDKManagerObj = new SceneObject(SDKManagerObjName);
            SDKManagerObj.AddComponent<MAXSDKManager>();
            // The boot object may carry the notification service already; one of it is enough.
            if (!LocalNotificationManager.IsInited) SDKManagerObj.AddComponent<LocalNotificationManager>();
            SDKManagerObj.AddComponent<AppsFlyerManager>();
            Scenes.DontDestroyOnLoad(SDKManagerObj);
        }
        FirebaseManager.Init(firebaseRemoteConfigDefaults);
        MAXSDKManager.Instance?.Init();
        FacebookManager.InitFaceBook();
        InitAppsFlyerCallBack();
        LDebug.Log("SDKManager", "InitSDK...");
    }

    // ---- Readiness --------------------------------------------------------------------------

    public static bool IsInterstitialReady() => MAXSDKManager.IsInited && MAXSDKManager.Instance!.IsInterstitialReady();

    public static bool IsRewardedAdReady() => MAXSDKManager.IsInited && MAXSDKManager.Instance!.IsRewardedAdReady();

    // ---- Interstitial -----------------------------------------------------------------------

    public static void ShowInterstitialAds(string pos, Action<bool>? callBack)
    {
        StaticModule.ADInsertitialTriger(pos);
        if (IsInterstitialReady())
        {
            StaticModule.WatchInsertitialAds(pos);
            MAXSDKManager.Instance!.ShowInterstitialAds(callBack);
            return;
        }
        StaticModule.ADInsertitialNo();
        callBack?.Invoke(false);
    }

    // ---- Rewarded ---------------------------------------------------------------------------

    /// <summary>Shows the rewarded ad when one is ready; otherwise waits for one with the ad-loading dialog.</summary>
    public static void ShowRewardAndRetry(string pos, Action<bool>? callBack)
    {
        StaticModule.RewardTriger(pos);
        if (IsRewardedAdReady())
        {
            StaticModule.WatchRewardAds(pos);
            ShowRewardedAd(callBack);
            return;
        }
        StaticModule.RewardLoading();
        IsWaitingForReward = true;
        OpenLoadingDialog();
        moreRewardADTryCount = 0;
        CheckMoreRewardADStateAsync(pos, callBack, 1000);
    }

    public static void ShowRewardedAd(Action<bool>? callBack)
    {
        if (!MAXSDKManager.IsInited) return;
        MAXSDKManager.Instance!.ShowRewardedAd(ret =>
        {
            callBack?.Invoke(ret);
            if (ret) StaticModule.RewardCompleted();
            else StaticModule.RewardCancel();
        });
    }

    /// <summary>One check of the wait, <paramref name="waitTime"/> ms of real time from now (the game's time may be stopped).</summary>
    public static void CheckMoreRewardADStateAsync(string pos, Action<bool>? callBack, int waitTime) =>
        RoutineHost.Get().StartRoutine(CheckMoreRewardADState(pos, callBack, waitTime));

    private static IEnumerator CheckMoreRewardADState(string pos, Action<bool>? callBack, int waitTime)
    {
        yield return new WaitForSecondsRealtime(waitTime / 1000f);
        moreRewardADTryCount++;
        IsWaitingForReward = false;
        if (IsRewardedAdReady())
        {
            StaticModule.RewardLoadingYes();
            StaticModule.WatchRewardAds(pos);
            ShowRewardedAd(ret =>
            {
                CloseLoadingDialog();
                callBack?.Invoke(ret);
            });
            yield break;
        }
        if (moreRewardADTryCount < MoreRewardADMaxTries && IsLoadingDialogOpen)
        {
            IsWaitingForReward = true;
            CheckMoreRewardADStateAsync(pos, callBack, waitTime);
            yield break;
        }
        CloseLoadingDialog();
        StaticModule.ADInsertitialTriger(nameof(InsertADType.Replace));
        if (IsInterstitialReady())
        {
            StaticModule.RewardLoadingReplace();
            MAXSDKManager.Instance!.ShowInterstitialAds(callBack);
            yield break;
        }
        StaticModule.ADInsertitialNo();
        StaticModule.RewardLoadingNo();
        FloatingWindow.Instance?.Show(LocalizationManager.Instance.GetTextByTag(VideoNotReadyKey), VideoNotReadySeconds);
        callBack?.Invoke(false);
    }

    // ---- Banner and MRec --------------------------------------------------------------------

    public static void ShowBanner()
    {
        if (MAXSDKManager.IsInited) MAXSDKManager.Instance!.ShowBanner();
        LDebug.Log("SDKManager", "ShowBanner...");
    }

    public static void HideBanner()
    {
        if (MAXSDKManager.IsInited) MAXSDKManager.Instance!.HideBanner();
    }

    /// <summary>Shows the banner half a second (real time) from now.</summary>
    public static void ShowBannerAsync() => RoutineHost.Get().StartRoutine(ShowBannerLater());

    private static IEnumerator ShowBannerLater()
    {
        yield return new WaitForSecondsRealtime(0.5f);
        ShowBanner();
    }

    /// <summary>Shows the medium rectangle centred (it is made on first use).</summary>
    public static void ShowMRec()
    {
        if (!MAXSDKManager.IsInited) return;
        var max = MAXSDKManager.Instance!;
        max.InitializeMRecAds();
        max.UpdateMRecPosition(HouseAdPosition.Centered);
        max.ShowMRec();
    }

    public static void HideMRec()
    {
        if (MAXSDKManager.IsInited) MAXSDKManager.Instance!.HideMRec();
        LDebug.Log("SDKManager", "HideMRec...");
    }

    public static UIRect GetMRecLayout() => MAXSDKManager.IsInited ? MAXSDKManager.Instance!.GetMRecLayout() : default;

    public static float GetScreenDensity() => MAXSDKManager.IsInited ? MAXSDKManager.Instance!.GetScreenDensity() : 1f;

    /// <summary>Screen pixels from the bottom that the MRec takes: its height (250 when the layout is not known yet) times the density.</summary>
    public static float GetShowMRecDisBottom() => ShowMRecDisBottom(GetMRecLayout(), GetScreenDensity());

    public static float ShowMRecDisBottom(UIRect rect, float screenDensity)
    {
        LDebug.Log("SDKManager", string.Format(CultureInfo.InvariantCulture, "GetShowMRecDisBottom rect:{0},screenDensity:{1}", rect, screenDensity));
        float height = rect.Height < 100f ? 250f : rect.Height;
        return screenDensity * height;
    }

    /// <summary>Runs the SDK layer's waits: a persistent object of its own, so a wait survives scene loads.</summary>
    private sealed class RoutineHost : Component
    {
        private static RoutineHost? _host;

        public static RoutineHost Get()
        {
            if (_host.IsAlive()) return _host!;
            var obj = new SceneObject("SDKManager Routines");
            Scenes.DontDestroyOnLoad(obj);
            _host = obj.AddComponent<RoutineHost>();
            Runtime.RegisterStaticReset(static () => _host = null);
            return _host;
        }
    }
}
