using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell.Utilities;

namespace Zephyrine.Game.Ui;

/// <summary>
/// A two-state button: each click flips it; the on and off objects show which state it is in,
/// and <see cref="OnChange"/> reports every change with the new state and the button.
/// </summary>
public sealed class ToggleButton : Component
{
    public event Action<bool, ToggleButton> OnChange = static (_, _) => { };

    public Button? _button;
    public SceneObject? _onObject;
    public SceneObject? _offObject;
    public bool _isOn;

    public bool IsOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            ShowState();
            OnChange(value, this);
        }
    }

    /// <summary>Sets the state without notifying.</summary>
    public void Reset(bool isOn)
    {
        _isOn = isOn;
        ShowState();
    }

    protected override void OnEnable()
    {
        ShowState();
        _button?.OnClick.AddListener(OnClick);
    }

    protected override void OnDisable() => _button?.OnClick.RemoveListener(OnClick);

    private void OnClick() => IsOn = !IsOn;

    private void ShowState()
    {
        _onObject.SetActiveIfChanged(_isOn);
        _offObject.SetActiveIfChanged(!_isOn);
    }
}

/// <summary>
/// Keeps one of its <see cref="ToggleButton"/>s on: when one turns on, every other is turned off
/// (each notifying) and <see cref="OnToggleChange"/> reports the index of the one that turned on.
/// A button turning off is left alone, so clicking the selected one turns it off.
/// </summary>
public sealed class ToggleGroup : Component
{
    public Action<int> OnToggleChange = static _ => { };

    public List<ToggleButton> _buttons = new();

    public IReadOnlyList<ToggleButton> Buttons => _buttons;

    /// <summary>Turns exactly the button at <paramref name="index"/> on, without notifying anyone.</summary>
    public void Init(int index)
    {
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].Reset(i == index);
    }

    public void AddToggle(ToggleButton button)
    {
        ArgumentNullException.ThrowIfNull(button);
        _buttons.Add(button);
        if (IsActiveAndEnabled) button.OnChange += OnButtonChange;
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].OnChange += OnButtonChange;
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].OnChange -= OnButtonChange;
    }

    private void OnButtonChange(bool isOn, ToggleButton button)
    {
        if (!isOn) return;
        for (int i = 0; i < _buttons.Count; i++)
            if (_buttons[i] != button) _buttons[i].IsOn = false;
        OnToggleChange(_buttons.IndexOf(button));
    }
}
