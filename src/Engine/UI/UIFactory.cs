/*
 * Builds UI objects in code: each method creates a SceneObject, adds components and sets their
 * fields. Image and Text both get their rectangle from Element, and Button extends an Image with a
 * Button component and an optional Text child. Nothing is drawn here; the layout pass reads these
 * fields later to fill the draw list.
 */
using System.Numerics;

namespace Zephyrine.Engine.UI;

/// <summary>Builders for UI elements in code: a canvas, panels, images, texts and buttons.</summary>
public static class UIFactory
{
    public static SceneObject Canvas(string name, int sortingOrder = 0, float matchWidthOrHeight = 1f)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        canvas.SortingOrder = sortingOrder;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        // Needs no Place call: the layout pass writes the root rectangle itself, as the screen
        // size divided by the canvas scale.
        obj.AddComponent<RectTransform>();
        return obj;
    }

    /// <summary>An empty element under a parent, placed at an anchor.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = new SceneObject(name);
        obj.Transform.SetParent(parent, false);
        var rt = obj.AddComponent<RectTransform>();
        rt.Place(anchor, pivot, position, size);
        return rt;
    }

    public static Image Image(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite? sprite = null, float roundness = 0f)
    {
        // The centre pivot makes position refer to the element's middle, not to a corner.
        var rt = Element(name, parent, anchor, new Vector2(0.5f, 0.5f), position, size);
        var image = rt.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.Roundness = roundness;
        // Only graphics with RaycastTarget set enter the layout's hit list, so plain images let
        // the pointer reach what lies behind them.
        image.RaycastTarget = false;
        return image;
    }

    public static Text Text(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string value, float fontSize, Color color, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = Element(name, parent, anchor, new Vector2(0.5f, 0.5f), position, size);
        var text = rt.SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.OutlineColor = new Color(0, 0, 0, 0.55f);
        return text;
    }

    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, string label, float fontSize = 28f)
    {
        var image = Image(name, parent, anchor, position, size, color, roundness: 0.3f);
        // Undoes the default set by Image; otherwise RaycastTop would never return this graphic.
        image.RaycastTarget = true;
        var button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        // A null or empty label gives a button without a text child. The label is parented to the
        // image, so layout emits it after, and therefore on top of, the image.
        if (!string.IsNullOrEmpty(label))
        {
            var text = Text("Label", image.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, size, label, fontSize, Color.White);
            text.RectTransform.Stretch();
        }
        return button;
    }
}
