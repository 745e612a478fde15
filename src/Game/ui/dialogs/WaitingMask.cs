using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Shell.Core;

namespace Pellmar.Dialog;

/// <summary>A full-screen page that blocks the pointer while something is waited for, with a spinning image.</summary>
public sealed class WaitingMask : ComponentSingleton<WaitingMask>
{
    public const int SortingOrder = 900;

    internal SceneObject? _rectPage;
    internal Image? _waitingImage;

    public bool IsShowing => _rectPage != null && _rectPage.ActiveSelf;
    public Image? WaitingImage => _waitingImage;

    /// <summary>Without a page set in the scene, the mask builds its own: a dimmed screen with a ring of dots.</summary>
    protected override void HandleAwake()
    {
        if (_rectPage != null) return;
        var page = UIFactory.Canvas("Waiting Page", SortingOrder);
        page.Transform.SetParent(Transform, false);
        var dim = UIFactory.Image("Dim", page.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0, 0, 0, 0.45f));
        dim.RectTransform.Stretch();
        dim.RaycastTarget = true;
        var spinner = UIFactory.Image("Spinner", page.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96), Color.Clear);
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            UIFactory.Image("Dot " + i, spinner.Transform, new Vector2(0.5f, 0.5f), new Vector2(MathF.Cos(a), MathF.Sin(a)) * 38f, new Vector2(18, 18),
                Color.White.WithAlpha(0.25f + 0.75f * i / 7f), roundness: 0.5f);
        }
        page.SetActive(false);
        _rectPage = page;
        _waitingImage = spinner;
    }

    public void Show()
    {
        if (_rectPage == null) return;
        _rectPage.SetActive(true);
        if (_waitingImage == null) return;
        Tweens.Kill(_waitingImage.Transform);
        _waitingImage.Transform.DOLocalRotate(new Vector3(0, 0, -360f), 1f, RotateMode.LocalAxisAdd)
            .SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetUpdate(true);
    }

    public void Hide()
    {
        if (_waitingImage != null) Tweens.Kill(_waitingImage.Transform);
        _rectPage?.SetActive(false);
    }
}

/// <summary>Plays "Show" on the animator of its object each time the object is enabled.</summary>
public sealed class AutoShowPopup : Component
{
    protected override void OnEnable() => GetComponent<Animator>()?.SetTrigger(Dialog.ShowTrigger);
}
