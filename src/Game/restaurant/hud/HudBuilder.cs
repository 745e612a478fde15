using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game;

/// <summary>Builds the restaurant's overlay: wallet, stage, tip panel, take-a-rest notice and the coin-flight layer.</summary>
public static class HudBuilder
{
    public static readonly Color Panel = Color.FromHex("FFF6E6");
    public static readonly Color Ink = Color.FromHex("5A3A22");
    public static readonly Color Accent = Color.FromHex("F28C28");

    public static GameStageUI Build(Scene scene)
    {
        var canvasObj = scene.Add(UIFactory.Canvas("HUD", sortingOrder: 10));
        var root = canvasObj.Transform;
        var hud = canvasObj.AddComponent<GameStageUI>();

        // Wallet: a pill at the top centre with a coin and the amount.
        var wallet = UIFactory.Image("Wallet", root, new Vector2(0.5f, 1f), new Vector2(0, -46), new Vector2(230, 64), Color.FromHex("3B2A1Fcc"), roundness: 0.5f);
        UIFactory.Image("Coin", wallet.Transform, new Vector2(0f, 0.5f), new Vector2(36, 0), new Vector2(52, 52), Color.White, GameIcons.For(GameIcons.Coin));
        var money = UIFactory.Text("Amount", wallet.Transform, new Vector2(0.5f, 0.5f), new Vector2(24, 0), new Vector2(150, 60), "0", 40, Color.FromHex("FFE066"));
        hud._money = wallet.RectTransform;
        hud._moneyNumber = money;
        hud._moneyCounter = money.SceneObject.AddComponent<IntNumberDisplayer>();

        // Stage badge at the top left.
        var stage = UIFactory.Image("Stage", root, new Vector2(0f, 1f), new Vector2(130, -46), new Vector2(230, 52), Color.FromHex("3B2A1Fcc"), roundness: 0.5f);
        stage.SceneObject.AddComponent<StageLabel>().Label =
            UIFactory.Text("Label", stage.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(220, 48), "", 26, Color.White);

        // Tip panel at the bottom, hidden until a pad has a tip.
        var tipPanel = UIFactory.Image("Tip Panel", root, new Vector2(0.5f, 0f), new Vector2(0, 110), new Vector2(720, 120), Panel, roundness: 0.25f);
        var tip = tipPanel.SceneObject.AddComponent<InGameTipUI>();
        tip._tip = UIFactory.Text("Tip", tipPanel.Transform, new Vector2(0.5f, 0.5f), new Vector2(-65, 0), new Vector2(530, 100), "", 25, Ink, TextAnchor.MiddleLeft);
        tip._tip.OutlineColor = Color.Clear;
        tip._tip.WordWrap = true;
        tip._sureButton = UIFactory.Button("OK", tipPanel.Transform, new Vector2(1f, 0.5f), new Vector2(-80, 0), new Vector2(110, 64), Accent, "OK", 30);
        tipPanel.SceneObject.SetActive(false);
        hud._tipUI = tip;

        // Take-a-rest notice in the middle.
        var rest = UIFactory.Image("Take Rest", root, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(420, 110), Color.FromHex("3B2A1Fdd"), roundness: 0.3f);
        var restComponent = rest.SceneObject.AddComponent<TakeRest>();
        restComponent._icon = UIFactory.Image("Icon", rest.Transform, new Vector2(0f, 0.5f), new Vector2(60, 0), new Vector2(64, 64), Color.White, GameIcons.For(GameIcons.Coin)).RectTransform;
        UIFactory.Text("Text", rest.Transform, new Vector2(0.5f, 0.5f), new Vector2(40, 0), new Vector2(300, 80), "Take a rest…", 34, Color.White);
        rest.SceneObject.SetActive(false);
        hud._takeRest = rest.SceneObject;

        // Settings gear at the top right (Escape opens the same menu).
        Pellmar.Dialog.SettingsMenu.AddGear(scene, root);

        // Coin flights above everything else.
        var flyLayer = UIFactory.Element("Coin Flights", root, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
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

/// <summary>Shows the stage number, rewritten only when it changes.</summary>
public sealed class StageLabel : Component
{
    internal Text? Label;
    private int _shown = -1;

    protected override void Update()
    {
        int stage = App.Instance.Model.UnlockModuleID.Value;
        if (stage == _shown || Label == null) return;
        _shown = stage;
        Label.Value = "Stage " + stage + " · 第" + stage + "关";
    }
}
