using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell.Jobs;

namespace Zephyrine.Game.Audio;

/// <summary>Plays the tap sound whenever the button on the same object is clicked (while this is enabled).</summary>
public sealed class ButtonTapAudio : Component
{
    private readonly DelayGetComponent<Button> _button = new();
    private readonly Action _onClick;

    public ButtonTapAudio() => _onClick = OnClick;

    private Button? _listenedTo;

    protected override void OnEnable()
    {
        _listenedTo = _button.Get(SceneObject);
        _listenedTo?.OnClick.AddListener(_onClick);
    }

    protected override void OnDisable()
    {
        _listenedTo?.OnClick.RemoveListener(_onClick);
        _listenedTo = null;
    }

    private static void OnClick() => AudioClipHelper.Instance?.PlayButtonTap();
}
