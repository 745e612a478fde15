using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game;

/// <summary>
/// A modal window on a canvas of its own: <see cref="Open"/> and <see cref="Close"/>, stacking
/// above the panels already open (sorting order 100 + the number open, as dialogs do), the window
/// sound on opening, Enter, Space and Esc for the topmost one, and an optional close after some
/// seconds of real time. Subclasses build their content under <see cref="Content"/> and react in
/// <see cref="OnOpened"/>, <see cref="OnConfirm"/> and <see cref="OnClosed"/>.
/// </summary>
public abstract class ModalPanel : Component
{
    public const int FirstSortingOrder = 100;

    private static readonly List<ModalPanel> OpenPanels = new();
    private static bool _resetRegistered;

    internal Canvas? _canvas;
    /// <summary>The panel's card in the middle of the safe area.</summary>
    internal RectTransform? Content;
    private float _openFor;

    /// <summary>Real seconds after which an open panel closes by itself; 0 keeps it open.</summary>
    public float AutoCloseSeconds;

    public bool IsOpen => OpenPanels.Contains(this);

    /// <summary>How many panels are open.</summary>
    public static int OpenCount => OpenPanels.Count;

    /// <summary>
    /// Builds the canvas (hidden), a dimmed cover that takes every click, and the card of
    /// <paramref name="size"/>; returns the panel component of type <typeparamref name="T"/>.
    /// </summary>
    public static T Create<T>(Scene scene, string name, Vector2 size) where T : ModalPanel, new()
    {
        var canvasObj = scene.Add(UIFactory.Canvas(name, FirstSortingOrder));
        var root = ScreenFit.Attach(canvasObj).Transform;
        var cover = UIFactory.Image("Cover", canvasObj.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Color(0.1f, 0.06f, 0.04f, 0.55f));
        cover.RectTransform.Stretch();
        cover.RaycastTarget = true;
        cover.Transform.SetSiblingIndex(0);
        var card = UIFactory.Image("Card", root, new Vector2(0.5f, 0.5f), Vector2.Zero, size, HudBuilder.Panel, roundness: 0.12f);
        var shadow = card.SceneObject.AddComponent<Shadow>();
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.3f);
        shadow.EffectDistance = new Vector2(0, -8);
        var panel = canvasObj.AddComponent<T>();
        panel._canvas = canvasObj.GetComponent<Canvas>();
        panel.Content = card.RectTransform;
        panel.Build();
        canvasObj.SetActive(false);
        return panel;
    }

    /// <summary>Fills <see cref="Content"/>; called once by <see cref="Create{T}"/>.</summary>
    protected abstract void Build();

    public void Open()
    {
        if (IsOpen) return;
        if (!_resetRegistered)
        {
            _resetRegistered = true;
            Runtime.RegisterStaticReset(static () => { OpenPanels.Clear(); _resetRegistered = false; });
        }
        OpenPanels.Add(this);
        if (_canvas != null) _canvas.SortingOrder = FirstSortingOrder + OpenPanels.Count;
        _openFor = 0f;
        SceneObject.SetActive(true);
        AudioManager.Instance?.PlaySoundEffect(GameSounds.Dialog, AudioManager.SoundEffectDuration);
        OnOpened();
    }

    public void Close()
    {
        if (!OpenPanels.Remove(this)) return;
        SceneObject.SetActive(false);
        OnClosed();
    }

    protected virtual void OnOpened() { }

    /// <summary>Enter, Space or Esc on the topmost panel, and the close after <see cref="AutoCloseSeconds"/>: closes it.</summary>
    protected virtual void OnConfirm() => Close();

    protected virtual void OnClosed() { }

    protected override void OnDestroy() => OpenPanels.Remove(this);

    protected override void Update()
    {
        if (!IsOpen) return;
        _openFor += Time.UnscaledDeltaTime;
        bool top = OpenPanels[^1] == this;
        if (top && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.Escape))) OnConfirm();
        else if (AutoCloseSeconds > 0f && _openFor >= AutoCloseSeconds) OnConfirm();
        Tick(Time.UnscaledDeltaTime);
    }

    /// <summary>Called every frame while the panel is open, after the keys (real time).</summary>
    protected virtual void Tick(float dt) { }
}
