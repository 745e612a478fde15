namespace Zephyrine.Engine.Tests.Core;

/// <summary>
/// Keys typed into a GUI text field are the field's: the game's key queries see nothing while it
/// has the keyboard, nor a key pressed into it until that key is released; the GUI still reads them all.
/// </summary>
public class TextFieldKeysTests
{
    /// <summary>The keyboard of these tests: the keys held this frame (a 't' in them types the letter t).</summary>
    private sealed class Keyboard : IInputSource
    {
        public string Held = "";

        public void Apply(InputState state, float deltaTime)
        {
            state.SetKey(Key.W, Held.Contains('W', StringComparison.Ordinal));
            state.SetKey(Key.Space, Held.Contains('_', StringComparison.Ordinal));
            state.SetKey(Key.T, Held.Contains('t', StringComparison.Ordinal));
            if (Held.Contains('t', StringComparison.Ordinal)) state.AddTypedCharacter('t');
        }
    }

    /// <summary>What the game saw of the keys in Update, and a text field drawn (focused when it appears) while <see cref="Shown"/>.</summary>
    private sealed class Probe : Component
    {
        public bool Shown;
        public string Seen = "", FieldSaw = "";
        private bool _wasShown;
        private string _text = "";

        protected internal override void Update()
        {
            var parts = new List<string>();
            if (Input.GetKeyDown(Key.W)) parts.Add("W+");
            if (Input.GetKey(Key.W)) parts.Add("W");
            if (Input.GetKeyUp(Key.W)) parts.Add("W-");
            if (Input.GetKeyDown(Key.Space)) parts.Add("_+");
            if (Input.AnyKey) parts.Add("any");
            if (Input.TypedText.Length > 0) parts.Add("typed " + Input.TypedText);
            Seen = string.Join(" ", parts);
        }

        protected internal override void OnGUI()
        {
            var raw = Runtime.Current.InputState;
            FieldSaw = (raw.GetKey(Key.W) ? "W" : "") + raw.TypedText;
            if (Shown)
            {
                if (!_wasShown) Gui.FocusControl("line");
                Gui.TextField("line", ref _text);
            }
            _wasShown = Shown;
        }
    }

    [Fact]
    public void A_focused_field_takes_every_key_and_keeps_a_key_typed_into_it_until_it_is_released()
    {
        using var world = new TestWorld();
        var keyboard = new Keyboard();
        Input.AddSource(keyboard);
        var probe = Scenes.ActiveScene.Create("Probe").AddComponent<Probe>();
        world.Step();
        // Each frame: the keys held, whether the field is drawn in that frame's GUI pass, what the game saw.
        // The field's capture starts with the frame after the pass that focused it.
        var frames = new (string Held, bool Field, string Seen)[]
        {
            ("W", false, "W+ W any"),
            ("", true, "W-"),
            ("Wt", true, ""),
            ("W_t", true, ""),
            ("W", false, ""),
            ("W", false, ""),       // closed, but W went down into the field
            ("", false, ""),        // and its release is the field's too
            ("W", false, "W+ W any"),
            ("W", true, "W any"),
            ("W", true, ""),        // held from before: hidden while the field has the keyboard
            ("", false, ""),
            ("_", false, "_+ any"),
        };
        for (int i = 0; i < frames.Length; i++)
        {
            keyboard.Held = frames[i].Held;
            probe.Shown = frames[i].Field;
            world.Step();
            Assert.True(frames[i].Seen == probe.Seen, $"frame {i}: the game saw '{probe.Seen}', not '{frames[i].Seen}'");
        }
    }

    [Fact]
    public void The_gui_still_reads_the_keys_and_the_typing_the_game_does_not_see()
    {
        using var world = new TestWorld();
        var keyboard = new Keyboard();
        Input.AddSource(keyboard);
        var probe = Scenes.ActiveScene.Create("Probe").AddComponent<Probe>();
        probe.Shown = true;
        world.Step(2);
        keyboard.Held = "Wt";
        world.Step();
        Assert.True(Input.KeyboardCaptured);
        Assert.Equal("", probe.Seen);
        Assert.Equal("Wt", probe.FieldSaw);
        probe.Shown = false;
        world.Step();
        Assert.False(Input.KeyboardCaptured);
    }
}
