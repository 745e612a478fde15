using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Ui.Fitting;

namespace Zephyrine.Game.Ads.House;

/// <summary>
/// Draws the house ads on canvases above everything else: a banner strip at the bottom centre, a
/// medium rectangle, and the full-screen interstitial or rewarded video. The interstitial's close
/// button appears after <see cref="HouseAdSettings.CloseDelaySeconds"/>; the rewarded video counts
/// down <see cref="HouseAdSettings.RewardedSeconds"/> and earns its reward only when it has run out
/// (closing it early forgoes the reward). Texts are looked up when an ad is put up and again on a
/// language change, never per frame.
/// </summary>
public sealed class HouseAdView : IDisposable
{
    public const int BannerSortingOrder = 1000;
    public const int MRecSortingOrder = 1005;
    public const int FullScreenSortingOrder = 1010;
    public static readonly Vector2 BannerSize = new(728, 90);
    /// <summary>Layout units of dimmed game left around the full-screen ad.</summary>
    public const float FullScreenMargin = 20f;

    private readonly HouseAdNetwork _network;
    private readonly Action<string> _onLanguageChanged;
    private readonly Action _onClose, _onCta;

    private AdCard? _banner, _mrec, _full;
    private SceneObject? _bannerCanvas, _mrecCanvas, _fullCanvas;
    private Image? _bannerBackground;
    private Image? _progress, _progressTrack;
    private Text? _countdown, _status;
    private SceneObject? _countdownBadge;
    private Button? _close;
    private Text? _closeLabel;

    private string _fullUnit = "";
    private HouseAdFormat _fullFormat;
    private float _elapsed;
    private bool _closeShown, _rewardEarned;
    private int _shownSecond = -1;
    private Color _bannerBackgroundColor = new(1, 1, 1, 0);
    private bool _bannerAtTop, _coveringStrip;

    internal HouseAdView(HouseAdNetwork network)
    {
        _network = network;
        _onLanguageChanged = _ =>
        {
            HouseAdTexts.Invalidate();
            RefreshTexts();
        };
        _onClose = OnCloseClicked;
        _onCta = OnCtaClicked;
        HouseAdTexts.Invalidate();
        LocalizationEvent.OnLanguageChangedEvent += _onLanguageChanged;
    }

    public void Dispose()
    {
        LocalizationEvent.OnLanguageChangedEvent = (LocalizationEvent.OnLanguageChangedEvent - _onLanguageChanged) ?? (static _ => { });
        if (_coveringStrip) Screen.OverlayInsets = ScreenInsets.None;
    }

    public bool BannerVisible => _bannerCanvas is { ActiveSelf: true };
    public bool MRecVisible => _mrecCanvas is { ActiveSelf: true };
    public bool FullScreenVisible => _fullCanvas is { ActiveSelf: true };
    public HouseAdFormat FullScreenFormat => _fullFormat;

    /// <summary>Seconds the full-screen ad has been up.</summary>
    public float FullScreenElapsed => _elapsed;

    /// <summary>True once the interstitial's close button shows, or the rewarded video has run out.</summary>
    public bool CanCloseWithoutLoss => FullScreenVisible && (_fullFormat == HouseAdFormat.Rewarded ? _rewardEarned : _closeShown);

    /// <summary>The close (or skip) button of the full-screen ad while it can be pressed.</summary>
    public Button? CloseButton => FullScreenVisible && _close != null && _close.SceneObject.ActiveSelf ? _close : null;

    /// <summary>The banner strip's background: the whole banner area behind the strip.</summary>
    public Color BannerBackground
    {
        get => _bannerBackgroundColor;
        set
        {
            _bannerBackgroundColor = value;
            if (_bannerBackground != null) _bannerBackground.Color = value;
        }
    }

    // ---- Banner and MRec --------------------------------------------------------------------

    internal void SetBanner(bool visible, int creative, HouseAdPosition position)
    {
        if (!visible)
        {
            _bannerCanvas?.SetActive(false);
            KeepInterfaceClearOfBanner();
            return;
        }
        if (_bannerCanvas == null) BuildBanner();
        _bannerAtTop = position == HouseAdPosition.TopCenter;
        float y = position == HouseAdPosition.TopCenter ? -BannerSize.Y / 2f - 8f : BannerSize.Y / 2f + 8f;
        var edge = new Vector2(0.5f, position == HouseAdPosition.TopCenter ? 1f : 0f);
        _banner!.Root.Place(edge, new Vector2(0.5f, 0.5f), new Vector2(0, y), BannerSize);
        _bannerBackground!.RectTransform.Place(edge, new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(1280, BannerSize.Y + 16f));
        _banner.Show(creative);
        _bannerCanvas!.SetActive(true);
        KeepInterfaceClearOfBanner();
    }

    /// <summary>
    /// While the banner is up, the game's interface keeps out of its strip (the safe area leaves
    /// it out), so no button or tip lies under the ad; followed every frame as the window's size may change.
    /// </summary>
    private void KeepInterfaceClearOfBanner()
    {
        if (!BannerVisible)
        {
            if (_coveringStrip) Screen.OverlayInsets = ScreenInsets.None;
            _coveringStrip = false;
            return;
        }
        float strip = (BannerSize.Y + 16f) * _bannerCanvas!.GetComponent<Canvas>()!.ScaleFor(Screen.Width, Screen.Height);
        var insets = _bannerAtTop ? new ScreenInsets(0, strip, 0, 0) : new ScreenInsets(0, 0, 0, strip);
        if (!_coveringStrip || Screen.OverlayInsets != insets) Screen.OverlayInsets = insets;
        _coveringStrip = true;
    }

    internal void SetMRec(bool visible, int creative, HouseAdPosition position) =>
        SetMRec(visible, creative, new Vector2(0.5f, position switch { HouseAdPosition.TopCenter => 1f, HouseAdPosition.BottomCenter => 0f, _ => 0.5f }),
            new Vector2(0.5f, position switch { HouseAdPosition.TopCenter => 1f, HouseAdPosition.BottomCenter => 0f, _ => 0.5f }), Vector2.Zero);

    /// <summary>At x, y layout units from the top-left corner.</summary>
    internal void SetMRec(bool visible, int creative, HouseAdPosition position, float x, float y) =>
        SetMRec(visible, creative, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(x, -y));

    private void SetMRec(bool visible, int creative, Vector2 anchor, Vector2 pivot, Vector2 at)
    {
        if (!visible)
        {
            _mrecCanvas?.SetActive(false);
            return;
        }
        if (_mrecCanvas == null)
        {
            _mrecCanvas = NewCanvas("House Ad MRec", MRecSortingOrder);
            _mrec = AdCard.Build(_mrecCanvas.Transform, new Vector2(HouseAdNetwork.MRecWidth, HouseAdNetwork.MRecHeight), AdCard.Layout.Square, _onCta);
            _mrec.Root.SceneObject.AddComponent<ScreenOverlay>();
        }
        _mrec!.Root.Place(anchor, pivot, at, new Vector2(HouseAdNetwork.MRecWidth, HouseAdNetwork.MRecHeight));
        _mrec.Show(creative);
        _mrecCanvas.SetActive(true);
    }

    private void BuildBanner()
    {
        _bannerCanvas = NewCanvas("House Ad Banner", BannerSortingOrder);
        CanvasContentFit.Attach(_bannerCanvas, new Vector2(BannerSize.X, 0));
        // The area behind the strip; transparent unless the game sets a colour.
        _bannerBackground = UIFactory.Image("Banner Background", _bannerCanvas.Transform, new Vector2(0.5f, 0f), new Vector2(0, BannerSize.Y / 2f + 8f),
            new Vector2(1280, BannerSize.Y + 16f), _bannerBackgroundColor);
        // The whole strip across the window is the banner's: the picture and the report keep clear of it.
        var strip = _bannerBackground.SceneObject.AddComponent<ScreenOverlay>();
        strip.CutsFreeArea = true;
        strip.FullWidth = true;
        _banner = AdCard.Build(_bannerCanvas.Transform, BannerSize, AdCard.Layout.Strip, _onCta);
    }

    // ---- Full screen ------------------------------------------------------------------------

    internal void ShowFullScreen(string unitId, HouseAdFormat format, int creative)
    {
        if (_fullCanvas == null) BuildFullScreen();
        _fullUnit = unitId;
        _fullFormat = format;
        _elapsed = 0f;
        _closeShown = false;
        _rewardEarned = false;
        _shownSecond = -1;
        _full!.Show(creative);
        bool rewarded = format == HouseAdFormat.Rewarded;
        _progressTrack!.SceneObject.SetActive(rewarded);
        _progress!.FillAmount = 0f;
        _status!.SceneObject.SetActive(rewarded);
        _close!.SceneObject.SetActive(rewarded);
        _countdownBadge!.SetActive(!rewarded);
        RefreshTexts();
        _fullCanvas!.SetActive(true);
        Tick(0f);
    }

    internal void Tick(float dt)
    {
        if (_banner != null && BannerVisible)
        {
            _banner.Animate();
            KeepInterfaceClearOfBanner();
        }
        if (_mrec != null && MRecVisible) _mrec.Animate();
        if (!FullScreenVisible) return;
        _full!.Animate();
        _elapsed += dt;
        var settings = _network.Settings;
        if (_fullFormat == HouseAdFormat.Interstitial)
        {
            if (_closeShown) return;
            float left = settings.CloseDelaySeconds - _elapsed;
            if (left > 0f)
            {
                _countdown!.SetNumber((long)MathF.Ceiling(left));
                return;
            }
            _closeShown = true;
            _countdownBadge!.SetActive(false);
            _close!.SceneObject.SetActive(true);
            return;
        }
        if (_rewardEarned) return;
        float remaining = settings.RewardedSeconds - _elapsed;
        _progress!.FillAmount = Math.Clamp(_elapsed / settings.RewardedSeconds, 0f, 1f);
        if (remaining > 0f)
        {
            int second = (int)MathF.Ceiling(remaining);
            if (second != _shownSecond)
            {
                _shownSecond = second;
                _status!.Value = HouseAdTexts.RewardIn(second, RewardSeconds);
            }
            return;
        }
        _rewardEarned = true;
        RefreshTexts();
        _network.RewardEarned(_fullUnit);
    }

    private void BuildFullScreen()
    {
        _fullCanvas = NewCanvas("House Ad Full Screen", FullScreenSortingOrder);
        // The headline and the icon row are the widest parts of a card.
        CanvasContentFit.Attach(_fullCanvas, new Vector2(860, 0));
        var backdrop = UIFactory.Image("Backdrop", _fullCanvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0.05f, 0.04f, 0.06f, 0.86f));
        backdrop.RectTransform.Stretch();
        // Catches every touch: nothing under the ad can be pressed while it is up.
        backdrop.RaycastTarget = true;
        // The card covers the whole screen but for a thin frame of the dimmed game.
        _full = AdCard.Build(_fullCanvas.Transform, new Vector2(900, 560), AdCard.Layout.FullScreen, _onCta);
        _full.Root.Stretch(FullScreenMargin, FullScreenMargin, FullScreenMargin, FullScreenMargin);
        var card = _full.Root.Transform;
        _close = UIFactory.Button("Close", card, new Vector2(1f, 1f), new Vector2(-104, -48), new Vector2(150, 56), new Color(0.1f, 0.1f, 0.12f, 0.85f), "X", 30f);
        _closeLabel = _close.SceneObject.GetComponentInChildren<Text>();
        _close.OnClick.AddListener(_onClose);
        // Until the close button comes: the seconds left, on a dark disc where the button will be.
        var badge = UIFactory.Image("Close Countdown", card, new Vector2(1f, 1f), new Vector2(-60, -48), new Vector2(56, 56), new Color(0.1f, 0.1f, 0.12f, 0.6f), roundness: 1f);
        _countdown = UIFactory.Text("Seconds", badge.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(56, 56), "", 30f, Color.White);
        _countdownBadge = badge.SceneObject;
        _status = UIFactory.Text("Reward Status", card, new Vector2(0.5f, 1f), new Vector2(-40, -40), new Vector2(560, 50), "", 30f, Color.White);
        var track = UIFactory.Image("Video Track", card, new Vector2(0.5f, 0f), new Vector2(0, 16), new Vector2(0, 12), new Color(0, 0, 0, 0.35f), roundness: 1f);
        track.RectTransform.AnchorMin = new Vector2(0f, 0f);
        track.RectTransform.AnchorMax = new Vector2(1f, 0f);
        track.RectTransform.SizeDelta = new Vector2(-80f, 12f);
        _progress = UIFactory.Image("Video Progress", track.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Color.FromHex("FFD166"), roundness: 1f);
        _progress.RectTransform.Stretch();
        _progress.Type = ImageType.Filled;
        _progress.FillMethod = FillMethod.Horizontal;
        _progressTrack = track;
        _fullCanvas.SetActive(false);
    }

    private void RefreshTexts()
    {
        _banner?.RefreshTexts();
        _mrec?.RefreshTexts();
        if (_full == null) return;
        _full.RefreshTexts();
        _shownSecond = -1;
        if (_fullFormat == HouseAdFormat.Rewarded)
        {
            int left = (int)MathF.Ceiling(Math.Max(0f, _network.Settings.RewardedSeconds - _elapsed));
            _status!.Value = _rewardEarned ? HouseAdTexts.RewardEarned : HouseAdTexts.RewardIn(left, RewardSeconds);
            _closeLabel!.Value = _rewardEarned ? HouseAdTexts.Close : HouseAdTexts.Skip;
        }
        else if (_closeLabel != null) _closeLabel.Value = HouseAdTexts.Close;
    }

    private int RewardSeconds => (int)MathF.Ceiling(_network.Settings.RewardedSeconds);

    private void OnCloseClicked()
    {
        if (!FullScreenVisible) return;
        _fullCanvas!.SetActive(false);
        _network.FullScreenClosed(_fullUnit, _fullFormat);
    }

    private void OnCtaClicked()
    {
        if (FullScreenVisible) _network.AdClicked(_fullUnit, _fullFormat);
    }

    private SceneObject NewCanvas(string name, int order)
    {
        var canvas = UIFactory.Canvas(name, order);
        canvas.Transform.SetParent(_network.Transform, false);
        return canvas;
    }
}
