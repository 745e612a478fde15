using System.Numerics;
using Vexa.Localizetion;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Ui;
using Zephyrine.Game.Ui.Fitting;
using static Zephyrine.Game.Ui.UiPalette;

namespace Zephyrine.Game.Restaurant.Hud;

/// <summary>
/// Builds the restaurant's overlay: wallet, stage, tip panel, take-a-rest notice, messages and the
/// coin-flight layer. Everything but the flights sits in the safe area of a canvas that turns with
/// the window, and fits a canvas 720 units across (the narrowest a window gets). The top row and
/// the tip panel are bands of the <see cref="FreeArea"/>: the camera frames the restaurant below
/// and above them.
/// </summary>
public static class HudBuilder
{
    /// <summary>Canvas units between the safe area's edge and the HUD's pieces.</summary>
    public const float Margin = 16f;
    /// <summary>The square kept free at the top right of the safe area (the settings button lives there).</summary>
    public static readonly Vector2 TopRightReserve = new(80, 80);

    public static GameStageUI Build(Scene scene)
    {
        var canvasObj = scene.Add(UIFactory.Canvas("HUD", sortingOrder: 10));
        var hud = canvasObj.AddComponent<GameStageUI>();
        // The HUD's and the tip panel's texts follow the player's text size.
        canvasObj.AddComponent<TextSizeFollower>();
        var root = ScreenFit.Attach(canvasObj).Transform;
        hud._safeArea = root.SceneObject.GetComponent<RectTransform>();

        // Wallet: a pill at the top centre with a coin and the amount; the amount pulses on a rise.
        var wallet = UIFactory.Image("Wallet", root, new Vector2(0.5f, 1f), new Vector2(0, -Margin), new Vector2(220, 64), Color.FromHex("3B2A1Fcc"), roundness: 0.5f);
        wallet.RectTransform.Pivot = new Vector2(0.5f, 1f);
        // World labels keep clear of the HUD's pills and of the tip panel.
        wallet.SceneObject.AddComponent<KeepLabelsClear>();
        AddShadow(wallet.SceneObject, new Vector2(180, 320), new Vector2(3, 6));
        var coinIcon = UIFactory.Image("Coin", wallet.Transform, new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(52, 52), Color.White, GameIcons.For(GameIcons.Coin));
        var money = UIFactory.Text("Amount", wallet.Transform, new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(150, 60), "0", 40, Color.FromHex("FFE066"));
        hud._money = wallet.RectTransform;
        hud._moneyNumber = money;
        hud._walletTarget = coinIcon.RectTransform;
        var pulse = money.SceneObject.AddComponent<NumberScaleAnim>();
        pulse._funcTimeToScale = 1;
        pulse._scaleValue = new Vector3(1.15f, 1.15f, 1f);
        hud._moneyPulse = pulse;

        // What the last rises brought in ("+24"), counting up beside the wallet, gone after a moment.
        var gain = UIFactory.Element("Gain", wallet.Transform, new Vector2(1f, 0.5f), new Vector2(0f, 0.5f), new Vector2(8, 0), new Vector2(140, 44));
        UIFactory.Text("Plus", gain.Transform, new Vector2(0f, 0.5f), new Vector2(12, 0), new Vector2(24, 44), "+", 32, Color.FromHex("FFE066"));
        var gainNumber = UIFactory.Text("Number", gain.Transform, new Vector2(0f, 0.5f), new Vector2(82, 0), new Vector2(116, 44), "0", 32, Color.FromHex("FFE066"), TextAnchor.MiddleLeft);
        var gainDisplay = gainNumber.SceneObject.AddComponent<CurrencyDisplayer>();
        gainDisplay._text = gainNumber;
        hud._gain = gain.SceneObject;
        hud._gainDisplay = gainDisplay;
        gain.SceneObject.SetActive(false);

        // Stage badge at the top left.
        var stage = UIFactory.Image("Stage", root, new Vector2(0f, 1f), new Vector2(Margin, -Margin), new Vector2(220, 56), Color.FromHex("3B2A1Fcc"), roundness: 0.5f);
        stage.RectTransform.Pivot = new Vector2(0f, 1f);
        stage.SceneObject.AddComponent<KeepLabelsClear>();
        stage.SceneObject.AddComponent<StageLabel>().Label =
            SmartLocalizedText.Text("Label", stage.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(210, 48), "", 22, Color.White);

        // The coin purse (the app's own coins) under the stage badge: shown once there are any.
        var purse = UIFactory.Element("Coin Bar", root, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(Margin, -Margin - 64), new Vector2(150, 44));
        var purseLook = UIFactory.Image("Pill", purse.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(150, 44), Color.FromHex("3B2A1Faa"), roundness: 0.5f);
        purseLook.SceneObject.AddComponent<KeepLabelsClear>();
        var purseIcon = UIFactory.Image("Coin", purseLook.Transform, new Vector2(0f, 0.5f), new Vector2(24, 0), new Vector2(36, 36), Color.FromHex("FFD76A"), GameIcons.For(GameIcons.Coin));
        var purseText = UIFactory.Text("Amount", purseLook.Transform, new Vector2(0.5f, 0.5f), new Vector2(18, 0), new Vector2(100, 40), "0", 28, Color.White);
        var purseCounter = purseText.SceneObject.AddComponent<IntNumberDisplayer>();
        purseCounter._anim = purseText.SceneObject.AddComponent<NumberScaleAnim>();
        var burstFrom = UIFactory.Element("Burst From", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One);
        var unit = purse.SceneObject.AddComponent<CoinFlyUnit>();
        unit._form = burstFrom.Transform;
        unit._to = purseIcon.Transform;
        var bar = purse.SceneObject.AddComponent<CoinDisplayBar>();
        bar._displayer = purseCounter;
        bar._unit = unit;
        bar._look = purseLook.SceneObject;

        // The ring that fills over the safe box or a video pad before its video starts.
        var ring = root.SceneObject.AddComponent<VideoRing>();
        var ringNode = UIFactory.Element("Video Ring", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(132, 132));
        UIFactory.Image("Back", ringNode.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(132, 132), Color.FromHex("3B2A1Fcc"), roundness: 0.5f);
        ring._fill = UIFactory.Image("Fill", ringNode.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(124, 124), Color.FromHex("FFB020"), roundness: 0.5f);
        ring._fill.Type = ImageType.Filled;
        ring._fill.FillMethod = FillMethod.Radial360;
        ring._fill.FillOrigin = 2;
        ring._fill.FillAmount = 0f;
        UIFactory.Image("Hole", ringNode.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100), Color.FromHex("3B2A1F"), roundness: 0.5f);
        UIFactory.Image("Icon", ringNode.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 26), new Vector2(30, 30), Color.White, GameIcons.For(GameIcons.Ad));
        UIFactory.Text("Title", ringNode.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(96, 26), "Video", 22, Color.White)
            .Localize(LocalizationConst.VIDEO_COUNTDOWN);
        ring._reward = UIFactory.Text("Reward", ringNode.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, -24), new Vector2(96, 28), "", 24, Color.FromHex("FFE066"));
        ring._reward.LocalizeFont();
        ring._node = ringNode;
        ringNode.SceneObject.SetActive(false);
        hud._videoRing = ring;

        // Tip panel at the bottom, hidden until a pad has a tip; it fits the narrowest window.
        var tipPanel = UIFactory.Image("Tip Panel", root, new Vector2(0.5f, 0f), new Vector2(0, Margin + 8), new Vector2(680, 120), Panel, roundness: 0.25f);
        tipPanel.RectTransform.Pivot = new Vector2(0.5f, 0f);
        tipPanel.SceneObject.AddComponent<KeepLabelsClear>();
        AddShadow(tipPanel.SceneObject, new Vector2(400, 700), new Vector2(4, 8));
        var tip = tipPanel.SceneObject.AddComponent<InGameTipUI>();
        tip._tip = UIFactory.Text("Tip", tipPanel.Transform, new Vector2(0.5f, 0.5f), new Vector2(-62, 0), new Vector2(508, 104), "", 25, Ink, TextAnchor.MiddleLeft);
        tip._tip.OutlineColor = Color.Clear;
        tip._tip.WordWrap = true;
        tip._tip.LocalizeFont();
        tip._sureButton = UIFactory.Button("OK", tipPanel.Transform, new Vector2(1f, 0.5f), new Vector2(-72, 0), new Vector2(110, 64), Accent, "OK", 30);
        tip._sureButton.GetComponentInChildren<Text>()?.Localize(LocalizationConst.OK);
        // The keys that close it too, small under the button.
        var keys = SmartLocalizedText.Text("Keys", tipPanel.Transform, new Vector2(1f, 0f), new Vector2(-72, 16), new Vector2(150, 22), "Enter / Space", 16, Ink);
        keys.OutlineColor = Color.Clear;
        keys.Localize(LocalizationConst.TIP_CLOSE_KEYS);
        // A gamepad's player sees the A button instead.
        InputHint.Attach(keys, "A", InputHint.SouthColor);
        tip._panel = tipPanel.RectTransform;
        tipPanel.SceneObject.SetActive(false);
        hud._tipUI = tip;

        // Take-a-rest notice in the middle (a little larger on tablet-shaped screens).
        var rest = UIFactory.Image("Take Rest", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 110), Color.FromHex("3B2A1Fdd"), roundness: 0.3f);
        var restComponent = rest.SceneObject.AddComponent<TakeRest>();
        rest.SceneObject.AddComponent<IpadScaler>()._scaleTo = 1.2f;
        restComponent._icon = UIFactory.Image("Icon", rest.Transform, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(64, 64), Color.White, GameIcons.For(GameIcons.Coin)).RectTransform;
        UIFactory.Text("Text", rest.Transform, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(300, 80), "Take a rest…", 34, Color.White).Localize(LocalizationConst.HUD_TAKE_REST);
        rest.SceneObject.SetActive(false);
        hud._takeRest = rest.SceneObject;

        // Short messages ("not enough money"), low in the middle.
        var messages = root.SceneObject.AddComponent<FloatingWindow>();
        messages._waitTime = 1.6f;
        messages.BuildLook(root);
        hud._messages = messages;

        // Settings gear at the top right (Escape opens the same menu).
        Settings.SettingsMenu.AddGear(scene, root);

        // Coin flights above everything else, over the whole screen (they start at world points).
        var flyLayer = UIFactory.Element("Coin Flights", canvasObj.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        flyLayer.Stretch();
        var fly = flyLayer.SceneObject.AddComponent<CoinFlyAnim>();
        fly._iconParent = flyLayer;
        var mask = UIFactory.Image("Mask", flyLayer.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Color.Clear);
        mask.RectTransform.Stretch();
        mask.RaycastTarget = true;
        mask.SceneObject.SetActive(false);
        fly._mask = mask.SceneObject;
        return hud;
    }

    /// <summary>A soft drop shadow that falls deeper under a wider element.</summary>
    private static void AddShadow(SceneObject obj, Vector2 widthRange, Vector2 depthRange)
    {
        var shadow = obj.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.28f);
        shadow.EffectDistance = new Vector2(0, -depthRange.X);
        var fitter = obj.AddComponent<ShadowFitter>();
        fitter._rectWidthRange = widthRange;
        fitter._shadowYRange = depthRange;
    }

    /// <summary>The template of one flying coin icon (pool "CoinFlyObject").</summary>
    public static Template CoinTemplate() => new(CoinFlyAnim.CoinFlyObjID, static () =>
    {
        var obj = new SceneObject("Flying Coin");
        var rt = obj.AddComponent<RectTransform>();
        rt.SizeDelta = new Vector2(44, 44);
        var image = obj.AddComponent<Image>();
        image.Sprite = GameIcons.For(GameIcons.Coin);
        image.RaycastTarget = false;
        return obj;
    });
}

/// <summary>Shows the stage number, rewritten only when it or the language changes.</summary>
public sealed class StageLabel : Component
{
    internal Text? Label;
    private int _shown = -1;
    private Action<string>? _onLanguageChanged;

    protected override void OnEnable()
    {
        _onLanguageChanged ??= _ => Refresh(true);
        LocalizationEvent.OnLanguageChangedEvent += _onLanguageChanged;
    }

    protected override void OnDisable() => LocalizationEvent.Remove(_onLanguageChanged);

    protected override void Update() => Refresh(false);

    private void Refresh(bool always)
    {
        int stage = App.Instance.Model.UnlockModuleID.Value;
        if ((stage == _shown && !always) || Label == null) return;
        _shown = stage;
        Label.Value = LocalizationManager.Instance.GetTextByTag(LocalizationConst.HUD_STAGE, stage);
    }
}
