using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Ui;
using Zephyrine.Game.Ui.Fitting;

namespace Pellmar.Dialog;

/// <summary>The parts every dialog template has: its canvas, the dimmed backdrop, the panel, a title and a close button.</summary>
public readonly record struct DialogFrame(SceneObject Root, Canvas Canvas, Image Panel, Text Title, Button Close, Animator Animator)
{
    /// <summary>Adds the dialog to the frame, with the frame's Show/Hide animator and, when it closes by the X, its close button.</summary>
    public T AddDialog<T>(bool closesByButton = true) where T : Dialog, new()
    {
        var dialog = Root.AddComponent<T>();
        dialog._animator = Animator;
        if (closesByButton) dialog._closeButton = Close;
        return dialog;
    }
}

/// <summary>Builds the look shared by the dialogs: a cream panel with rounded corners over a dimmed screen.</summary>
public static class DialogLook
{
    public static readonly Color Backdrop = new(0.08f, 0.05f, 0.03f, 0.6f);
    public static readonly Color Panel = UiPalette.Panel;
    public static readonly Color Ink = UiPalette.Ink;
    public static readonly Color Accent = UiPalette.Accent;
    public static readonly Color Muted = Color.FromHex("B9A48E");
    public static readonly Color Good = Color.FromHex("4CAF6A");
    public static readonly Color Row = Color.FromHex("F6E7CF");
    public static readonly Color RowAlt = Color.FromHex("FBF0DE");

    /// <summary>A dialog's root: canvas, modal backdrop (catches every pointer press under the dialog), panel, title, close button and the Show/Hide animator.</summary>
    public static DialogFrame Frame(string name, Vector2 panelSize)
    {
        var root = UIFactory.Canvas(name, Dialog.SortingOrderBase);
        var canvas = root.GetComponent<Canvas>()!;
        root.AddComponent<CanvasGroup>();
        var backdrop = UIFactory.Image("Backdrop", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, Backdrop);
        backdrop.RectTransform.Stretch();
        backdrop.RaycastTarget = true;
        var panel = UIFactory.Image("Panel", root.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, panelSize, Panel, roundness: 0.06f);
        panel.RaycastTarget = true;
        var band = UIFactory.Image("Title Band", panel.Transform, new Vector2(0.5f, 1f), new Vector2(0, -44), new Vector2(panelSize.X - 24, 68), Accent, roundness: 0.35f);
        var title = UIFactory.Text("Title", band.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(panelSize.X - 140, 60), "", 36, Color.White);
        var close = UIFactory.Button("Close", panel.Transform, new Vector2(1f, 1f), new Vector2(-46, -44), new Vector2(56, 56), Color.FromHex("D9534F"), "X", 30);
        close.GetComponent<Image>()!.Roundness = 0.5f;
        // Escape and B stand for the cross: the focus starts on the dialog's own first control.
        close.Focusable = false;

        var animator = root.AddComponent<Animator>();
        animator.AddState("Hidden");
        animator.AddState("Shown");
        animator.AddParameter(Dialog.ShowTrigger, AnimatorParameterType.Trigger);
        animator.AddParameter(Dialog.HideTrigger, AnimatorParameterType.Trigger);
        animator.AddTransition(Animator.AnyState, "Shown", Dialog.ShowTrigger);
        animator.AddTransition(Animator.AnyState, "Hidden", Dialog.HideTrigger);
        CanvasContentFit.Attach(root, panel.RectTransform);
        var motion = root.AddComponent<DialogMotion>();
        motion._panel = panel.Transform;
        return new DialogFrame(root, canvas, panel, title, close, animator);
    }

    /// <summary>A wide push button with a label; the label is returned for its text.</summary>
    public static (Button Button, Text Label) Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, float fontSize = 30f)
    {
        var button = UIFactory.Button(name, parent, anchor, position, size, color, " ", fontSize);
        var label = button.SceneObject.GetComponentInChildren<Text>()!;
        label.Value = "";
        return (button, label);
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment = TextAnchor.MiddleLeft, Color? color = null)
    {
        var text = UIFactory.Text(name, parent, anchor, position, size, "", fontSize, color ?? Ink, alignment);
        text.OutlineColor = Color.Clear;
        return text;
    }
}

/// <summary>
/// Plays a dialog's "Show" (the panel grows from 85 % with a small overshoot while the dialog
/// fades in) and "Hide" (it shrinks a little and fades out within the hide delay) when its
/// animator enters those states. Runs in real time, so it also plays over a paused game.
/// </summary>
public sealed class DialogMotion : Component
{
    public const float ShowDuration = 0.22f;

    internal Transform? _panel;
    private Animator? _animator;
    private CanvasGroup? _group;
    private Action<string, string>? _onState;

    protected override void Awake()
    {
        _animator = GetComponent<Animator>();
        _group = GetComponent<CanvasGroup>();
        _onState = OnState;
        if (_animator != null) _animator.StateChanged += _onState;
    }

    /// <summary>Every opening starts from the hidden pose, so no frame shows the dialog before "Show" plays.</summary>
    protected override void OnEnable()
    {
        if (_group != null) _group.Alpha = 0f;
        if (_panel != null) _panel.LocalScale = new Vector3(0.85f);
    }

    protected override void OnDestroy()
    {
        if (_animator != null && _onState != null) _animator.StateChanged -= _onState;
    }

    private void OnState(string from, string to)
    {
        if (_group == null || _panel == null) return;
        Tweens.Kill(_group);
        Tweens.Kill(_panel);
        if (to == "Shown")
        {
            _group.Alpha = 0f;
            _panel.LocalScale = new Vector3(0.85f);
            _group.DOFade(1f, ShowDuration * 0.7f).SetUpdate(true);
            _panel.DOScale(1f, ShowDuration).SetEase(Ease.OutBack).SetUpdate(true);
        }
        else if (to == "Hidden")
        {
            _group.DOFade(0f, Dialog.HideDelay).SetUpdate(true);
            _panel.DOScale(0.92f, Dialog.HideDelay).SetUpdate(true);
        }
    }
}
