/*
 * Tests the life of a dialog from template to closing, using the small dialogs and the
 * DialogManager that DialogFixture registers. GetDialog loads a dialog without opening it,
 * Activate and Deactivate open and close it, and the open ones are listed in static state that the
 * tests read through DialogManager.ListActiveDialog, Dialog.Topmost and Dialog.IsAnyOpen. Errors
 * that a test provokes are announced with ExpectError before the call that logs them. Later tests
 * cover the yes/no dialog, the loading dialog and the blocking of player input.
 */
using System.Numerics;
using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Restaurant.Player;

namespace Zephyrine.Game.Tests.UIToolkit;

public class DialogTests
{
    /// <summary>
    /// The order is 100 plus the number of open dialogs at the moment of opening. After the first
    /// closes, the third is again the second one open and gets 102, the same as its neighbour, so
    /// Topmost has to follow the opening order in the list.
    /// </summary>
    [Fact]
    public void Open_dialogs_stack_by_count_plus_100_and_orders_are_not_renumbered_when_one_closes()
    {
        using var f = new DialogFixture();
        var a = f.Open<PlainDialog>();
        var b = f.Open<OtherDialog>();
        Assert.Equal((101, 102), (a.Canvas!.SortingOrder, b.Canvas!.SortingOrder));
        a.Deactivate();
        var c = f.Open<ThirdDialog>();
        Assert.Equal(102, c.Canvas!.SortingOrder);
        Assert.Equal(new Dialog[] { b, c }, DialogManager.ListActiveDialog);
        Assert.Same(c, Dialog.Topmost);
    }

    [Fact]
    public void Opening_an_open_dialog_logs_once_and_changes_nothing_else()
    {
        using var f = new DialogFixture();
        f.World.ExpectError("Activate too many times.");
        int opened = 0;
        var dialog = f.Manager.GetDialog<PlainDialog>()!;
        dialog.OnOpen = () => opened++;
        dialog.Activate();
        dialog.Activate();
        Assert.Equal(1, f.World.CountLogs("Activate too many times."));
        // One sound point in use shows that the refused second call played no sound either.
        Assert.Equal(1, f.Audio.SoundPointsInUse);
        Assert.Equal(1, opened);
        Assert.Equal(new[] { "UIPoint_PlainDialog_Enter" }, f.Events);
        Assert.Single(DialogManager.ListActiveDialog);
    }

    [Fact]
    public void OnClose_fires_once_at_the_close_and_a_close_of_a_closed_dialog_keeps_it()
    {
        using var f = new DialogFixture();
        f.World.ExpectError("Deactivate no contain dialog.");
        var dialog = f.Manager.GetDialog<PlainDialog>()!;
        int closed = 0;
        dialog.OnClose = () => closed++;
        // Closing a dialog that is not open only logs: the handler is neither called nor dropped,
        // so it is still there for the first real close.
        dialog.Deactivate();
        Assert.Equal(0, closed);
        Assert.NotNull(dialog.OnClose);

        dialog.Activate();
        dialog.Deactivate();
        dialog.Activate();
        dialog.Deactivate();
        // The handler is used up by the first real close, so the second round adds nothing. A
        // caller who wants to hear of the next close has to set OnClose again.
        Assert.Equal(1, closed);
        Assert.Equal(new[] { "UIPoint_PlainDialog_Enter", "UIPoint_PlainDialog_Exit", "UIPoint_PlainDialog_Enter", "UIPoint_PlainDialog_Exit" }, f.Events);
    }

    [Fact]
    public void Without_an_animator_a_dialog_goes_at_once_with_one_it_stays_while_Hide_plays()
    {
        using var f = new DialogFixture();
        var plain = f.Open<PlainDialog>();
        plain.Deactivate();
        Assert.False(plain.SceneObject.ActiveSelf);

        var animated = f.Open<AnimatedDialog>();
        // Five frames let the Show animation reach its end state before the close is tested.
        f.World.Step(5);
        Assert.Equal("Shown", animated.DialogAnimator!.CurrentStateName);
        animated.Deactivate();
        f.World.StepSeconds(0.1f);
        Assert.True(animated.SceneObject.ActiveSelf);
        // The animator already reports Hidden here while the object is still active, so the state
        // name alone does not tell that the dialog has gone. It is switched off somewhere between
        // 0.1 and 0.2 seconds after the close.
        Assert.Equal("Hidden", animated.DialogAnimator.CurrentStateName);
        f.World.StepSeconds(0.1f);
        Assert.False(animated.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_closing_dialog_goes_away_over_a_paused_game_and_one_opened_again_at_once_stays()
    {
        using var f = new DialogFixture();
        var dialog = f.Open<AnimatedDialog>();
        // With game time stopped, the hiding can only finish if it runs on unscaled time.
        Time.TimeScale = 0f;
        dialog.Deactivate();
        f.World.StepSeconds(0.25f);
        Assert.False(dialog.SceneObject.ActiveSelf);
        Time.TimeScale = 1f;

        dialog.Activate();
        dialog.Deactivate();
        // Reopens in the middle of the hiding. The half second that follows is longer than the
        // hiding takes, so a switch-off left pending from the first close would show up as an
        // inactive dialog.
        f.World.StepSeconds(0.05f);
        dialog.Activate();
        f.World.StepSeconds(0.5f);
        Assert.True(dialog.SceneObject.ActiveSelf);
        Assert.True(dialog.IsOpen);
    }

    [Fact]
    public void GetDialog_loads_a_template_once_and_IsActive_of_a_dialog_never_loaded_loads_nothing()
    {
        using var f = new DialogFixture();
        // Asking about an unloaded dialog must answer false without creating it, which the absence
        // of a load message confirms.
        Assert.False(f.Manager.IsActive<ADLoadingDialog>());
        Assert.Equal(0, f.World.CountLogs("Load ADLoadingDialog"));
        Assert.False(f.Manager.HaveActiveDialog());

        var first = f.Manager.GetDialog<ADLoadingDialog>();
        var second = f.Manager.GetDialog<ADLoadingDialog>();
        Assert.NotNull(first);
        Assert.Same(first, second);
        Assert.Equal(1, f.World.CountLogs("Load ADLoadingDialog from Dialogs/ADLoadingDialog"));
        // Loaded means visible, not open.
        Assert.True(f.Manager.IsActive<ADLoadingDialog>());
        Assert.False(first!.IsOpen);
        Assert.Same(f.Manager.Transform, first.Transform.Parent);
    }

    [Fact]
    public void A_dialog_without_a_template_cannot_be_shown_and_says_so()
    {
        using var f = new DialogFixture();
        f.World.ExpectError("No dialog template at Dialogs/Zephyrine.Game.Tests.UIToolkit.MissingDialog");
        Assert.Null(f.Manager.GetDialog<MissingDialog>());
    }

    [Fact]
    public void ClearAllDialog_destroys_the_dialogs_and_none_stays_open()
    {
        using var f = new DialogFixture();
        var dialog = f.Open<PlainDialog>();
        f.Manager.ClearAllDialog();
        // The frame is stepped before IsDestroyed is read, and the later GetDialog must build a
        // new instance instead of handing back the destroyed one.
        f.World.Step();
        Assert.True(dialog.IsDestroyed);
        Assert.False(Dialog.IsAnyOpen);
        Assert.NotSame(dialog, f.Manager.GetDialog<PlainDialog>());
    }

    [Fact]
    public void YesNo_hides_No_without_a_cancel_and_shows_it_again_with_one()
    {
        using var f = new DialogFixture();
        var yesNo = f.Manager.GetDialog<YesNoDialog>()!;
        int ok = 0, no = 0;
        // A null cancel handler in this overload is what hides the No button. The same instance is
        // shown again below, so Show must also undo that.
        yesNo.Show("Sure?", () => ok++, null);
        Assert.False(yesNo.NoButton!.SceneObject.ActiveSelf);
        Assert.Equal("Sure?", yesNo.Message);
        // Press holds the key for the first of two frames only, so one call counts as one key
        // press.
        f.Press(Key.Escape); // nothing to cancel with
        Assert.True(yesNo.IsOpen);
        f.Press(Key.Enter);
        Assert.Equal(1, ok);
        Assert.False(yesNo.IsOpen);

        yesNo.Show("Title", "Really?", () => ok++, "Go", () => no++, "Stay");
        Assert.True(yesNo.NoButton.SceneObject.ActiveSelf);
        Assert.Equal(("Title", "Go", "Stay"), (yesNo.Title, yesNo.OkCaption, yesNo.NoCaption));
        f.Press(Key.Escape);
        // The first number is still 1 from the earlier Enter: cancelling must not run the confirm
        // handler as well.
        Assert.Equal((1, 1), (ok, no));
        Assert.False(yesNo.IsOpen);
    }

    [Fact]
    public void The_loading_text_cycles_through_the_word_and_one_to_three_dots_every_30_frames()
    {
        using var f = new DialogFixture();
        var loading = f.Open<ADLoadingDialog>();
        var word = LocalizationManager.Instance.GetTextByTag("loading");
        var seen = new List<(int Frame, string Text)> { (Time.FrameCount, loading.LoadingText) };
        // Any 160 frames in a row hold at least five multiples of 30, which with the starting text
        // gives the six entries compared below.
        for (int i = 0; i < 160; i++)
        {
            f.World.Step();
            if (loading.LoadingText != seen[^1].Text) seen.Add((Time.FrameCount, loading.LoadingText));
        }
        var texts = seen.Select(s => s.Text).ToList();
        Assert.Equal(new[] { word, word + ".", word + "..", word + "...", word, word + "." }, texts.Take(6));
        // The changes follow the global frame count and not the time since opening, so the first
        // text may last less than 30 frames. The opening entry is skipped for that reason.
        Assert.All(seen.Skip(1), s => Assert.Equal(0, s.Frame % 30));
    }

    [Fact]
    public void The_loading_bar_fills_at_a_slowing_pace_and_the_dialog_closes_itself_when_full()
    {
        using var f = new DialogFixture();
        var loading = f.Open<ADLoadingDialog>();
        f.World.StepSeconds(7.5f, 0.05f);
        // About 0.75 after 7.5 seconds is an average of 0.1 per second. At that pace the bar would
        // be full at 10 seconds, yet the dialog must still be open at 10.2 and closed by 10.5.
        Assert.InRange(loading.Progress, 0.74f, 0.76f);
        f.World.StepSeconds(2.7f, 0.05f);
        Assert.True(loading.IsOpen);
        f.World.StepSeconds(0.3f, 0.05f);
        Assert.False(loading.IsOpen);
        Assert.False(Dialog.IsAnyOpen);
    }

    [Fact]
    public void Under_an_open_dialog_the_joystick_and_the_keys_do_not_steer_and_presses_land_on_the_dialog()
    {
        using var f = new DialogFixture();
        var inputObj = new SceneObject("Player Input");
        var input = inputObj.AddComponent<InputController>();
        Scenes.ActiveScene.Add(inputObj);
        var joystick = Scenes.ActiveScene.Add(JoystickRig.BuildWithCanvas(input)).GetComponentInChildren<JoystickController>()!;
        f.World.Step();
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);
        var drag = new PointerEventData { Position = centre + new Vector2(0, -80), PressPosition = centre };

        joystick.OnPointerDown(drag);
        joystick.OnDrag(drag);
        Assert.True(input.InputAbstract.Direction.LengthSquared() > 0.1f);

        var dialog = f.Open<PlainDialog>();
        f.World.Step();
        // The handler is called directly, past any raycast, so the zero direction must come from
        // the input being blocked and not from the backdrop covering the stick.
        joystick.OnDrag(drag);
        Assert.Equal(Vector2.Zero, input.InputAbstract.Direction);
        var hit = f.World.Runtime.UI.RaycastTop(centre);
        // The press lands on a child of the dialog's root, the stretched backdrop that takes
        // raycasts, hence the comparison with the parent.
        Assert.Same(dialog.SceneObject, hit!.SceneObject.Transform.Parent!.SceneObject);

        var keys = new HoldKey(Key.W);
        Input.AddSource(keys);
        f.World.Step(3);
        Assert.Equal(Vector2.Zero, input.InputAbstract.Direction);
        // The key is still held when the dialog closes, so steering must resume without a new
        // press.
        dialog.Deactivate();
        f.World.Step(2);
        Assert.True(input.InputAbstract.Direction.Y > 0.5f);
        Input.RemoveSource(keys);
    }

    /// <summary>
    /// Keeps the key down in every frame until it is removed, unlike the fixture's Press, which
    /// lets go after one.
    /// </summary>
    private sealed class HoldKey(Key key) : IInputSource
    {
        public void Apply(InputState state, float deltaTime) => state.SetKey(key, true);
    }
}

/// <summary>
/// Has no template registered in DialogFixture, which is what makes GetDialog return null for it.
/// </summary>
public sealed class MissingDialog : Dialog { }
