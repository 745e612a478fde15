using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Pellmar.Dialog;

/// <summary>
/// A question with an OK and a No button. No is shown only when there is something to do on No.
/// OK has the focus when it opens (Enter, Space or A answer it); Escape or B answer No (when it is shown).
/// </summary>
public sealed class YesNoDialog : Dialog
{
    public const string OkKey = "dialog_yes";
    public const string NoKey = "dialog_no";

    internal Button? _btnOk;
    internal Button? _btnNo;
    internal Text? _text;
    internal Text? _okText;
    internal Text? _noText;
    internal Text? _titleText;
    private Action? _onOk;
    private Action? _onCancel;
    private Action? _ok, _no;

    public Button? OkButton => _btnOk;
    public Button? NoButton => _btnNo;
    public string Message => _text?.Value ?? "";
    public string Title => _titleText?.Value ?? "";
    public string OkCaption => _okText?.Value ?? "";
    public string NoCaption => _noText?.Value ?? "";

    public override void AwakeHandle()
    {
        _ok = OnOk;
        _no = OnNo;
    }

    protected override void OnEnable()
    {
        _btnOk?.OnClick.AddListener(_ok!);
        _btnNo?.OnClick.AddListener(_no!);
    }

    protected override void OnDisable()
    {
        _btnOk?.OnClick.RemoveListener(_ok!);
        _btnNo?.OnClick.RemoveListener(_no!);
    }

    /// <summary>Asks <paramref name="info"/>; No is shown only with an <paramref name="onCancel"/>. Captions are the plain Yes and No.</summary>
    public void Show(string info, Action? onOk, Action? onCancel)
    {
        _onOk = onOk;
        _onCancel = onCancel;
        _btnNo?.SceneObject.SetActive(onCancel != null);
        if (_text != null) _text.Value = info;
        Activate();
    }

    public void Show(string title, string info, Action? onOk, string okText)
    {
        if (_titleText != null) _titleText.Value = title;
        if (_okText != null) _okText.Value = okText;
        Show(info, onOk, null);
    }

    public void Show(string title, string info, Action? onOk, string okText, Action? onNo, string noText)
    {
        if (_titleText != null) _titleText.Value = title;
        if (_okText != null) _okText.Value = okText;
        if (_noText != null) _noText.Value = noText;
        Show(info, onOk, onNo);
    }

    public override bool OnConfirmKey() => PressIfShown(_btnOk);

    public override bool OnCancelKey() => PressIfShown(_btnNo) || base.OnCancelKey();

    private void OnOk()
    {
        _onOk?.Invoke();
        if (IsOpen) Deactivate();
    }

    private void OnNo()
    {
        _onCancel?.Invoke();
        if (IsOpen) Deactivate();
    }

    /// <summary>The template: title, message, and OK and No side by side.</summary>
    public static SceneObject Build()
    {
        var frame = DialogLook.Frame(nameof(YesNoDialog), new Vector2(640, 360));
        var panel = frame.Panel.Transform;
        // The answer buttons close it; there is no corner cross.
        frame.Close.SceneObject.SetActive(false);
        var text = DialogLook.Label("Message", panel, new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(560, 150), 30, TextAnchor.MiddleCenter);
        text.WordWrap = true;
        var ok = DialogLook.Button("OK", panel, new Vector2(0.5f, 0f), new Vector2(-130, 62), new Vector2(220, 76), DialogLook.Good, 32);
        var no = DialogLook.Button("No", panel, new Vector2(0.5f, 0f), new Vector2(130, 62), new Vector2(220, 76), DialogLook.Muted, 32);
        var dialog = frame.AddDialog<YesNoDialog>(closesByButton: false);
        dialog._btnOk = ok.Button;
        dialog._btnNo = no.Button;
        dialog._text = text;
        dialog._okText = ok.Label;
        dialog._noText = no.Label;
        dialog._titleText = frame.Title;
        dialog.Scope.First = ok.Button;
        ok.Label.Value = DialogTexts.Tr(OkKey);
        no.Label.Value = DialogTexts.Tr(NoKey);
        return frame.Root;
    }
}
