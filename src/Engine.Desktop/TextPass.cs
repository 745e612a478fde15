/*
 * Collects the visible world labels and screen texts each frame into two reusable item arrays,
 * then sorts and draws them through the shared text renderer. Collecting prepares every string
 * first, which queues characters the atlas lacks; the flush then runs once, and only after it is
 * anything measured or drawn. Labels are drawn before screen texts, so screen texts end up on top.
 * The arrays keep their capacity between frames, and the counts say how many leading entries are
 * current.
 */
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

    private static readonly Comparison<Item> FarToNear = static (a, b) =>
        a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Index.CompareTo(b.Index);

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
        /// <summary>
        /// Set only for screen texts; labels are sorted by Depth instead.
        /// </summary>
        public int Order;
        public int Index;
        public float Depth;
    }

    public TextPass(TextRenderer text) => _text = text;

    /// <summary>
    /// Counts what the last Draw accepted, which can include labels just outside the screen edge.
    /// </summary>
    public int LabelsDrawn => _labelCount;
    public int ScreenTextsDrawn => _screenCount;

    public void Draw(RenderRegistry registry, Camera? camera, int width, int height)
    {
        // Only the height sets the scale: at 1080 pixels high it is 1.5, so a font size of 20
        // becomes 30 pixels.
        float scale = height / ReferenceHeight;
        CollectLabels(registry.WorldLabels, camera, width, height, scale);
        CollectScreenTexts(registry.ScreenTexts, scale);
        // New characters met above are added now, before anything is measured or drawn.
        _text.FlushPendingGlyphs();
        // Nearer labels are drawn over farther ones.
        if (_labelCount > 1) _labels.AsSpan(0, _labelCount).Sort(FarToNear);
        DrawItems(_labels, _labelCount);
        if (_screenCount > 1) _screen.AsSpan(0, _screenCount).Sort(ByOrder);
        DrawItems(_screen, _screenCount);
    }

    private void CollectLabels(List<WorldLabel> labels, Camera? camera, int width, int height, float scale)
    {
        // Reset before the early return, so a frame without a camera draws no labels left from the
        // previous one.
        _labelCount = 0;
        if (camera == null || labels.Count == 0) return;
        var camTransform = camera.Transform;
        var eye = camTransform.Position;
        RlMath.CameraMatrices(camera, out var view, out var projection);
        var viewProjection = view * projection;
        // The floor keeps the limit positive even for a zero near clip, so the divisions by W
        // below never meet zero.
        float near = MathF.Max(camera.NearClip, 1e-4f);
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            if (string.IsNullOrEmpty(label.Text) || label.Color.A <= 0.001f || label.FontSize <= 0f) continue;
            var world = label.Transform.Position;
            if (Vector3.DistanceSquared(world, eye) > label.MaxDistance * label.MaxDistance) continue;
            var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
            // A point behind the camera has a negative W and would be mirrored onto the screen by
            // the division.
            if (clip.W <= near) continue;
            // Maps -1..1 to pixels, with y flipped because screen y grows downwards: 0.5 on both
            // axes at 1280x720 gives (960, 180).
            float x = (clip.X / clip.W * 0.5f + 0.5f) * width;
            float y = (0.5f - clip.Y / clip.W * 0.5f) * height;
            var point = new Vector2(x, y) + label.ScreenOffset * scale;
            // Far off screen: nothing of it could show.
            if (point.X < -width || point.X > 2 * width || point.Y < -height || point.Y > 2 * height) continue;
            if (_labelCount == _labels.Length) Array.Resize(ref _labels, _labels.Length * 2);
            _labels[_labelCount++] = new Item
            {
                Utf8 = _text.Prepare(label.Text),
                Point = point,
                Pivot = new Vector2(0.5f, 0.5f),
                Size = label.FontSize * scale,
                Color = RlMath.ToRaylib(label.Color),
                Outline = RlMath.ToRaylib(label.OutlineColor),
                Index = i,
                Depth = clip.W,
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
