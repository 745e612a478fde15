/*
 * Shows simple panels in place of real ads and lets their buttons decide how the ad ends.
 * HandleAwake prepares the button delegates and, if needed, the panels; OnEnable and OnDisable
 * then attach and detach the buttons through Listen. A Show call stores the caller's completion
 * and opens a panel, and the matching Close method hides the panel and runs that completion. One
 * completion is held per ad kind, so an ad has to end before the next of its kind is shown.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Ads;

/// <summary>
/// The development ad back end's panels: a banner strip, and an interstitial and a rewarded panel
/// with buttons that end the ad at once ("close", "close and get the reward"). Built in code on
/// first use when the scene sets none.
/// </summary>
public sealed class EditorADManager : ComponentSingleton<EditorADManager>
{
    public const int SortingOrder = 1020;

    public Button? _btnCloseInterstitial, _btnCloseRewarded, _btnCloseAndGetRewarded;
    public SceneObject? _bannerPanel, _interstitialPanel, _rewardedPanel;
    private Action? _onPlayInterstitialCompleted;
    private Action<bool>? _onPlayRewardedCompleted;
    private Action? _closeInterstitial, _closeRewarded, _closeRewardedAndGet;
    /// <summary>
    /// True while the button handlers are attached; it keeps repeated enables from adding them
    /// twice.
    /// </summary>
    private bool _listening;

    protected override void HandleAwake()
    {
        // The three delegates are set together, before any listening: Listen checks only this one
        // for null and relies on the other two being there as well.
        _closeInterstitial = CloseInterstitial;
        _closeRewarded = CloseRewarded;
        _closeRewardedAndGet = CloseRewardedAndGet;
        // The banner panel alone decides. A scene that sets it has to set the other panels and
        // buttons too, because nothing is built for them then.
        if (_bannerPanel == null) BuildPanels();
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable() => Listen(false);

    private void Listen(bool on)
    {
        // Returns before HandleAwake has prepared the delegates, and when the wanted state is
        // already in place.
        if (_closeInterstitial == null || on == _listening) return;
        _listening = on;
        if (on)
        {
            // Buttons have to exist by now: a missing one is skipped while _listening still turns
            // true, so a button assigned later gets its handler only after a disable and an
            // enable.
            _btnCloseInterstitial?.OnClick.AddListener(_closeInterstitial);
            _btnCloseRewarded?.OnClick.AddListener(_closeRewarded!);
            _btnCloseAndGetRewarded?.OnClick.AddListener(_closeRewardedAndGet!);
        }
        else
        {
            _btnCloseInterstitial?.OnClick.RemoveListener(_closeInterstitial);
            _btnCloseRewarded?.OnClick.RemoveListener(_closeRewarded!);
            _btnCloseAndGetRewarded?.OnClick.RemoveListener(_closeRewardedAndGet!);
        }
    }

    public void ShowBanner() => _bannerPanel?.SetActive(true);

    public void HideBanner() => _bannerPanel?.SetActive(false);

    public void ShowInterstitial(Action? onCompleted)
    {
        _onPlayInterstitialCompleted = onCompleted;
        _interstitialPanel?.SetActive(true);
    }

    public void ShowRewarded(Action<bool>? onCompleted)
    {
        _onPlayRewardedCompleted = onCompleted;
        _rewardedPanel?.SetActive(true);
    }

    public void CloseInterstitial()
    {
        // Hidden before the completion runs, so that a completion which opens the next
        // interstitial does not have its panel closed again.
        _interstitialPanel?.SetActive(false);
        _onPlayInterstitialCompleted?.Invoke();
    }

    /// <summary>
    /// Ends the rewarded ad without its reward: the completion gets false.
    /// </summary>
    public void CloseRewarded()
    {
        _rewardedPanel?.SetActive(false);
        _onPlayRewardedCompleted?.Invoke(false);
    }

    /// <summary>
    /// Ends the same panel as CloseRewarded, but the completion gets true, as if the video had been
    /// watched to its end.
    /// </summary>
    public void CloseRewardedAndGet()
    {
        _rewardedPanel?.SetActive(false);
        _onPlayRewardedCompleted?.Invoke(true);
    }

    private void BuildPanels()
    {
        var canvas = UIFactory.Canvas("Editor Ads", SortingOrder);
        // Parented to this component, so the panels belong to the manager's own part of the scene
        // tree.
        canvas.Transform.SetParent(Transform, false);
        var banner = UIFactory.Image("Banner Panel", canvas.Transform, new Vector2(0.5f, 0f), new Vector2(0, 53), new Vector2(728, 90), new Color(0.2f, 0.2f, 0.25f, 0.9f));
        Label(UIFactory.Text("Label", banner.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(700, 80), "", 26f, Color.White), "ads_editor_banner");
        _bannerPanel = banner.SceneObject;
        _interstitialPanel = Panel(canvas.Transform, "Interstitial Panel", "ads_editor_interstitial");
        _btnCloseInterstitial = PanelButton(_interstitialPanel, "Close", 0.5f, "7A7A7A", "ads_close");
        _rewardedPanel = Panel(canvas.Transform, "Rewarded Panel", "ads_editor_rewarded");
        // The two rewarded buttons sit at 0.35 and 0.65, each 0.15 from the middle, where the
        // single interstitial button is.
        _btnCloseRewarded = PanelButton(_rewardedPanel, "Close", 0.35f, "7A7A7A", "ads_close");
        _btnCloseAndGetRewarded = PanelButton(_rewardedPanel, "Close And Get", 0.65f, "3F8F5A", "ads_get_reward");
        // Hidden once all is built; from here on the Show methods turn the panels on.
        _bannerPanel.SetActive(false);
        _interstitialPanel.SetActive(false);
        _rewardedPanel.SetActive(false);
    }

    private static SceneObject Panel(Transform parent, string name, string titleKey)
    {
        var panel = UIFactory.Image(name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0.1f, 0.1f, 0.12f, 0.92f));
        // The panel was created with zero size, so this call is what makes it fill its parent.
        panel.RectTransform.Stretch();
        // Lets the panel take pointer hits itself, so clicks beside its buttons do not reach the
        // interface below.
        panel.RaycastTarget = true;
        Label(UIFactory.Text("Title", panel.Transform, new Vector2(0.5f, 0.6f), Vector2.Zero, new Vector2(900, 80), "", 44f, Color.White), titleKey);
        return panel.SceneObject;
    }

    private static Button PanelButton(SceneObject panel, string name, float x, string colour, string key)
    {
        var button = UIFactory.Button(name, panel.Transform, new Vector2(x, 0.3f), Vector2.Zero, new Vector2(240, 64), Color.FromHex(colour), key);
        var label = button.SceneObject.GetComponentInChildren<Text>();
        // Ties the button's text to the key as well, so it changes with the language; a button
        // without a Text child is left as the factory made it.
        if (label != null) Label(label, key);
        return button;
    }

    /// <summary>The label follows the language, in its font.</summary>
    private static void Label(Text text, string key)
    {
        LocalizedText.Attach(text.SceneObject, key);
        text.SceneObject.AddComponent<LocalizedFontText>();
    }
}
