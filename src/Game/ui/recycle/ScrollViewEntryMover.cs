using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Pellmar.RecycleScroll;

/// <summary>
/// Animates one entry of an ordinary vertical list moving up by one place, as in a ranking that is
/// overtaken: a "Target" gap opens above the entry above it while an "Origin" gap where it stood
/// closes, the entry itself gliding over the list; at the end it takes the place of the gap and
/// <see cref="OnUp"/> reports the entry now below it and the moved one.
/// </summary>
public sealed class ScrollViewEntryMover : Component
{
    /// <summary>(the entry now directly below the moved one, the moved one).</summary>
    public Action<RectTransform?, RectTransform> OnUp = static (_, _) => { };

    public float _moveSpeed = 300f;
    internal RectTransform? _moveTarget;
    internal RectTransform? _viewPort;
    internal RectTransform? _content;
    internal VerticalListLayout? _group;
    internal ScrollRect? _rect;
    private bool _isScaling;
    private bool _startNextFrame;
    private float _targetHeight;
    private float _originY;
    private RectTransform? _rectTargetLocator;
    private RectTransform? _rectOriginLocator;

    public bool IsMoving => _isScaling || _startNextFrame;
    public RectTransform? TargetLocator => _rectTargetLocator;
    public RectTransform? OriginLocator => _rectOriginLocator;

    public void SetMoveTarget(RectTransform target) => _moveTarget = target;

    public void MoveTargetUp()
    {
        if (_moveTarget == null || _content == null || _viewPort == null) return;
        int index = _moveTarget.Transform.GetSiblingIndex();
        if (_moveTarget.Transform.Parent != _content.Transform || index == 0) return;
        EnsureLocators();
        var size = _moveTarget.SizeDelta;
        // The gap where the target stood, and the gap that opens above the entry above it.
        _rectOriginLocator!.SizeDelta = size;
        _rectOriginLocator.Transform.SetParent(_content.Transform, false);
        _rectOriginLocator.Transform.SetSiblingIndex(index);
        _rectTargetLocator!.SizeDelta = new Vector2(size.X, 0f);
        _rectTargetLocator.Transform.SetParent(_content.Transform, false);
        _rectTargetLocator.Transform.SetSiblingIndex(index - 1);
        _targetHeight = size.Y;
        _originY = _moveTarget.AnchoredPosition.Y;
        // Drawn over the list while it moves.
        _moveTarget.Transform.SetParent(_viewPort.Transform, false);
        _moveTarget.AnchorMin = _moveTarget.AnchorMax = new Vector2(0.5f, 1f);
        _moveTarget.Pivot = new Vector2(0.5f, 1f);
        _moveTarget.AnchoredPosition = new Vector2(_moveTarget.AnchoredPosition.X, _originY + _content.AnchoredPosition.Y);
        _originY = _moveTarget.AnchoredPosition.Y;
        _group?.Rebuild();
        _startNextFrame = true;
    }

    protected override void Update()
    {
        if (_startNextFrame)
        {
            _startNextFrame = false;
            _isScaling = true;
            return;
        }
        if (!_isScaling || _moveTarget == null || _rectTargetLocator == null || _rectOriginLocator == null) return;
        float h = MathF.Min(_targetHeight, _rectTargetLocator.SizeDelta.Y + _moveSpeed * Zephyrine.Engine.Time.DeltaTime);
        _rectTargetLocator.SizeDelta = new Vector2(_rectTargetLocator.SizeDelta.X, h);
        _rectOriginLocator.SizeDelta = new Vector2(_rectOriginLocator.SizeDelta.X, _targetHeight - h);
        _moveTarget.AnchoredPosition = new Vector2(_moveTarget.AnchoredPosition.X, h + _originY);
        _group?.Rebuild();
        if (MathF.Abs(h - _targetHeight) > 0.01f) return;
        var moved = _moveTarget;
        StopMove();
        int next = moved.Transform.GetSiblingIndex() + 1;
        RectTransform? below = _content != null && next < _content.Transform.ChildCount
            ? _content.Transform.GetChild(next).SceneObject.GetComponent<RectTransform>() : null;
        OnUp(below, moved);
    }

    public void StopMove()
    {
        _isScaling = false;
        _startNextFrame = false;
        if (_moveTarget == null || _rectTargetLocator == null || _content == null || _viewPort == null) return;
        if (_rectTargetLocator.Transform.Parent == _content.Transform)
        {
            int at = _rectTargetLocator.Transform.GetSiblingIndex();
            _moveTarget.Transform.SetParent(_content.Transform, false);
            _moveTarget.Transform.SetSiblingIndex(at);
        }
        _rectTargetLocator.Transform.SetParent(_viewPort.Transform, false);
        _rectOriginLocator?.Transform.SetParent(_viewPort.Transform, false);
        _group?.Rebuild();
    }

    /// <summary>Scrolls the content up by the target's height over half a second.</summary>
    public void ScrollUp()
    {
        if (_content == null || _moveTarget == null) return;
        _content.DOAnchorPosY(_content.AnchoredPosition.Y - _moveTarget.SizeDelta.Y, 0.5f);
    }

    /// <summary>Scrolls so the target sits near the middle, if it is below that.</summary>
    public void SetTargetUpToCenter()
    {
        if (_rect == null || _content == null || _moveTarget == null || _content.Transform.ChildCount == 0) return;
        float e = 1f - (_moveTarget.Transform.GetSiblingIndex() + 3f) / _content.Transform.ChildCount;
        if (_rect.VerticalNormalizedPosition < e)
            Tween.To(() => _rect.VerticalNormalizedPosition, v => _rect.VerticalNormalizedPosition = v, e, 0.3f);
    }

    public void SetTargetToBottom()
    {
        if (_content == null || _moveTarget == null) return;
        _content.AnchoredPosition = new Vector2(0f, -(_content.SizeDelta.Y - MathF.Abs(_moveTarget.AnchoredPosition.Y)));
    }

    private void EnsureLocators()
    {
        _rectTargetLocator ??= NewLocator("Target");
        _rectOriginLocator ??= NewLocator("Origin");
    }

    private RectTransform NewLocator(string name)
    {
        var rt = UIFactory.Element(name, _viewPort!.Transform, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        return rt;
    }
}
