using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Ui.Fitting;

/// <summary>Makes the content size fitter of its object fit again every frame: its height when <see cref="IsVertical"/>, else its width.</summary>
public sealed class ContentSizeFitterUpdater : Zephyrine.Engine.Component
{
    public bool IsVertical = true;
    private ContentSizeFitter? _fitter;

    protected override void Update()
    {
        _fitter ??= GetComponent<ContentSizeFitter>();
        if (_fitter == null) return;
        if (IsVertical) _fitter.SetLayoutVertical();
        else _fitter.SetLayoutHorizontal();
    }
}
