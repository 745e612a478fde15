using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Jobs;

namespace Zephyrine.Game.Ui;

/// <summary>Forwards every value change of the engine toggle on the same object, with itself, while enabled.</summary>
public sealed class CustomToggleButton : Component
{
    public event Action<bool, CustomToggleButton> OnChange = static (_, _) => { };

    private readonly DelayGetComponent<Toggle> _toggle = new();
    private Toggle? _listened;

    public Toggle? Toggle => _toggle.Get(SceneObject);

    public bool IsOn => Toggle?.IsOn ?? false;

    /// <summary>Turns the engine toggle on.</summary>
    public void Selected()
    {
        var toggle = Toggle;
        if (toggle != null) toggle.IsOn = true;
    }

    protected override void OnEnable()
    {
        // Quietly skipped while the toggle is not there yet; Selected() reports a missing one.
        if (SceneObject.GetComponent<Toggle>() == null) return;
        _listened = Toggle;
        _listened?.OnValueChanged.AddListener(Forward);
    }

    protected override void OnDisable()
    {
        _listened?.OnValueChanged.RemoveListener(Forward);
        _listened = null;
    }

    private void Forward(bool isOn) => OnChange(isOn, this);
}

/// <summary>Reports the index of whichever of its buttons turns on, while enabled.</summary>
public sealed class CustomToggleGroup : Component
{
    public Action<int> OnToggleChange = static _ => { };

    public List<CustomToggleButton> _buttons = new();

    /// <summary>Selects the button at <paramref name="index"/>.</summary>
    public void Init(int index)
    {
        if (index < 0 || index >= _buttons.Count)
        {
            LDebug.LogError(nameof(CustomToggleGroup), $"No toggle at index {index} of {_buttons.Count} on '{Name}'");
            return;
        }
        _buttons[index].Selected();
    }

    protected override void OnEnable()
    {
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].OnChange += OnButtonChange;
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].OnChange -= OnButtonChange;
    }

    private void OnButtonChange(bool isOn, CustomToggleButton button)
    {
        if (isOn) OnToggleChange(_buttons.IndexOf(button));
    }
}
