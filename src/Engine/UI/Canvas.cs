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

    /// <summary>Screen pixels per canvas unit on a screen of the given size (what the next layout will use).</summary>
    public float ScaleFor(float screenWidth, float screenHeight)
    {
        float logW = MathF.Log2(Math.Max(1, screenWidth) / Math.Max(1, ReferenceResolution.X));
        float logH = MathF.Log2(Math.Max(1, screenHeight) / Math.Max(1, ReferenceResolution.Y));
        return MathF.Pow(2, logW + (logH - logW) * Math.Clamp(MatchWidthOrHeight, 0, 1));
    }

    /// <summary>The canvas an element belongs to: the nearest one up its parents, or null.</summary>
    public static Canvas? Of(Transform element)
    {
        for (var t = element; t != null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas != null) return canvas;
        }
        return null;
    }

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
