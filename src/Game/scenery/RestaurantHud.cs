/*
 * Puts two text labels under its own transform and polls the shared game model on each update,
 * with Awake creating the labels empty and Update writing a number into its label when it differs
 * from the one last written.
 */
using System.Numerics;
using Vexa.Localizetion;
using Zephyrine.Engine;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Shell;

namespace Zephyrine.Game.Scenery;

/// <summary>The wallet and the stage, shown until the real HUD arrives. Texts are rebuilt only when the numbers change.</summary>
public sealed class PlaceholderHud : Component
{
    private ScreenText? _money;
    private ScreenText? _stage;
    /// <summary>
    /// Starts at int.MinValue so that an ordinary first value, even 0, counts as a change and
    /// replaces the empty text on the first update.
    /// </summary>
    private int _shownMoney = int.MinValue;
    private int _shownStage = int.MinValue;

    protected override void Awake()
    {
        var money = new SceneObject("Money");
        money.Transform.SetParent(Transform, false);
        _money = SceneLook.Text(money, "", 36, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0, 18), Color.FromHex("FFE066"));
        var stage = new SceneObject("Stage");
        stage.Transform.SetParent(Transform, false);
        _stage = SceneLook.Text(stage, "", 24, new Vector2(0f, 0f), Vector2.Zero, new Vector2(20, 20), Color.White);
    }

    protected override void Update()
    {
        var model = App.Instance.Model;
        int money = model.MoneyNumber.Value, stage = model.UnlockModuleID.Value;
        // The remembered number moves only together with the text, so a label that does not exist
        // yet is not marked as up to date.
        if (_money != null && money != _shownMoney)
        {
            _shownMoney = money;
            _money.Text = "$ " + money;
        }
        if (_stage != null && stage != _shownStage)
        {
            _shownStage = stage;
            _stage.Text = LocalizationManager.Instance.GetTextByTag(LocalizationConst.HUD_STAGE, stage);
        }
    }
}
