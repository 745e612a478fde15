using Pellmar.Dialog;
using Zephyrine.Engine;
using Zephyrine.Engine.Storage;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Launch;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Restaurant.Hud;
using Zephyrine.Game.Restaurant.Player;
using Zephyrine.Game.Restaurant.Settings;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Tests.UIToolkit;
using Zephyrine.Game.Ui;

namespace Zephyrine.Game.Tests.Scene;

/// <summary>
/// A whole session played with the keyboard alone, and again with a gamepad alone, through the
/// engine's scripted input: start, walk, the settings (every switch and the language), the book
/// to its end, and quitting through the yes/no question.
/// </summary>
public sealed class FocusSessionTests
{
    private const float Dt = 1f / 60f;

    /// <summary>One device: a tap is down for one frame; a hold stays down until released.</summary>
    private sealed class Device(bool gamepad) : IInputSource
    {
        public readonly bool Gamepad = gamepad;
        private Key _key;
        private GamepadButton _button = GamepadButton.Count;
        private bool _tap;
        public float StickY;

        public void Hold(Key key, GamepadButton button)
        {
            _key = key;
            _button = button;
            _tap = false;
        }

        public void Tap(Key key, GamepadButton button)
        {
            Hold(key, button);
            _tap = true;
        }

        public void Release()
        {
            _key = Key.None;
            _button = GamepadButton.Count;
        }

        public void Apply(InputState state, float deltaTime)
        {
            for (int k = 1; k < (int)Key.Count; k++) state.SetKey((Key)k, false);
            for (int b = 0; b < (int)GamepadButton.Count; b++) state.SetButton((GamepadButton)b, false);
            state.GamepadConnected = Gamepad;
            state.SetAxis(GamepadAxis.LeftY, StickY);
            if (Gamepad && _button != GamepadButton.Count) state.SetButton(_button, true);
            if (!Gamepad && _key != Key.None) state.SetKey(_key, true);
            if (_tap) Release();
        }
    }

    private sealed class Session : IDisposable
    {
        public readonly TestWorld World = new();
        public readonly Device Device;

        public Session(bool gamepad)
        {
            Device = new Device(gamepad);
            Input.AddSource(Device);
        }

        public void Step(int frames = 1) => World.Step(frames, Dt);

        public void Tap(Key key, GamepadButton button)
        {
            Device.Tap(key, button);
            Step(2);
        }

        public void Up() => Tap(Key.Up, GamepadButton.DPadUp);
        public void Down() => Tap(Key.Down, GamepadButton.DPadDown);
        public void Left() => Tap(Key.Left, GamepadButton.DPadLeft);
        public void Right() => Tap(Key.Right, GamepadButton.DPadRight);
        public void Submit() => Tap(Key.Enter, GamepadButton.South);
        public void Back() => Tap(Key.Escape, GamepadButton.East);

        public void Move(MoveDirection direction)
        {
            switch (direction)
            {
                case MoveDirection.Up: Up(); break;
                case MoveDirection.Down: Down(); break;
                case MoveDirection.Left: Left(); break;
                default: Right(); break;
            }
        }

        /// <summary>
        /// Moves the focus to <paramref name="target"/> the way a player would: each direction in turn,
        /// pressed until the focus gets there or stops moving; fails naming the controls passed.
        /// </summary>
        public void Reach(Selectable target, params MoveDirection[] directions)
        {
            var path = new List<string> { Focused?.Name ?? "(none)" };
            foreach (var direction in directions)
            {
                for (int i = 0; i < 8 && Focused != target; i++)
                {
                    var was = Focused;
                    Move(direction);
                    path.Add(direction + ": " + (Focused?.Name ?? "(none)"));
                    if (Focused == was) break;
                }
                if (Focused == target) return;
            }
            Assert.Fail($"the focus did not reach {target.Name}: {string.Join(" > ", path)}");
        }

        public void StepUntil(Func<bool> condition, float seconds, string what)
        {
            for (int i = 0; i < (int)(seconds / Dt) && !condition(); i++) Step();
            Assert.True(condition(), what);
        }

        public void Dispose() => World.Dispose();
    }

    private static Selectable? Focused => Runtime.Current.UI.Focus.Current;

    /// <summary>Presses the focused switch and waits for its knob to slide across.</summary>
    private static void Toggle(Session s, SwitchToggle toggle)
    {
        Assert.Same(toggle._btnToggle, Focused);
        bool was = toggle.IsOn;
        s.Submit();
        s.Step(20);
        Assert.NotEqual(was, toggle.IsOn);
    }

    /// <summary>Moves the focused slider one step and checks it moved.</summary>
    private static void Slide(Session s, Slider slider, int direction)
    {
        Assert.Same(slider, Focused);
        float was = slider.Value;
        if (direction > 0) s.Right();
        else s.Left();
        Assert.Equal(was + direction * slider.StepSize, slider.Value);
        Assert.Same(slider, Focused);
    }

    /// <summary>Goes down to the tabs, along them to the page's tab, and presses it.</summary>
    private static void OpenPage(Session s, SettingsDialog settings, SettingsDialog.Page page)
    {
        s.Reach(settings.Tabs[0], MoveDirection.Down, MoveDirection.Left);
        s.Reach(settings.Tabs[(int)page], MoveDirection.Right);
        s.Submit();
        s.Step(2);
        Assert.Equal(page, settings.CurrentPage);
    }

    private static T Dialog<T>() where T : Dialog => DialogManager.Instance!.GetDialog<T>()!;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_whole_session_is_played_with_one_device_alone(bool gamepad)
    {
        using var s = new Session(gamepad);
        GameBoot.Register();
        Scenes.LoadScene(GameBoot.FirstScene);
        s.Step(2);
        var start = Runtime.Current.World.FindObjectOfType<FirstSceneUI>()!;
        s.StepUntil(() => start.IsReady && Focused == start._startButton, 10f, "the start button has the focus once loading is done");
        var audio = AudioManager.Instance!.Model;

        // The start screen: the sound switch beside the start button, pressed twice, then start.
        s.Right();
        Assert.Same(start._soundButton, Focused);
        s.Submit();
        Assert.False(audio.IsSoundOpen);
        Assert.False(start.IsStarted);
        s.Submit();
        Assert.True(audio.IsSoundOpen);
        s.Left();
        Assert.Same(start._startButton, Focused);
        if (gamepad) s.Tap(Key.None, GamepadButton.Start);
        else s.Submit();
        Assert.True(start.IsStarted);
        s.StepUntil(() => GameManager.Current?.CameraController?.CameraState == CameraState.FollowCharacter, 20f, "the restaurant is up and the opening flight is over");

        // Walk.
        var character = GameManager.Current!.Character!;
        var from = character.Transform.Position;
        if (gamepad) s.Device.StickY = 1f;
        else s.Device.Hold(Key.Up, GamepadButton.DPadUp);
        s.Step(40);
        s.Device.StickY = 0f;
        s.Device.Release();
        s.Step(2);
        Assert.True((character.Transform.Position - from).Length() > 0.5f, "the waiter walked");
        // A tip that opened on the way closes with Enter or A.
        var tip = GameStageUI.Current!._tipUI!;
        if (tip.IsOpen) s.Submit();
        Assert.False(tip.IsOpen);

        // The settings open on the sound page with the music switch focused; every setting changes.
        s.Tap(Key.Escape, GamepadButton.Start);
        var settings = Dialog<SettingsDialog>();
        Assert.True(settings.IsOpen);
        Assert.Same(settings.MusicSwitch!._btnToggle, Focused);
        Toggle(s, settings.MusicSwitch);
        Assert.False(audio.IsBgmOpen);
        s.Reach(settings.MusicVolumeSlider!, MoveDirection.Down);
        Slide(s, settings.MusicVolumeSlider!, -1);
        s.Reach(settings.SoundSwitch!._btnToggle!, MoveDirection.Down);
        Toggle(s, settings.SoundSwitch);
        s.Reach(settings.SoundVolumeSlider!, MoveDirection.Down);
        Slide(s, settings.SoundVolumeSlider!, -1);
        s.Reach(settings.VibrationSwitch!._btnToggle!, MoveDirection.Down);
        Toggle(s, settings.VibrationSwitch);

        // The display page, through its tab.
        OpenPage(s, settings, SettingsDialog.Page.Display);
        s.Reach(settings.FullScreenSwitch!._btnToggle!, MoveDirection.Up);
        Toggle(s, settings.FullScreenSwitch);

        // The language: the panel opens on the current one; the next one is picked.
        s.Reach(settings.LanguageButton!, MoveDirection.Down);
        s.Submit();
        var panel = settings.LanguagePanel!;
        Assert.True(panel.SceneObject.ActiveSelf);
        string before = LocalizationManager.Instance.Model.CurrentLanguageCode;
        Assert.Equal(before, panel.LanguageButtons.First(b => b.Toggle!._button == Focused).LanguageCode);
        s.Down();
        s.Submit();
        Assert.False(panel.SceneObject.ActiveSelf);
        Assert.NotEqual(before, LocalizationManager.Instance.Model.CurrentLanguageCode);
        Assert.Same(settings.LanguageButton, Focused);

        // Text size, reduced motion and colour-safe guidance.
        var sizes = settings.TextSizeToggles;
        s.Reach(sizes[^1], MoveDirection.Down);
        s.Reach(sizes[1], MoveDirection.Left);
        s.Submit();
        Assert.True(sizes[1].IsOn);
        s.Reach(settings.ReducedMotionSwitch!._btnToggle!, MoveDirection.Down);
        Toggle(s, settings.ReducedMotionSwitch);
        s.Reach(settings.ColourSafeSwitch!._btnToggle!, MoveDirection.Down);
        Toggle(s, settings.ColourSafeSwitch);

        // The book, read to its last row by holding down, then closed.
        s.Reach(settings.BookButton!, MoveDirection.Down, MoveDirection.Left);
        s.Submit();
        var book = Dialog<RestaurantBookDialog>();
        Assert.True(book.IsOpen);
        s.Step(2);
        Assert.Equal(0, book.List!.FocusedRow);
        s.Device.Hold(Key.Down, GamepadButton.DPadDown);
        s.StepUntil(() => book.List.FocusedRow == book.Entries.Count - 1, 30f, "holding down reaches the last row");
        s.Device.Release();
        s.Step(2);
        Assert.True(book.Scroll!.ContentPosition.Y >= book.Scroll.MaxScroll.Y - book.List.RowPitch, "the list is scrolled to its end");
        s.Back();
        Assert.False(book.IsOpen);
        Assert.Same(settings.BookButton, Focused);

        // Quit, through the question: Yes has the focus.
        s.Right();
        Assert.Same(settings.QuitButton, Focused);
        s.Submit();
        var question = Dialog<YesNoDialog>();
        Assert.True(question.IsOpen);
        Assert.Same(question.OkButton, Focused);
        Assert.False(Application.IsQuitting);
        s.Submit();
        Assert.True(Application.IsQuitting);
    }

    [Fact]
    public void Escape_then_enter_turns_the_music_off_and_it_stays_off_after_a_restart()
    {
        using var r = new RealRestaurant(stage: 1);
        DialogFixture.Press(Key.Escape, () => r.Step(2));
        Assert.True(Dialog<SettingsDialog>().IsOpen);
        Assert.Same(Dialog<SettingsDialog>().MusicSwitch!._btnToggle, Runtime.Current.UI.Focus.Current);
        // The switch reports its new state once its knob has slid across.
        DialogFixture.Press(Key.Enter, () => r.Step(20));
        Assert.False(AudioManager.Instance!.Model.IsBgmOpen);
        // Escape closes the menu, and the same key does not open it again.
        DialogFixture.Press(Key.Escape, () => r.Step(2));
        Assert.False(Pellmar.Dialog.Dialog.IsAnyOpen);
        Prefs.Save();

        r.World.Restart();
        GameBoot.Register();
        Scenes.LoadScene(SceneManager.GameStageScene);
        r.Step(2);
        Assert.False(AudioManager.Instance!.Model.IsBgmOpen);
    }

    [Fact]
    public void The_tip_hint_names_the_gamepad_button_once_the_gamepad_is_used()
    {
        using var r = new RealRestaurant(stage: 1);
        var hint = GameStageUI.Current!._tipUI!.GetComponent<InputHint>()!;
        var pad = new Device(gamepad: true);
        Input.AddSource(pad);
        App.Instance.Model.OnUnlockUITip("Tip_Washer");
        r.Step(2);
        Assert.False(hint.ShowsGamepad);
        pad.Tap(Key.None, GamepadButton.West);
        r.Step(2);
        Assert.True(hint.ShowsGamepad);
        Input.RemoveSource(pad);
        var keys = new Device(gamepad: false);
        Input.AddSource(keys);
        keys.Tap(Key.Q, GamepadButton.Count);
        r.Step(2);
        Assert.False(hint.ShowsGamepad);
    }
}
