using System.Numerics;

namespace Zephyrine.Engine.UI;

/// <summary>
/// A screen-space layer of UI. Its children with a <see cref="RectTransform"/> are laid out in
/// canvas units that scale from the reference resolution; canvases draw in sorting order.
/// </summary>
public sealed class Canvas : Component
{
    public int SortingOrder;
    public Vector2 ReferenceResolution = new(1280, 720);
    /// <summary>0 scales with the width, 1 with the height, between blends them (logarithmically).</summary>
    public float MatchWidthOrHeight = 1f;

    /// <summary>Screen pixels per canvas unit, from the last layout.</summary>
    public float ScaleFactor
    {
        get
        {
            if (Runtime.HasCurrent) Runtime.Current.UI.EnsureLaidOut();
            return _scaleFactor;
        }
        internal set => _scaleFactor = value;
    }

    private float _scaleFactor = 1f;

    protected internal override void OnEnable() => Runtime.Current.UI.Canvases.Add(this);
    protected internal override void OnDisable() => Runtime.Current.UI.Canvases.Remove(this);
}

/// <summary>Fades and gates a whole branch of UI: alpha multiplies every graphic below it.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha = 1f;
    public bool Interactable = true;
    public bool BlocksRaycasts = true;
}
