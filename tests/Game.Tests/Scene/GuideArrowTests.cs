using System.Numerics;
using Vexa.Localizetion;
using Zephyrine.Engine;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Guidance;
using Zephyrine.Game.Restaurant.Hud;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Tests.Scene;

/// <summary>The guide arrow in the real restaurant: where it leads, when it goes away and when it comes back.</summary>
public sealed class GuideArrowTests
{
    private static readonly int[] StageOne = { 1, 100, 200, 300 };

    private static GuideArrow Arrow => Runtime.Current.World.FindObjectOfType<GuideArrow>()!;

    private static void WaitForFollow(RealRestaurant r) =>
        r.StepUntil(() => r.Manager.CameraController!.CameraState == CameraState.FollowCharacter, 10f, "the camera follows the waiter");

    private static void Teleport(RealRestaurant r, Vector3 to)
    {
        // Set straight there: a swept move would stop at the first wall on the way.
        r.Character.Transform.Position = new Vector3(to.X, 0f, to.Z);
        r.Step(2);
    }

    [Fact]
    public void On_a_fresh_save_it_leads_to_the_first_focus_pad_and_hides_during_the_camera_flight()
    {
        using var r = new RealRestaurant(stage: 1, beforeLoad: static w => w.Draws = true);
        Assert.Equal(CameraState.Guidance, r.Manager.CameraController!.CameraState);
        r.Step();
        Assert.False(Arrow.IsShown);
        WaitForFollow(r);
        r.Step();
        Assert.True(Arrow.IsShown);
        Assert.Equal(GuideStep.Pad, Arrow.Step);
        var pad = GuideArrow.NextPad(r.Manager)!;
        Assert.Equal(1, pad.ResourceID);
        Assert.Equal(pad.TipNode!.Position, Arrow.Target);
        // The chevron lies on the floor between the waiter and the pad.
        var chevron = Arrow._chevron!;
        Assert.True(chevron.SceneObject.ActiveSelf);
        var toPad = Vector3.Normalize(new Vector3(Arrow.Target.X - r.Character.Transform.Position.X, 0f, Arrow.Target.Z - r.Character.Transform.Position.Z));
        var toChevron = Vector3.Normalize(new Vector3(chevron.Position.X - r.Character.Transform.Position.X, 0f, chevron.Position.Z - r.Character.Transform.Position.Z));
        Assert.True(Vector3.Dot(toPad, toChevron) > 0.99f);

        // Standing on the pad the arrow rests.
        Teleport(r, pad.TipNode.Position);
        r.Step();
        Assert.False(Arrow.IsShown);
    }

    [Fact]
    public void A_spot_out_of_sight_gets_the_edge_pointer_at_the_screen_edge_pointing_its_way()
    {
        // The pointer is placed for drawn frames; a narrower window, so the far pad is out of it (a pad in sight gets no pointer over it).
        using var r = new RealRestaurant(stage: 1, beforeLoad: static w =>
        {
            w.Draws = true;
            ((HeadlessPlatform)w.Runtime.Platform).ScreenWidth = 864;
        });
        WaitForFollow(r);
        // A camera that follows the waiter alone, so the spot can leave the view.
        r.Manager.CameraController!.ActiveArea = null;
        r.Manager.CameraController.LandmarkCount = 0;
        var pad = GuideArrow.NextPad(r.Manager)!;
        // The farthest pad place of the layout from the cola machine's pad.
        var far = r.Refs.Pads.Select(p => p.Transform.Position).OrderByDescending(p => Vector3.Distance(p, pad.TipNode!.Position)).First();
        Teleport(r, far);
        r.Step(3);
        Assert.True(Arrow.IsShown);
        Assert.True(Arrow.IsPointingOffScreen, $"at {r.Character.Transform.Position} target {Arrow.Target} on screen {Camera.Main!.WorldToScreenPoint(Arrow.Target)}");
        var pointer = Arrow._edgePointer!;
        Assert.True(pointer.SceneObject.ActiveSelf);
        var centre = pointer.ScreenCenter;
        Assert.InRange(centre.X, 0f, Screen.Width);
        Assert.InRange(centre.Y, 0f, Screen.Height);
        // It sits on the side of the screen where the pad is.
        var padOnScreen = Camera.Main!.WorldToScreenPoint(pad.TipNode!.Position);
        var middle = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        Assert.True(Vector2.Dot(Vector2.Normalize(centre - middle), Vector2.Normalize(new Vector2(padOnScreen.X, padOnScreen.Y) - middle)) > 0.9f);
    }

    [Fact]
    public void Plates_lead_to_the_sink_and_waiting_payers_to_the_register()
    {
        using var r = new RealRestaurant(stage: 2, unlocked: StageOne, beforeLoad: static w => w.Draws = true);
        WaitForFollow(r);
        var washer = r.Station<Washer>(300);
        var table = r.Station<FoodTable>(200);

        // Customers queue to pay while nobody stands behind the register.
        var register = r.Manager.CashRegister!;
        r.StepUntil(() => { Serve(r); return register.CheckoutingCustomer.Count > 0; }, 120f, "a customer queues to pay");
        Teleport(r, washer.TakeProductPoint!.Position);
        r.Step();
        Assert.Equal(GuideStep.Register, Arrow.Step);
        var spot = r.Refs.RegisterStaffPoint!.Position;
        Assert.Equal(spot, Arrow.Target);

        // With plates in hand the sink comes first.
        r.StepUntil(() => table.ProductNumber > 0, 60f, "a plate is left on the table");
        Teleport(r, table.TakeProductPoint!.Position);
        r.StepUntil(() => r.Character.PlateNumber > 0, 5f, "the waiter takes the plate");
        Teleport(r, spot + new Vector3(0f, 0f, 3f));
        r.Step();
        Assert.Equal(GuideStep.Plates, Arrow.Step);
        Assert.Equal(washer.TakeProductPoint.Position, Arrow.Target);
    }

    /// <summary>Keeps the cola counter stocked by hand, one quick visit each time it runs dry.</summary>
    private static void Serve(RealRestaurant r)
    {
        var counter = r.Station<TakeFoodPoint>(100);
        var machine = r.Station<FoodProductPoint>(1);
        if (r.Held(1) > 0) Teleport(r, counter.TakeProductPoint!.Position);
        else if (counter.ProductNumber == 0 && machine.ProductNumber > 0) Teleport(r, machine.TakeProductPoint!.Position);
    }

    [Fact]
    public void A_step_done_often_enough_stops_showing_and_is_saved_for_the_next_session()
    {
        // Frames nobody draws count the steps done too: only what the arrow shows waits for a drawn frame.
        using var r = new RealRestaurant(stage: 1);
        WaitForFollow(r);
        // Buying stage 1's four pads teaches walking onto pads.
        for (int i = 0; i < 4; i++)
        {
            var pad = GuideArrow.NextPad(r.Manager)!;
            Assert.False(Arrow.IsLearned(GuideStep.Pad));
            int bought = r.Manager.unlockController!.UnlockedResourceIDs.Count;
            Teleport(r, pad.TipNode!.Position);
            r.StepUntil(() => r.Manager.unlockController!.UnlockedResourceIDs.Count > bought, 20f, $"pad {pad.ResourceID} is bought");
        }
        Assert.True(Arrow.IsLearned(GuideStep.Pad));
        // What the next session's arrow starts from (the next test starts one from it).
        Assert.Equal(1 << (int)GuideStep.Pad, PlayerDataStorage.GetGuideLearned() & (1 << (int)GuideStep.Pad));
    }

    [Fact]
    public void A_step_learned_in_an_earlier_session_stays_hidden_until_a_minute_without_moving()
    {
        using var r = new RealRestaurant(stage: 1, beforeLoad: static w =>
        {
            w.Draws = true;
            PlayerDataStorage.SetGuideLearned(1 << (int)GuideStep.Pad);
        });
        WaitForFollow(r);
        r.Step();
        Assert.Equal(GuideStep.Pad, Arrow.Step);
        Assert.False(Arrow.IsShown, $"learned {PlayerDataStorage.GetGuideLearned()} {Arrow.IsLearned(GuideStep.Pad)} reminding {Arrow.IsReminding}");
        r.StepUntil(() => Arrow.IsShown, GuideArrow.IdleSeconds + 2f, "the arrow comes back after a minute idle");
        Assert.True(Arrow.IsReminding, "reminding");
        Assert.True(Time.TimeAsDouble >= GuideArrow.IdleSeconds - 0.05, $"shown at {Time.TimeAsDouble}");
    }

    /// <summary>Fails when the arrow leads to a pad the wallet cannot pay for.</summary>
    private static void AssertNoUnaffordablePad(RealRestaurant r)
    {
        if (Arrow.Step != GuideStep.Pad) return;
        int money = RealRestaurant.Model.MoneyNumber.Value;
        var pad = r.Manager.unlockController!.UnlockPoints.First(p => p.TipNode != null && p.TipNode.Position == Arrow.Target);
        Assert.True(pad.RemainingPrice <= money, $"the arrow leads to pad {pad.ResourceID} ({pad.RemainingPrice}) with {money} in the wallet");
    }

    [Fact]
    public void With_nothing_affordable_it_leads_to_earning_and_a_tip_teaches_the_register_once()
    {
        using var r = new RealRestaurant(stage: 2, unlocked: StageOne, beforeLoad: static w => w.Draws = true);
        WaitForFollow(r);
        RealRestaurant.Model.MoneyNumber.Value = 0;
        r.Step();
        var tip = GameStageUI.Current!._tipUI!;
        var register = r.Manager.CashRegister!;

        // Customers come, are served their cola and queue to pay; the pads' own tips are closed as they open.
        r.StepUntil(() =>
        {
            if (tip.IsOpen && tip.ShownTip != LocalizationConst.TIP_REGISTER) tip.CloseSelf();
            Serve(r);
            AssertNoUnaffordablePad(r);
            return tip.IsOpen && tip.ShownTip == LocalizationConst.TIP_REGISTER;
        }, 120f, "the register tip opens while customers wait to pay");
        Assert.True(register.CheckoutingCustomer.Count > 0);
        Assert.False(register.IsHaveWaiter);
        Assert.Contains("register", LocalizationManager.Instance.GetTextByTag(LocalizationConst.TIP_REGISTER), StringComparison.OrdinalIgnoreCase);
        tip.CloseSelf();
        Assert.True(InGameTipUI.IsDismissed(LocalizationConst.TIP_REGISTER));

        // Behind the register the money comes in; the next queue gets no second tip.
        var spot = r.Refs.RegisterStaffPoint!.Position;
        Teleport(r, spot);
        r.StepUntil(() => RealRestaurant.Model.MoneyNumber.Value > 0, 30f, "a customer pays");
        var table = r.Station<FoodTable>(200);
        r.StepUntil(() => table.ProductNumber > 0 && register.CheckoutingCustomer.Count == 0, 120f, "a plate is left and nobody waits to pay");
        Teleport(r, spot + new Vector3(0f, 0f, 3f));
        r.StepUntil(() =>
        {
            AssertNoUnaffordablePad(r);
            return Arrow.Step == GuideStep.Plates;
        }, 10f, "the arrow leads to the dirty plates");
        Assert.Equal(table.TakeProductPoint!.Position, Arrow.Target);
        Assert.False(tip.IsOpen);
    }
}
