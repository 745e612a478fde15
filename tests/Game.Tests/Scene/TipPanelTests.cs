using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant.Guidance;
using Zephyrine.Game.Restaurant.Hud;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Tests.Scene;

/// <summary>The unlock tip in the real restaurant: closed by keys, read once for good, and never over the waiter or the next pad.</summary>
public sealed class TipPanelTests
{
    /// <summary>A keyboard that presses one key for one frame.</summary>
    private sealed class Keys : IInputSource
    {
        public Key Press = Key.None;

        public void Apply(InputState state, float deltaTime)
        {
            state.SetKey(Key.Enter, false);
            state.SetKey(Key.Space, false);
            if (Press != Key.None) state.SetKey(Press, true);
            Press = Key.None;
        }
    }

    private static InGameTipUI OpenFirstTip(RealRestaurant r)
    {
        var tip = GameStageUI.Current!._tipUI!;
        r.StepUntil(() => tip.IsOpen, 10f, "the first pad's tip opens after the camera flight");
        Assert.Equal("Tip_ColaMachine", tip.ShownTip);
        return tip;
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Enter_or_space_closes_the_tip_and_a_closed_tip_never_opens_again(Key key)
    {
        using var r = new RealRestaurant(stage: 1);
        var keys = new Keys();
        Input.AddSource(keys);
        var tip = OpenFirstTip(r);
        keys.Press = key;
        r.Step(2);
        Assert.False(tip.IsOpen);
        Assert.True(InGameTipUI.IsDismissed("Tip_ColaMachine"));
        Assert.Contains("Tip_ColaMachine", PlayerDataStorage.GetDismissedTips());

        App.Instance.Model.OnUnlockUITip("Tip_ColaMachine");
        Assert.False(tip.IsOpen);
        // Other tips still open, and a second one is remembered beside the first.
        App.Instance.Model.OnUnlockUITip("Tip_Washer");
        Assert.True(tip.IsOpen);
        tip._sureButton!.Press();
        Assert.Equal("Tip_ColaMachine,Tip_Washer", PlayerDataStorage.GetDismissedTips());
    }

    [Fact]
    public void A_tip_read_in_an_earlier_session_does_not_open()
    {
        using var r = new RealRestaurant(stage: 1, beforeLoad: _ => PlayerDataStorage.SetDismissedTips("Tip_Table,Tip_ColaMachine"));
        var tip = GameStageUI.Current!._tipUI!;
        r.StepUntil(() => r.Manager.CameraController!.CameraState == CameraState.FollowCharacter, 10f, "the opening flight ends");
        r.Step(5);
        Assert.False(tip.IsOpen);
    }

    [Fact]
    public void The_tip_moves_up_while_the_next_pad_or_the_waiter_would_be_behind_it()
    {
        // Machine and counter bought: the table's pad, low on the screen, is next.
        using var r = new RealRestaurant(stage: 1, unlocked: new[] { 1, 100 }, beforeLoad: static w => w.Draws = true); // the panel is placed for drawn frames
        r.StepUntil(() => r.Manager.CameraController!.CameraState == CameraState.FollowCharacter, 10f, "the opening flight ends");
        var tip = GameStageUI.Current!._tipUI!;
        // A camera that follows the waiter alone (the framing would keep the pad clear of the panel).
        r.Manager.CameraController!.ActiveArea = null;
        r.Manager.CameraController.LandmarkCount = 0;
        App.Instance.Model.OnUnlockUITip("Tip_Table");
        var next = GuideArrow.NextPad(r.Manager)!;
        Assert.Equal(200, next.ResourceID);
        var pad = next.TipNode!.Position;
        var start = r.Character.Transform.Position;
        bool sawTop = false, sawBottom = false;
        // The waiter walks up and down the room, so the pad passes the bottom of the screen.
        for (float dz = -6f; dz <= 4f; dz += 0.5f)
        {
            r.Character.Transform.Position = new Vector3(start.X, 0f, start.Z + dz);
            r.Step(3);
            var panel = tip._panel!.ScreenRect;
            var padOnScreen = Camera.Main!.WorldToScreenPoint(pad);
            var waiterOnScreen = Camera.Main.WorldToScreenPoint(r.Character.Transform.Position);
            Assert.False(panel.Contains(waiterOnScreen.X, waiterOnScreen.Y), $"the tip hides the waiter ({dz} m up the room)");
            // The pad too, unless the other place would hide the waiter.
            if (panel.Contains(padOnScreen.X, padOnScreen.Y)) Assert.False(tip.IsAtTop, $"the tip hides the pad (waiter {dz} m up the room)");
            if (tip.IsAtTop) sawTop = true; else sawBottom = true;
        }
        Assert.True(tip.IsOpen);
        Assert.True(sawTop && sawBottom, $"top {sawTop}, bottom {sawBottom}");
    }
}
