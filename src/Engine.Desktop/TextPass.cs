using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// World labels (projected through the camera, centred on their object) and screen texts
/// (anchored in the safe area), sized from the 720-pixel-high reference resolution.
/// </summary>
internal sealed class TextPass
{
    public const float ReferenceHeight = 720f;

    /// <summary>
    /// Lower orders are drawn first and so lie underneath. The span sort is not stable, so the list
    /// index breaks ties and keeps equal texts from swapping between frames.
    /// </summary>
    private static readonly Comparison<Item> ByOrder = static (a, b) =>
        a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index);

    private readonly TextRenderer _text;
    private Item[] _labels = new Item[32];
    private Item[] _screen = new Item[32];
    private int _labelCount;
    private int _screenCount;

    private struct Item
    {
        public byte[] Utf8;
        /// <summary>The point the text is placed on, in pixels.</summary>
        public Vector2 Point;
        /// <summary>Which point of the text box sits on <see cref="Point"/> (0..1).</summary>
        public Vector2 Pivot;
        public float Size;
        public RlColor Color;
        public RlColor Outline;
        public int Order;
        public int Index;
    }

    public TextPass(TextRenderer text) => _text = text;

    /// <summary>
    /// Counts what the last Draw accepted, which can include labels just outside the screen edge.
    /// </summary>
    public int LabelsDrawn => _labelCount;
    public int ScreenTextsDrawn => _screenCount;

    public void Draw(RenderRegistry registry, Camera? camera, int width, int height)
    {
        float scale = height / ReferenceHeight;
        CollectLabels(registry.WorldLabels, camera);
        CollectScreenTexts(registry.ScreenTexts, scale);
        // New characters met above are added now, before anything is measured or drawn.
        _text.FlushPendingGlyphs();
        if (_labelCount > 1) _labels.AsSpan(0, _labelCount).Sort(ByOrder);
        DrawItems(_labels, _labelCount);
        if (_screenCount > 1) _screen.AsSpan(0, _screenCount).Sort(ByOrder);
        DrawItems(_screen, _screenCount);
    }

    /// <summary>The labels where the label layout placed them this frame (faded, shrunk, or moved clear of each other).</summary>
    private void CollectLabels(List<WorldLabel> labels, Camera? camera)
    {
        _labelCount = 0;
        if (camera == null || labels.Count == 0) return;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            ref readonly var placed = ref label.Placement;
            if (!placed.Present || placed.Alpha <= 0.001f || string.IsNullOrEmpty(label.Text)) continue;
            var box = placed.Box;
            var color = label.Color;
            var outline = label.OutlineColor;
            color = color with { A = color.A * placed.Alpha };
            outline = outline with { A = outline.A * placed.Alpha };
            if (_labelCount == _labels.Length) Array.Resize(ref _labels, _labels.Length * 2);
            _labels[_labelCount++] = new Item
            {
                Utf8 = _text.Prepare(label.Text),
                Point = new Vector2(box.X + box.Width * 0.5f, box.Y + box.Height * 0.5f),
                Pivot = new Vector2(0.5f, 0.5f),
                Size = label.FontSize * placed.Scale,
                Color = RlMath.ToRaylib(color),
                Outline = RlMath.ToRaylib(outline),
                // Fading labels first, then by priority: what the layout keeps is drawn on top.
                Order = (placed.Shown ? 1 << 20 : 0) + label.Priority,
                Index = i,
            };
        }
    }

    private void CollectScreenTexts(List<ScreenText> texts, float scale)
    {
        _screenCount = 0;
        if (texts.Count == 0) return;
        var safe = Screen.SafeArea;
        for (int i = 0; i < texts.Count; i++)
        {
            var text = texts[i];
            if (string.IsNullOrEmpty(text.Text) || text.Color.A <= 0.001f || text.FontSize <= 0f) continue;
            var anchor = new Vector2(safe.X + text.Anchor.X * safe.Width, safe.Y + text.Anchor.Y * safe.Height);
            if (_screenCount == _screen.Length) Array.Resize(ref _screen, _screen.Length * 2);
            _screen[_screenCount++] = new Item
            {
                Utf8 = _text.Prepare(text.Text),
                Point = anchor + text.Offset * scale,
                Pivot = text.Pivot,
                Size = text.FontSize * scale,
                Color = RlMath.ToRaylib(text.Color),
                Outline = RlMath.ToRaylib(text.OutlineColor),
                Order = text.SortingOrder,
                Index = i,
            };
        }
    }

    private void DrawItems(Item[] items, int count)
    {
        for (int i = 0; i < count; i++)
        {
            ref var item = ref items[i];
            var size = _text.Measure(item.Utf8, item.Size);
            // A pivot of (0.5, 0.5) with a 100x30 text on point (400, 300) starts it at (350,
            // 285).
            var topLeft = item.Point - item.Pivot * size;
            // Whole pixels keep the glyphs sharp.
            topLeft = new Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
            _text.DrawOutlined(item.Utf8, topLeft, item.Size, item.Color, item.Outline);
            // Cleared through the ref, so the reused array does not keep the bytes alive; the next
            // collection overwrites the slot before it is drawn again.
            item.Utf8 = null!;
        }
    }
}
