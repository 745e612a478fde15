using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Pellmar.RecycleScroll;

/// <summary>
/// Stacks the active children of a content rectangle from its top, <see cref="Spacing"/> apart,
/// each at its own height, and makes the content exactly as tall as the stack (a layout group and
/// a size fitter in one). <see cref="Rebuild"/> recomputes it; children hang from the top.
/// </summary>
public sealed class VerticalListLayout : Component
{
    public float Spacing;

    public RectTransform RectTransform => SceneObject.GetComponent<RectTransform>() ?? SceneObject.AddComponent<RectTransform>();

    public void Rebuild()
    {
        var content = RectTransform;
        float y = 0f;
        int placed = 0;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            if (placed++ > 0) y += Spacing;
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            rt.Pivot = new Vector2(0.5f, 1f);
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, -y);
            y += rt.SizeDelta.Y;
        }
        content.SizeDelta = new Vector2(content.SizeDelta.X, y);
    }
}
