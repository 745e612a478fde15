using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Ui;

namespace Pellmar.Dialog;

/// <summary>
/// The wait shown while a rewarded video loads: the word for loading with one to three dots
/// cycling every 30 frames, and a bar that fills at a slowing pace over about
/// <see cref="_sumWaitDuration"/> seconds; when it is full the dialog closes itself (the ad layer
/// then falls back to another kind of video). The wait runs in real seconds, so it also ends
/// while the game is paused.
/// </summary>
public sealed class ADLoadingDialog : Dialog
{
    public const string LoadingKey = "loading";
    public const int DotFrames = 30;

    internal Text? _loadingText;
    internal ProgressBarFilled? _progressBar;
    internal float _sumWaitDuration = 15f;
    internal Button? _specialCloseButton;
    private float _timeSum;
    private float _progressValue;
    private bool _showAnim;
    private Action? _onSpecialClose;

    public float Progress => _progressValue;
    public bool IsAnimating => _showAnim;
    public string LoadingText => _loadingText?.Value ?? "";

    public override void AwakeHandle() => _onSpecialClose = static () => { };

    protected override void OnEnable()
    {
        _timeSum = 0f;
        _progressValue = 0f;
        _progressBar?.Reset(0f);
        _showAnim = true;
        if (_loadingText != null) _loadingText.Value = DialogTexts.Tr(LoadingKey);
        _specialCloseButton?.OnClick.AddListener(_onSpecialClose!);
    }

    protected override void OnDisable()
    {
        _showAnim = false;
        _specialCloseButton?.OnClick.RemoveListener(_onSpecialClose!);
    }

    /// <summary>Fills the bar at once.</summary>
    public void SetBarFillAll()
    {
        _progressValue = 1f;
        _progressBar?.Reset(1f);
    }

    protected override void Update()
    {
        if (!_showAnim) return;
        TextAnim();
        BarAnim();
    }

    private void TextAnim()
    {
        if (_loadingText == null || Zephyrine.Engine.Time.FrameCount % DotFrames != 0) return;
        var text = _loadingText.Value + ".";
        int firstDot = text.IndexOf('.', StringComparison.Ordinal);
        _loadingText.Value = text.Length - firstDot >= 4 ? DialogTexts.Tr(LoadingKey) : text;
    }

    private void BarAnim()
    {
        if (_progressValue >= 1f)
        {
            _showAnim = false;
            if (IsOpen) Deactivate();
            return;
        }
        float dt = Zephyrine.Engine.Time.UnscaledDeltaTime;
        _timeSum += dt;
        _progressValue = Math.Min(1f, _progressValue + GetProgressSpeed(_timeSum, _sumWaitDuration) * dt);
        _progressBar?.UpdateProgress(_progressValue);
    }

    /// <summary>Fill per second after <paramref name="timeSum"/> seconds of a wait of <paramref name="duration"/>.</summary>
    public static float GetProgressSpeed(float timeSum, float duration)
    {
        if (timeSum <= 0.5f * duration) return 0.1f;
        if (timeSum <= 0.8f * duration) return 0.09f;
        return 0.05f;
    }

    public static SceneObject Build()
    {
        var frame = DialogLook.Frame(nameof(ADLoadingDialog), new Vector2(560, 300));
        var panel = frame.Panel.Transform;
        frame.Title.SceneObject.Transform.Parent!.SceneObject.SetActive(false);
        var text = DialogLook.Label("Loading", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(460, 60), 38, TextAnchor.MiddleLeft);
        text.RectTransform.AnchoredPosition = new Vector2(60, 40);
        var track = UIFactory.Image("Bar Track", panel, new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(440, 36), DialogLook.Row, roundness: 0.5f);
        var fill = UIFactory.Image("Bar", track.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(432, 28), DialogLook.Accent, roundness: 0.5f);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        var bar = fill.SceneObject.AddComponent<ProgressBarFilled>();
        bar._rectBar = fill;
        var special = UIFactory.Button("Special Close", panel, new Vector2(0f, 1f), new Vector2(40, -40), new Vector2(48, 48), Color.Clear, "");
        var dialog = frame.AddDialog<ADLoadingDialog>();
        dialog._loadingText = text;
        dialog._progressBar = bar;
        dialog._specialCloseButton = special;
        return frame.Root;
    }
}
