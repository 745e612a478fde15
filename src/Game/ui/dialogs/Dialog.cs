using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Analytics;
using Zephyrine.Game.Audio;
using Zephyrine.Game.Shell.Core;
using Zephyrine.Game.Shell.Utilities;
using Zephyrine.Game.Ui;

namespace Pellmar.Dialog;

/// <summary>
/// A modal window. One instance per dialog class, loaded by <see cref="DialogManager"/>; it opens
/// with <see cref="Activate"/> and closes with <see cref="Deactivate"/>. Open dialogs stack by
/// their canvas's sorting order (open count + 100), report their opening and closing to
/// analytics, play the dialog sound and, with an animator, the "Show" and "Hide" animations.
/// While any dialog is open the restaurant takes no pointer or key input (<see cref="IsAnyOpen"/>).
/// Each dialog is a focus scope while it is open: its first control (or <see cref="FocusScope.First"/>)
/// has the focus when it opens, the arrows, the D-pad and the stick move it, Enter, Space and the
/// gamepad's A press it, and Escape and B answer <see cref="OnCancelKey"/>.
/// </summary>
public abstract class Dialog : Component
{
    /// <summary>How long a closing dialog with an animator stays visible while "Hide" plays.</summary>
    public const float HideDelay = 0.15f;
    public const string ShowTrigger = "Show";
    public const string HideTrigger = "Hide";
    public const int SortingOrderBase = 100;

    private static readonly Action Nothing = static () => { };
    private static readonly Action<float> NoStep = static _ => { };

    /// <summary>Called at the end of every successful opening; never cleared.</summary>
    public Action? OnOpen = Nothing;

    /// <summary>Called at the next successful closing, then cleared: it fires at most once per assignment.</summary>
    public Action? OnClose = Nothing;

    internal Button? _closeButton;
    internal Animator? _animator;
    private FocusScope? _scope;

    private Canvas? _canvas;
    private bool _canvasSearched;
    private Tween _hideTimer;
    private Action? _deactivate;
    private Action? _hideNow;

    /// <summary>The camera the dialog's canvas renders with.</summary>
    public Camera? Camera { get; protected set; }

    /// <summary>The dialog's canvas: the first one on its object or below it.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (!_canvasSearched || _canvas == null || _canvas.IsDestroyed)
            {
                _canvasSearched = true;
                _canvas = SceneObject.GetComponent<Canvas>() ?? SceneObject.GetComponentInChildren<Canvas>(includeInactive: true);
            }
            return _canvas;
        }
    }

    public Button? CloseButton => _closeButton;

    /// <summary>The dialog's focus scope: on while it is open.</summary>
    public FocusScope Scope => _scope ??= SceneObject.GetComponent<FocusScope>() ?? SceneObject.AddComponent<FocusScope>();
    public Animator? DialogAnimator => _animator;

    /// <summary>Open means listed among the open dialogs, from a successful activation to the next successful deactivation.</summary>
    public bool IsOpen => DialogManager.ListActiveDialog.Contains(this);

    /// <summary>True while any dialog is open: input under it does not reach the game.</summary>
    public static bool IsAnyOpen => DialogManager.ListActiveDialog.Count > 0;

    /// <summary>The dialog on top (the last one opened), or null.</summary>
    public static Dialog? Topmost
    {
        get
        {
            var list = DialogManager.ListActiveDialog;
            return list.Count == 0 ? null : list[^1];
        }
    }

    protected sealed override void Awake()
    {
        _deactivate = Deactivate;
        _hideNow = HideNow;
        _closeButton?.OnClick.AddListener(_deactivate);
        var scope = Scope;
        scope.OnCancel.AddListener(() => OnCancelKey());
        scope.OnSubmitUnfocused.AddListener(() => OnConfirmKey());
        scope.Enabled = IsOpen;
        AwakeHandle();
    }

    /// <summary>Called once when the dialog is created, after the close button is wired.</summary>
    public virtual void AwakeHandle() { }

    public virtual void Deactivate()
    {
        var list = DialogManager.ListActiveDialog;
        if (!list.Contains(this))
        {
            LDebug.LogError("Dialog", "Deactivate no contain dialog.");
            return;
        }
        StaticModule.UIPoint_Dialog_Exit(GetDialogName());
        list.Remove(this);
        // Closing: the keys go back to what is under it at once, not when "Hide" has played.
        Scope.Enabled = false;
        if (_animator != null)
        {
            AnimatorHelper.SetTrigger(_animator, HideTrigger);
            // Real seconds: a dialog closing over a paused game still goes away.
            _hideTimer.Kill();
            _hideTimer = Tween.Float(0f, 1f, HideDelay, NoStep).SetUpdate(true).SetTarget(this).OnComplete(_hideNow);
        }
        else SceneObject.SetActive(false);
        var close = OnClose;
        OnClose = null;
        close?.Invoke();
    }

    public virtual void Activate()
    {
        var list = DialogManager.ListActiveDialog;
        if (list.Contains(this))
        {
            LDebug.LogError("Dialog", "Activate too many times.");
            return;
        }
        StaticModule.UIPoint_Dialog_Enter(GetDialogName());
        list.Add(this);
        int order = list.Count + SortingOrderBase;
        var canvas = Canvas;
        if (canvas != null) canvas.SortingOrder = order;
        LDebug.Log("Dialog", "Show dialog  canvas sorting order " + order);
        // Opened again while the last closing was still playing: it must stay up.
        _hideTimer.Kill();
        if (_animator != null) _animator.ResetTrigger(HideTrigger);
        SceneObject.SetActive(true);
        Scope.Enabled = true;
        AnimatorHelper.SetTrigger(_animator, ShowTrigger);
        SetCamera(UICamera.IsInited ? UICamera.Instance!.Camera : Camera.Main);
        if (AudioClipHelper.IsInited) AudioClipHelper.Instance!.PlayShowDialogClip();
        OnOpen?.Invoke();
    }

    /// <summary>Sets the camera the canvas renders with; nothing without a canvas.</summary>
    public void SetCamera(Camera? camera)
    {
        if (Canvas == null) return;
        Camera = camera;
    }

    /// <summary>The object's name without "(Clone)": the dialog's name in analytics.</summary>
    public string GetDialogName() => SceneObject.Name.Replace("(Clone)", "", StringComparison.Ordinal);

    /// <summary>Enter, Space or A while this dialog is on top and none of its controls has the focus; true when it did something.</summary>
    public virtual bool OnConfirmKey() => false;

    /// <summary>Escape or B while this dialog is on top: presses the close button when there is one.</summary>
    public virtual bool OnCancelKey()
    {
        if (_closeButton == null || !_closeButton.IsActiveAndEnabled || !_closeButton.Interactable) return false;
        _closeButton.Press();
        return true;
    }

    /// <summary>Presses a button the way a click would, if it is there to be clicked.</summary>
    protected static bool PressIfShown(Button? button)
    {
        if (button == null || !button.IsActiveAndEnabled || !button.Interactable) return false;
        button.Press();
        return true;
    }

    private void HideNow()
    {
        if (!IsOpen && !SceneObject.IsDestroyed) SceneObject.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _hideTimer.Kill();
        DialogManager.ListActiveDialog.Remove(this);
    }
}
