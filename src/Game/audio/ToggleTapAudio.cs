using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell.Jobs;

namespace Zephyrine.Game.Audio;

/// <summary>Plays the tap sound whenever the toggle on the same object changes, on or off (while this is enabled).</summary>
public sealed class ToggleTapAudio : Component
{
    private readonly DelayGetComponent<Toggle> _toggle = new();
    private readonly Action<bool> _onValueChanged;

    public ToggleTapAudio() => _onValueChanged = OnValueChanged;

    private Toggle? _listenedTo;

    protected override void OnEnable()
    {
        _listenedTo = _toggle.Get(SceneObject);
        _listenedTo?.OnValueChanged.AddListener(_onValueChanged);
    }

    protected override void OnDisable()
    {
        _listenedTo?.OnValueChanged.RemoveListener(_onValueChanged);
        _listenedTo = null;
    }

    private static void OnValueChanged(bool isOn) => AudioClipHelper.Instance?.PlayButtonTap();
}
