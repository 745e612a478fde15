using System.Numerics;
using Vexa.Localizetion;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Localization;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Ui.Fitting;

namespace Zephyrine.Game.Ui;

/// <summary>
/// A short message line over everything else ("no video is ready", "coming soon"). <see cref="Show(string)"/>
/// sets the text, shows the line and starts a wait; when the wait ends the line fades out. A new
/// message restarts the wait. Without a label set in the scene it builds its own on first use.
/// </summary>
public sealed class FloatingWindow : ComponentSingleton<FloatingWindow>
{
    /// <summary>The key of "this feature is not open yet" (功能暂未开放), shown by <see cref="Test"/>.</summary>
    public const string NotOpenYet = LocalizationConst.NOT_OPEN_YET;
    public const int SortingOrder = 900;

    /// <summary>Seconds the message stays when no time is given.</summary>
    public float _waitTime = 0.5f;
    public Text? _text;
    /// <summary>Use <see cref="_setWaitTime"/> instead of <see cref="_waitTime"/> (set by <see cref="Show(string, float)"/>).</summary>
    public bool _isUseSetTime;
    public float _setWaitTime;
    /// <summary>Shown and faded with the message; none means the label only changes its text.</summary>
    public CanvasGroup? _group;
    public float _fadeTime = 0.25f;

    private float _remaining;
    private Tween _fade;

    /// <summary>True from a Show until its wait has run out.</summary>
    public bool IsShowing => _remaining > 0f;

    public string CurrentText => _text?.Value ?? "";

    public void Show(string text)
    {
        _isUseSetTime = false;
        Begin(text);
    }

    public void Show(string text, float duration)
    {
        _isUseSetTime = true;
        _setWaitTime = duration;
        Begin(text);
    }

    public void Test() => Show(LocalizationManager.Instance.GetTextByTag(NotOpenYet));

    private void Begin(string text)
    {
        if (_text == null) BuildLook();
        if (_text != null) _text.Value = text ?? "";
        _fade.Kill();
        if (_group != null) _group.Alpha = 1f;
        // The wait runs frame by frame in Update: showing a message costs no allocation.
        _remaining = SceneObject.IsLive ? Math.Max(_isUseSetTime ? _setWaitTime : _waitTime, 1e-4f) : 0f;
    }

    protected override void Update()
    {
        if (_remaining <= 0f) return;
        _remaining -= Time.DeltaTime;
        if (_remaining <= 0f && _group != null) _fade = _group.DOFade(0f, _fadeTime);
    }

    /// <summary>Widest message strip, in canvas units: it fits the narrowest window (720 units across).</summary>
    public const float MaxWidth = 660f;

    /// <summary>A rounded dark strip with a white line of text, low in the middle of the screen.</summary>
    private void BuildLook()
    {
        var canvas = UIFactory.Canvas("Floating Window Canvas", SortingOrder);
        canvas.Transform.SetParent(Transform, false);
        BuildLook(ScreenFit.Attach(canvas).Transform);
    }

    /// <summary>Builds the strip under <paramref name="parent"/> (a screen-fitted area) and uses it.</summary>
    public void BuildLook(Transform parent)
    {
        var panel = UIFactory.Image("Message", parent, new Vector2(0.5f, 0.28f), Vector2.Zero, new Vector2(MaxWidth, 72), new Color(0.08f, 0.08f, 0.1f, 0.82f), roundness: 0.5f);
        _group = panel.SceneObject.AddComponent<CanvasGroup>();
        _group.Alpha = 0f;
        _group.BlocksRaycasts = false;
        _text = UIFactory.Text("Text", panel.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(MaxWidth - 24, 64), "", 30f, Color.White).LocalizeFont();
        _text.WordWrap = true;
    }
}
