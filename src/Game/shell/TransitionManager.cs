using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell.Core;

namespace Zephyrine.Game.Shell;

/// <summary>
/// Full-screen transitions on a canvas above everything: the iris (a dark cover whose round
/// hole shrinks to nothing and opens again, the hole's size following <see cref="MaskScale"/>)
/// and a colour fade. Lives in the persistent bundle, so a transition runs on across a scene load.
/// </summary>
public sealed class TransitionManager : ComponentSingleton<TransitionManager>
{
    /// <summary>The mask's scale when the iris is fully open.</summary>
    public const float ScaleBigValue = 9.1161f;
    /// <summary>How long the iris stays closed before it opens.</summary>
    public const float ClosedHold = 0.5f;
    public const int CanvasSortingOrder = 5000;
    /// <summary>The golden rim around the hole, as a share of the half diagonal.</summary>
    private const float RimWidth = 0.012f;

    public Image? _transitionImage;
    public Color _white = Color.White;
    public Color _black = Color.Black;
    public SceneObject? _specialObject;
    public Transform? _maskTransform;
    private Image? _cover, _rim;
    private Action? _onTransitionComplete;
    private Action? _onWaitComplete;
    public float _fadeinDuration;
    private Tween _iris, _fade;

    /// <summary>The iris mask's uniform scale: <see cref="ScaleBigValue"/> open, 0 closed.</summary>
    public float MaskScale => _maskTransform?.LocalScale.X ?? ScaleBigValue;

    public bool IsIrisShown => _specialObject != null && _specialObject.ActiveSelf;

    protected override void OnAwake() => Build();

    private void Build()
    {
        if (_specialObject != null) return;
        var canvas = UIFactory.Canvas("Transition Canvas", CanvasSortingOrder);
        canvas.Transform.SetParent(Transform, false);

        var fade = UIFactory.Element("Fade", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch();
        _transitionImage = fade.SceneObject.AddComponent<Image>();
        _transitionImage.Color = _black.WithAlpha(0f);
        fade.SceneObject.SetActive(false);

        var iris = UIFactory.Element("Iris", canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero).Stretch();
        _specialObject = iris.SceneObject;
        _rim = CircleHoleCover.Create("Rim", iris.Transform, Color.FromHex("F5C542"));
        _cover = CircleHoleCover.Create("Cover", iris.Transform, Color.FromHex("2A1B14"));
        var mask = UIFactory.Element("Mask", iris.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1f, 1f));
        _maskTransform = mask.Transform;
        _maskTransform.LocalScale = new Vector3(ScaleBigValue);
        _specialObject.SetActive(false);
        Follow();
    }

    /// <summary>
    /// The iris that enters the restaurant: it closes over <paramref name="fadeInDuration"/>, calls
    /// <paramref name="onTransitionComplete"/> when closed, stays closed for half a second and opens
    /// over <paramref name="fadeOutDuration"/>. The iris object stays shown, fully open, at the end.
    /// </summary>
    public void SpecialTransition(float fadeInDuration, Action? onTransitionComplete, float fadeOutDuration)
    {
        Build();
        _iris.Kill();
        SetMaskScale(ScaleBigValue);
        _specialObject!.SetActive(true);
        var mask = _maskTransform!;
        _iris = Tweens.Sequence()
            .Append(mask.DOScale(0f, fadeInDuration))
            .AppendCallback(() => onTransitionComplete?.Invoke())
            .AppendInterval(ClosedHold)
            .Append(mask.DOScale(ScaleBigValue, fadeOutDuration))
            .SetTarget(mask);
    }

    /// <summary>An iris that starts closed: the callback runs at once, the mask opens to 7 and the iris hides.</summary>
    public void SpecialTransition(Action? onTransitionComplete, float fadeOutDuration)
    {
        Build();
        _iris.Kill();
        SetMaskScale(0f);
        _specialObject!.SetActive(true);
        onTransitionComplete?.Invoke();
        var special = _specialObject;
        _iris = _maskTransform!.DOScale(7f, fadeOutDuration).OnComplete(() => special.SetActive(false));
    }

    /// <summary>
    /// A colour fade: the black (or white) image fades in over <paramref name="fadeoutDuration"/>, then
    /// <paramref name="onTransitionComplete"/> runs and it fades out over <paramref name="fadeinDuration"/>;
    /// then <paramref name="onWaitComplete"/> runs and the image hides.
    /// </summary>
    public void Transition(float fadeoutDuration, Action? onTransitionComplete, float fadeinDuration, Action? onWaitComplete, bool useBlck)
    {
        Build();
        _fade.Kill();
        _onTransitionComplete = onTransitionComplete;
        _onWaitComplete = onWaitComplete;
        _fadeinDuration = fadeinDuration;
        var image = _transitionImage!;
        image.Color = (useBlck ? _black : _white).WithAlpha(0f);
        image.SceneObject.SetActive(true);
        _fade = Tweens.Sequence()
            .Append(image.DOFade(1f, fadeoutDuration))
            .AppendCallback(() => _onTransitionComplete?.Invoke())
            .Append(image.DOFade(0f, _fadeinDuration))
            .AppendCallback(() =>
            {
                _onWaitComplete?.Invoke();
                image.SceneObject.SetActive(false);
            })
            .SetTarget(image);
    }

    private void SetMaskScale(float scale)
    {
        _maskTransform!.LocalScale = new Vector3(scale);
        Follow();
    }

    protected override void LateUpdate()
    {
        if (IsIrisShown) Follow();
    }

    /// <summary>The hole follows the mask: its radius is the mask's share of the open scale.</summary>
    private void Follow()
    {
        if (_cover == null || _rim == null) return;
        float open = Math.Clamp(MaskScale / ScaleBigValue, 0f, 1f);
        _rim.FillAmount = open;
        // The rim thins out as the hole closes, so a closed iris is dark all over.
        _cover.FillAmount = open >= 1f ? 1f : open + RimWidth * Math.Min(1f, open * 20f);
    }
}
