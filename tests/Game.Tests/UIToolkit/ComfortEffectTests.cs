/*
 * Checks what ComfortSettings does to live UI in a headless world. The text tests open a dialog
 * through DialogFixture on a 480 by 640 screen, change TextSize and step two frames before reading
 * the font sizes again, with TextSizeFollower.Fits as the judge of whether a text fits its box.
 * The motion tests use a bare TestWorld, set ReducedMotion and then start a celebration, looking
 * both at its own counters and at the objects active in the scene.
 */
using System.Numerics;
using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Restaurant.Hud;
using Zephyrine.Game.Restaurant.Settings;
using Zephyrine.Game.Shell.Models;
using Zephyrine.Game.Shell.Pools;
using Zephyrine.Game.Ui;
using Zephyrine.Game.Ui.Panels;

namespace Zephyrine.Game.Tests.UIToolkit;

/// <summary>What the accessibility choices change: the dialogs' text size, and the motion of celebrations.</summary>
public sealed class ComfortEffectTests
{
    public static TheoryData<string> Dialogs => new() { "quit", "settings", "book" };

    /// <summary>
    /// Sets the small screen and steps once before the dialog is fetched, so that its layout is
    /// worked out at this size. The closing half second lets the opening settle before texts are
    /// measured.
    /// </summary>
    private static Dialog OpenAt480x640(DialogFixture f, string which)
    {
        var platform = (HeadlessPlatform)f.World.Runtime.Platform;
        platform.ScreenWidth = 480;
        platform.ScreenHeight = 640;
        f.World.Step();
        Dialog dialog;
        if (which == "quit")
        {
            var yesNo = f.Manager.GetDialog<YesNoDialog>()!;
            yesNo.Show("Quit", "Do you really want to quit the game now? The restaurant keeps its place.", null, "Yes", null, "No");
            dialog = yesNo;
        }
        else if (which == "settings") dialog = f.Open<SettingsDialog>();
        else dialog = f.Open<RestaurantBookDialog>();
        f.World.StepSeconds(0.5f);
        return dialog;
    }

    /// <summary>
    /// Takes only active, non-empty texts, because the growth checks would say nothing about hidden
    /// or blank ones.
    /// </summary>
    private static List<Text> ShownTexts(Dialog dialog) =>
        dialog.SceneObject.GetComponentsInChildren<Text>().Where(t => t.SceneObject.ActiveInHierarchy && !string.IsNullOrEmpty(t.Value)).ToList();

    private static Vector2 Box(Text t) => t.SceneObject.GetComponent<RectTransform>()!.Size;

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void At_150_percent_a_dialogs_texts_grow_and_still_fit_their_boxes_at_480x640_and_100_percent_brings_them_back(string which)
    {
        using var f = new DialogFixture();
        var dialog = OpenAt480x640(f, which);
        var texts = ShownTexts(dialog);
        Assert.NotEmpty(texts);
        // Sizes are kept per Text instance, as two texts may hold the same words. The test relies
        // on TextSize being 100 when the dialog opens.
        var made = texts.ToDictionary(t => t, t => t.FontSize);
        // ToList runs the check now, at the starting size. Left lazy, the query would run again
        // after the change and compare the enlarged texts with themselves.
        var fitted = texts.Where(t => TextSizeFollower.Fits(t, t.Value, t.FontSize, Box(t).X, Box(t).Y)).ToList();

        ComfortSettings.TextSize = 150;
        f.World.Step(2);
        Assert.All(texts, t => Assert.True(t.FontSize >= made[t], $"'{t.Value}' shrank from {made[t]} to {t.FontSize}"));
        // One text must come close to the full growth, for example from 20 to at least 28 out of a
        // possible 30. Without this, a setting that changed nothing would pass, since the line
        // before also accepts equal sizes.
        Assert.Contains(texts, t => t.FontSize >= made[t] * 1.4f);
        // What fitted its box at 100 % still does at 150 %.
        Assert.All(fitted, t => Assert.True(TextSizeFollower.Fits(t, t.Value, t.FontSize, Box(t).X, Box(t).Y),
            $"'{t.Value}' at {t.FontSize} does not fit {Box(t)}"));

        ComfortSettings.TextSize = 100;
        f.World.Step(2);
        Assert.All(texts, t => Assert.Equal(made[t], t.FontSize));
    }

    [Fact]
    public void A_text_given_new_words_at_150_percent_is_fitted_again()
    {
        using var f = new DialogFixture();
        ComfortSettings.TextSize = 150;
        var dialog = (YesNoDialog)OpenAt480x640(f, "quit");
        var info = ShownTexts(dialog).First(t => t.Value.StartsWith("Do you", StringComparison.Ordinal));
        info.Value = "Quit?";
        f.World.Step(2);
        // The short words give the reference size: the same box must then force the long sentence
        // to a smaller one.
        float large = info.FontSize;
        info.Value = "Do you really want to quit the game now? The restaurant keeps its place.";
        f.World.Step(2);
        Assert.True(info.FontSize < large, $"{large} -> {info.FontSize} in {Box(info)}");
        Assert.True(TextSizeFollower.Fits(info, info.Value, info.FontSize, Box(info).X, Box(info).Y));
    }

    [Fact]
    public void With_reduced_motion_no_confetti_is_thrown()
    {
        using var world = new TestWorld();
        var canvas = Scenes.ActiveScene.Add(UIFactory.Canvas("Ending", 20));
        var confetti = ConfettiLayer.Attach(canvas.Transform);
        world.Step();
        confetti.Burst(3);
        world.Step();
        // A burst with motion allowed comes first, to prove that the zero further down is due to
        // the setting and not to a layer that never throws.
        Assert.Equal(ConfettiLayer.Pieces, confetti.Flying);

        confetti.Stop();
        ComfortSettings.ReducedMotion = true;
        confetti.Burst(3);
        world.Step();
        Assert.Equal(0, confetti.Flying);
        Assert.DoesNotContain(canvas.GetComponentsInChildren<Image>(), i => i.SceneObject.Name == "Piece" && i.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void With_reduced_motion_a_coin_burst_flies_no_coin_and_calls_back_after_a_short_pause()
    {
        using var world = new TestWorld();
        ComfortSettings.ReducedMotion = true;
        var pools = new SceneObject("Pools");
        // The coin pool is described before its object joins the scene, and both come before the
        // HUD is built and CoinFlyAnim.Instance is read.
        pools.AddComponent<PoolManager>().PoolInfos.Add(new ObjectPoolInfo(CoinFlyAnim.CoinFlyObjID, HudBuilder.CoinTemplate(), 4));
        Scenes.ActiveScene.Add(pools);
        var hud = HudBuilder.Build(Scenes.ActiveScene);
        world.Step();
        int done = 0;
        var fly = CoinFlyAnim.Instance!;
        fly.Play(20, new Vector2(100, 100), new Vector2(240, 40), () => done++);
        Assert.Equal(0, fly.FlyingCoins);
        Assert.True(fly.IsPlaying);
        world.Step();
        // The callback must not come at once: it is held back for CalmPause, and IsPlaying stays
        // true meanwhile.
        Assert.Equal(0, done);
        world.StepSeconds(CoinFlyAnim.CalmPause + 0.1f);
        Assert.Equal(1, done);
        Assert.False(fly.IsPlaying);
        // Limited to children of _iconParent, because other HUD objects may also have names that
        // start with "Coin".
        Assert.DoesNotContain(hud.GetComponentsInChildren<RectTransform>(), r => r.SceneObject.Name.StartsWith("Coin", StringComparison.Ordinal) && r.SceneObject.ActiveInHierarchy && r.ParentRect == fly._iconParent);

        // The wallet keeps still when money is short: the message alone says it.
        hud.NotEnoughMoney();
        world.StepSeconds(0.1f);
        Assert.Equal(Quaternion.Identity, hud._money!.Transform.LocalRotation);
    }
}
