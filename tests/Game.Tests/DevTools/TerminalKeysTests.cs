/*
 * Opens the terminal over the full restaurant and checks that keys typed into it do not reach the
 * tip, the dialogs or the waiter. Desk builds the scene, feeds held keys through HeldKeys and
 * offers shortcuts for opening and hiding the terminal. Two of the tests press a key with the
 * terminal open, where the game must ignore it, and again with it hidden, where it must act. The
 * second half proves that the key would have had an effect, so the first cannot pass by accident.
 */
using System.Numerics;
using Lanthorn;
using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Game.Diagnostics;
using Zephyrine.Game.Restaurant.Hud;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Restaurant.Settings;
using Zephyrine.Game.Tests.Scene;

namespace Zephyrine.Game.Tests.DevTools;

/// <summary>
/// The terminal open over the real restaurant: what is typed into its input line reaches the line
/// only, never the tip, the dialogs, the settings or the waiter.
/// </summary>
public sealed class TerminalKeysTests
{
    /// <summary>The keys the test holds down, applied every frame.</summary>
    private sealed class HeldKeys : IInputSource
    {
        public readonly HashSet<Key> Keys = new();
        /// <summary>
        /// Remembers keys that were held at any time, so that a release is reported too. After
        /// Press(Space), Keys is empty in the second frame, but Space is still in here and is set
        /// to up; without this set it would stay down.
        /// </summary>
        private readonly HashSet<Key> _touched = new();

        public void Apply(InputState state, float deltaTime)
        {
            _touched.UnionWith(Keys);
            foreach (var key in _touched) state.SetKey(key, Keys.Contains(key));
        }
    }

    /// <summary>The restaurant at stage 1 with the developer tools on, the opening flight over.</summary>
    private sealed class Desk : IDisposable
    {
        public Desk()
        {
            // Set before the restaurant is built, so the tools see it from the start.
            DeveloperTools.Override = true;
            R = new RealRestaurant(stage: 1);
            Input.AddSource(Keys);
            // Waits until the camera follows the waiter, so that the tests begin with normal play;
            // gives up after 10 s.
            R.StepUntil(() => R.Manager.CameraController!.CameraState == CameraState.FollowCharacter, 10f, "the opening flight ends");
        }

        public RealRestaurant R { get; }
        public HeldKeys Keys { get; } = new();
        /// <summary>
        /// Within Desk, Gui means this recording backend, which can click and type. In the tests
        /// outside it, the bare name Gui is the engine's own.
        /// </summary>
        public RecordingGui Gui => (RecordingGui)R.World.Runtime.GuiBackend;
        /// <summary>
        /// Searches inactive objects as well. Since the property shares its type's name, static
        /// members such as TerminalStateType can still be reached through it.
        /// </summary>
        public Terminal Terminal => R.World.Runtime.World.FindObjectOfType<Terminal>(includeInactive: true)!;
        public InGameTipUI Tip => GameStageUI.Current!._tipUI!;
        public DialogManager Dialogs => DialogManager.Instance!;

        /// <summary>Holds the key for one frame, then lets go for one.</summary>
        public void Press(Key key)
        {
            Keys.Keys.Add(key);
            R.Step();
            Keys.Keys.Remove(key);
            R.Step();
        }

        public void OpenTerminal()
        {
            Press(Key.BackQuote);
            Assert.Equal(TerminalState.Open, Terminal.TerminalStateType);
            Assert.True(Gui.WantsKeyboard, "the input line has the keyboard as the terminal opens");
        }

        /// <summary>The quit button hides the window behind its "Terminal" button.</summary>
        public void HideTerminal()
        {
            Gui.Click("Quit");
            R.Step(2);
            Assert.Equal(TerminalState.Hide, Terminal.TerminalStateType);
            Assert.False(Gui.WantsKeyboard);
        }

        public void Dispose()
        {
            // The scene goes first, while the override still holds. The override is static and
            // would otherwise carry over into later tests.
            R.Dispose();
            DeveloperTools.Override = null;
        }
    }

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void A_key_typed_into_the_terminal_leaves_the_tip_and_the_settings_alone(Key key)
    {
        using var d = new Desk();
        // An open tip is needed as something the key could wrongly dismiss.
        d.R.StepUntil(() => d.Tip.IsOpen, 10f, "the first pad's tip opens");
        d.OpenTerminal();
        d.Press(key);
        // A few extra frames, so that a late reaction to the key would show as well.
        d.R.Step(5);
        Assert.True(d.Tip.IsOpen);
        Assert.False(InGameTipUI.IsDismissed(d.Tip.ShownTip));
        Assert.False(d.Dialogs.IsActive<SettingsDialog>());

        // With the window hidden the same key is the game's again.
        d.HideTerminal();
        d.Press(key);
        // Escape opens the settings; Space and Enter close the tip.
        if (key == Key.Escape) Assert.True(d.Dialogs.IsActive<SettingsDialog>());
        else Assert.False(d.Tip.IsOpen);
    }

    [Fact]
    public void Help_and_enter_in_the_terminal_do_not_answer_the_quit_question()
    {
        using var d = new Desk();
        // Escape opens the settings, whose quit button brings up the yes/no question that a stray
        // Enter could answer.
        d.Press(Key.Escape);
        var settings = d.Dialogs.GetDialog<SettingsDialog>()!;
        settings.QuitButton!.Press();
        var question = d.Dialogs.GetDialog<YesNoDialog>()!;
        Assert.True(question.IsOpen);
        d.OpenTerminal();
        // Emptied so that the command list found later can only come from the help typed here.
        Terminal.Buffer!.Clear();

        d.Gui.Type(Terminal.CommandFieldName, "help", submit: true);
        // Submitting the line goes through the GUI; holding Enter sends the same key through the
        // game's input as well, where the question could pick it up.
        d.Keys.Keys.Add(Key.Enter);
        d.R.Step(3);
        d.Keys.Keys.Remove(Key.Enter);
        d.R.Step(3);
        Assert.Contains(Terminal.Buffer.GetLogItems, i => i.Message.StartsWith("- close:\t", StringComparison.Ordinal));
        Assert.False(d.R.World.Runtime.QuitRequested);
        Assert.True(question.IsOpen);
    }

    [Theory]
    [InlineData("the Terminal button")]
    [InlineData("the backquote key")]
    public void The_input_line_takes_the_keyboard_each_time_the_terminal_opens_so_typing_never_walks_the_waiter(string reopenWith)
    {
        using var d = new Desk();
        d.OpenTerminal();
        d.HideTerminal();
        // Both ways back from the hidden state must give the input line the keyboard again, not
        // just the first opening.
        if (reopenWith == "the Terminal button")
        {
            d.Gui.Click("Terminal");
            d.R.Step(2);
        }
        else d.Press(Key.BackQuote);
        Assert.Equal(TerminalState.Open, Terminal.TerminalStateType);
        Assert.True(Gui.WantsKeyboard, "the input line has the keyboard again");

        var start = d.R.Character.Transform.Position;
        d.Keys.Keys.Add(Key.W);
        d.R.Step(50);
        d.Keys.Keys.Remove(Key.W);
        d.R.Step(5);
        // A small tolerance allows for settling. The same 50 frames of W with the terminal hidden
        // must move him more than 1 unit, so the two limits are far apart.
        Assert.True(Vector3.Distance(start, d.R.Character.Transform.Position) < 0.01f, "W typed into the terminal walked the waiter");

        // Hidden again, the same keys walk him.
        d.HideTerminal();
        d.Keys.Keys.Add(Key.W);
        d.R.Step(50);
        d.Keys.Keys.Remove(Key.W);
        Assert.True(Vector3.Distance(start, d.R.Character.Transform.Position) > 1f, "W walks the waiter with the terminal hidden");
    }
}
