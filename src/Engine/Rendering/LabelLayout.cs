using System.Numerics;
using Zephyrine.Engine.UI;

namespace Zephyrine.Engine;

/// <summary>How far the label layout may move a label from the point it is pinned to.</summary>
public enum LabelMove
{
    /// <summary>Nudged up, down or sideways, or stacked over what it meets, before it is shrunk or hidden.</summary>
    Free = 0,
    /// <summary>Stays on its point (a speech bubble over its speaker): only kept inside the window, shrunk or hidden.</summary>
    Attached = 1,
}

/// <summary>Where the label layout put a label this frame: what the backend draws.</summary>
public struct LabelPlacement
{
    /// <summary>The drawn box in screen pixels (origin top left).</summary>
    public Rect Box;
    /// <summary>Multiplies the label's own size: the view's scale times any shrinking.</summary>
    public float Scale;
    /// <summary>0..1: fades in when the label is shown, out when it is hidden.</summary>
    public float Alpha;
    /// <summary>The layout shows it this frame (it may still be fading in); false while it fades out or is gone.</summary>
    public bool Shown;
    /// <summary>It was laid out this frame at all (in front of the camera, within its distance, with something to show).</summary>
    public bool Present;
    internal int Choice;
}

/// <summary>
/// Lays out the world's labels over the drawn frame, after the world moved and before anything is
/// drawn: every <see cref="WorldLabel"/> and every <see cref="WorldPin"/> (UI pinned over a world
/// point) is projected, sized with the view, and placed by priority: the highest keeps its point,
/// lower ones are nudged, stacked over what they meet, shrunk, or faded out where nothing frees
/// them. The rectangles of <see cref="KeepLabelsClear"/> elements and the overlay strips of the
/// window (an ad banner) are kept clear, and every label stays inside the window. Runs only on
/// frames that are drawn (or when a test asks with <see cref="LayOutNow"/>); steady frames allocate nothing.
/// </summary>
public sealed class LabelLayout : IFrameSystem
{
    /// <summary>The field of view's height over the world is compared with this reference when sizing labels.</summary>
    public const float ReferenceHeight = 720f;

    /// <summary>Labels never draw smaller than this fraction of their size, however small the view.</summary>
    public const float MinViewScale = 0.55f;

    /// <summary>How far one shrink goes, and the seconds a fade takes.</summary>
    public const float ShrinkStep = 0.8f;
    public const float FadeSeconds = 0.15f;

    /// <summary>Pixels kept between labels, and between labels and the window's edges, at the reference size.</summary>
    public const float Gap = 3f;

    private static readonly Comparison<Entry> ByPriority = static (a, b) =>
        a.Priority != b.Priority ? b.Priority.CompareTo(a.Priority) : a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order);

    private readonly List<KeepLabelsClear> _keepClear = new();

    /// <summary>The interface pieces shown now that labels keep clear of, in the order they were shown.</summary>
    public IReadOnlyList<KeepLabelsClear> KeepClearElements => _keepClear;

    /// <summary>Changes whenever a piece is shown or hidden, so a reader of the rectangles knows to read them again.</summary>
    public int KeepClearVersion { get; private set; }

    internal void AddKeepClear(KeepLabelsClear piece)
    {
        if (_keepClear.Contains(piece)) return;
        _keepClear.Add(piece);
        KeepClearVersion++;
    }

    internal void RemoveKeepClear(KeepLabelsClear piece)
    {
        if (_keepClear.Remove(piece)) KeepClearVersion++;
    }
    internal readonly List<WorldPin> Pins = new();
    private readonly RenderRegistry _registry;
    private Entry[] _entries = new Entry[64];
    private int _count;
    private Rect[] _placed = new Rect[64];
    private int _placedCount;
    private Rect[] _clear = new Rect[16];
    private int _clearCount;

    private struct Entry
    {
        public WorldLabel? Label;
        public WorldPin? Pin;
        /// <summary>The wanted box at full scale: its pivot point on the screen and its size.</summary>
        public Vector2 Point;
        public Vector2 Size;
        public Vector2 Pivot;
        public float Scale;
        public int Priority;
        public LabelMove Move;
        public float Depth;
        public int Order;
    }

    internal LabelLayout(RenderRegistry registry) => _registry = registry;

    /// <summary>Labels (world labels and pins) laid out on the last laid-out frame, and how many of them were shown.</summary>
    public int LaidOut => _count;
    public int ShownCount { get; private set; }

    /// <summary>
    /// On the last laid-out frame: pairs of shown labels whose drawn boxes meet, plus shown labels
    /// over a kept-clear rectangle. Zero when the layout did its job.
    /// </summary>
    public int Overlaps { get; private set; }

    /// <summary>Frames laid out since the runtime started, and the sum of <see cref="Overlaps"/> over them.</summary>
    public long FramesLaidOut { get; private set; }
    public long OverlapsTotal { get; private set; }

    /// <summary>The view's scale on the last laid-out frame (1 at the reference, smaller when a narrow window widens the view).</summary>
    public float ViewScale { get; private set; } = 1f;

    /// <summary>The rectangles kept clear on the last laid-out frame.</summary>
    public ReadOnlySpan<Rect> KeptClear => _clear.AsSpan(0, _clearCount);

    /// <summary>Before drawing: lays out when the frame is drawn.</summary>
    public void Run()
    {
        if (Runtime.Current.Platform.Draws) LayOutNow();
    }

    /// <summary>Lays the labels out now from the world as it is (tests, tools, headless checks).</summary>
    public void LayOutNow()
    {
        float width = Math.Max(1, Screen.Width), height = Math.Max(1, Screen.Height);
        var camera = _registry.MainCamera;
        float dt = Time.UnscaledDeltaTime;
        CollectClear(width, height);
        _count = 0;
        if (camera != null)
        {
            ViewScale = ViewScaleOf(camera, height);
            var viewProjection = camera.ViewMatrix * camera.ProjectionMatrix;
            CollectLabels(camera, viewProjection, width, height);
            CollectPins(camera, viewProjection, width, height);
        }
        if (_count > 1) _entries.AsSpan(0, _count).Sort(ByPriority);
        Place(width, height, dt);
        Count();
        FramesLaidOut++;
        OverlapsTotal += Overlaps;
    }

    /// <summary>
    /// Screen pixels per reference pixel for labels: the window's height against 720, times how much
    /// a narrow window widened the camera's view (the world then draws smaller, and so do its labels).
    /// </summary>
    public static float ViewScaleOf(Camera camera, float screenHeight)
    {
        float wanted = MathF.Tan(camera.FieldOfView * 0.5f * MathX.Deg2Rad);
        float drawn = MathF.Tan(camera.EffectiveFieldOfView * 0.5f * MathX.Deg2Rad);
        float zoom = drawn > 1e-6f && wanted > 0f ? Math.Clamp(wanted / drawn, MinViewScale, 1f) : 1f;
        return screenHeight / ReferenceHeight * zoom;
    }

    private void CollectClear(float width, float height)
    {
        _clearCount = 0;
        for (int i = 0; i < KeepClearElements.Count; i++)
        {
            var keep = KeepClearElements[i];
            if (!keep.IsActiveAndEnabled) continue;
            var rt = keep.Rect;
            // The last layout's rectangle: reading it now must not lay the UI out a second time.
            if (rt == null || rt.LayoutFrame < 0 || !rt.SceneObject.ActiveInHierarchy) continue;
            var r = rt.LastScreenRect;
            if (r.Width <= 0f || r.Height <= 0f) continue;
            AddClear(r);
        }
        var overlay = Screen.OverlayInsets;
        if (overlay.Top > 0f) AddClear(new Rect(0, 0, width, overlay.Top));
        if (overlay.Bottom > 0f) AddClear(new Rect(0, height - overlay.Bottom, width, overlay.Bottom));
        if (overlay.Left > 0f) AddClear(new Rect(0, 0, overlay.Left, height));
        if (overlay.Right > 0f) AddClear(new Rect(width - overlay.Right, 0, overlay.Right, height));
    }

    private void AddClear(Rect r)
    {
        if (_clearCount == _clear.Length) Array.Resize(ref _clear, _clear.Length * 2);
        _clear[_clearCount++] = r;
    }

    private static bool Project(in Matrix4x4 viewProjection, float near, Vector3 world, float width, float height, out Vector2 screen, out float depth)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), viewProjection);
        depth = clip.W;
        screen = default;
        if (clip.W <= near) return false;
        screen = new Vector2((clip.X / clip.W * 0.5f + 0.5f) * width, (0.5f - clip.Y / clip.W * 0.5f) * height);
        return screen.X >= -width && screen.X <= 2 * width && screen.Y >= -height && screen.Y <= 2 * height;
    }

    private void CollectLabels(Camera camera, in Matrix4x4 viewProjection, float width, float height)
    {
        var labels = _registry.WorldLabels;
        var eye = camera.Transform.Position;
        float near = MathF.Max(camera.NearClip, 1e-4f);
        float scale = ViewScale;
        for (int i = 0; i < labels.Count; i++)
        {
            var label = labels[i];
            ref var placement = ref label.Placement;
            placement.Present = false;
            if (string.IsNullOrEmpty(label.Text) || label.Color.A <= 0.001f || label.FontSize <= 0f) { Forget(ref placement); continue; }
            var world = label.Transform.Position;
            if (Vector3.DistanceSquared(world, eye) > label.MaxDistance * label.MaxDistance) { Forget(ref placement); continue; }
            if (!Project(viewProjection, near, world, width, height, out var point, out float depth)) { Forget(ref placement); continue; }
            float size = label.FontSize * scale;
            float textWidth = TextLayout.LineWidth(label.Text, size);
            Add(new Entry
            {
                Label = label,
                Point = point + label.ScreenOffset * scale,
                Size = new Vector2(textWidth, size) + new Vector2(2f * OutlineOf(size)),
                Pivot = new Vector2(0.5f, 0.5f),
                Scale = scale,
                Priority = label.Priority,
                Move = label.Move,
                Depth = depth,
                Order = i,
            });
        }
    }

    /// <summary>The outline the backend draws around text of a size, in pixels on each side.</summary>
    public static float OutlineOf(float size) => size >= 34f ? 2f : 1f;

    private void CollectPins(Camera camera, in Matrix4x4 viewProjection, float width, float height)
    {
        float near = MathF.Max(camera.NearClip, 1e-4f);
        float view = ViewScale / Math.Max(1e-4f, height / ReferenceHeight);
        for (int i = 0; i < Pins.Count; i++)
        {
            var pin = Pins[i];
            ref var placement = ref pin.Placement;
            placement.Present = false;
            var rt = pin.Rect;
            if (!pin.HasPoint || rt == null || !pin.SceneObject.ActiveInHierarchy) { Forget(ref placement); pin.Apply(); continue; }
            if (!Project(viewProjection, near, pin.WorldPoint, width, height, out var point, out float depth)) { Forget(ref placement); pin.Apply(); continue; }
            var canvas = pin.Canvas;
            float canvasScale = canvas != null ? canvas.ScaleFor(width, height) : 1f;
            // The offset is in canvas units, y up; scaled with the view like the pin itself.
            float scale = canvasScale * view;
            var offset = pin.Offset * scale;
            var size = pin.Size ?? rt.SizeDelta;
            Add(new Entry
            {
                Pin = pin,
                Point = point + new Vector2(offset.X, -offset.Y),
                Size = size * scale,
                // UI pivots count from the bottom; the screen's y goes down.
                Pivot = new Vector2(rt.Pivot.X, 1f - rt.Pivot.Y),
                Scale = view,
                Priority = pin.Priority,
                Move = pin.Move,
                Depth = depth,
                Order = 100000 + i,
            });
        }
    }

    private void Add(in Entry entry)
    {
        if (_count == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        _entries[_count++] = entry;
    }

    private static void Forget(ref LabelPlacement placement)
    {
        placement.Present = false;
        placement.Shown = false;
        placement.Alpha = 0f;
        placement.Choice = 0;
    }

    // Candidate moves of a free label, in steps of its own height (x in widths): stay, up, down, sideways, further up.
    private static readonly Vector2[] FreeMoves =
    [
        new(0f, 0f), new(0f, -1f), new(0f, 1f), new(-0.55f, 0f), new(0.55f, 0f),
        new(0f, -2f), new(-0.55f, -1f), new(0.55f, -1f), new(0f, 2f), new(0f, -3f),
    ];

    private static readonly Vector2[] AttachedMoves = [new(0f, 0f), new(0f, -0.35f)];

    private void Place(float width, float height, float dt)
    {
        _placedCount = 0;
        if (_placed.Length < _count) Array.Resize(ref _placed, Math.Max(_count, _placed.Length * 2));
        float gap = Gap * height / ReferenceHeight;
        float step = dt > 0f ? dt / FadeSeconds : 1f;
        for (int e = 0; e < _count; e++)
        {
            ref var entry = ref _entries[e];
            ref var placement = ref entry.Label != null ? ref entry.Label.Placement : ref entry.Pin!.Placement;
            bool wasShown = placement.Shown && placement.Alpha > 0f;
            bool found = TryPlace(ref entry, ref placement, width, height, gap, out var box, out float shrink, out int choice);
            placement.Present = true;
            if (found)
            {
                placement.Box = box;
                placement.Scale = entry.Scale * shrink;
                placement.Choice = choice;
                placement.Shown = true;
                placement.Alpha = wasShown ? MathF.Min(1f, placement.Alpha + step) : MathF.Min(1f, step);
                _placed[_placedCount++] = box;
            }
            else
            {
                // Hidden: it fades where it last stood (or where it wanted to be), drawn under the rest.
                if (placement.Alpha <= 0f) placement.Box = Box(entry.Point, entry.Size, entry.Pivot);
                if (placement.Scale <= 0f) placement.Scale = entry.Scale;
                placement.Shown = false;
                placement.Alpha = MathF.Max(0f, placement.Alpha - step);
            }
            entry.Pin?.Apply();
        }
    }

    private bool TryPlace(ref Entry entry, ref LabelPlacement placement, float width, float height, float gap, out Rect box, out float shrink, out int choice)
    {
        var moves = entry.Move == LabelMove.Attached ? AttachedMoves : FreeMoves;
        // The move that worked last frame first, so labels do not jump between equal places.
        int last = placement.Present || placement.Shown ? placement.Choice : 0;
        shrink = 1f;
        for (int s = 0; s < 3; s++)
        {
            var size = entry.Size * shrink;
            int lastMove = last >> 2, lastShrink = last & 3;
            if (lastShrink == s && lastMove < moves.Length && Fits(entry, size, moves[lastMove], width, height, gap, out box))
            {
                choice = last;
                return true;
            }
            for (int m = 0; m < moves.Length; m++)
            {
                if (Fits(entry, size, moves[m], width, height, gap, out box))
                {
                    choice = (m << 2) | s;
                    return true;
                }
            }
            shrink *= ShrinkStep;
        }
        box = default;
        choice = 0;
        return false;
    }

    private bool Fits(in Entry entry, Vector2 size, Vector2 move, float width, float height, float gap, out Rect box)
    {
        var point = entry.Point + new Vector2(move.X * (entry.Size.X + gap), move.Y * (size.Y + gap));
        box = Box(point, size, entry.Pivot);
        // Inside the window: a label whose point is on the screen slides in from the edge; one whose point is off it stays away.
        float minX = gap, maxX = width - gap - box.Width;
        float minY = gap, maxY = height - gap - box.Height;
        if (maxX < minX || maxY < minY) return false;
        float x = Math.Clamp(box.X, minX, maxX), y = Math.Clamp(box.Y, minY, maxY);
        float reach = entry.Move == LabelMove.Attached ? 0.5f : 1f;
        if (MathF.Abs(x - box.X) > box.Width * reach || MathF.Abs(y - box.Y) > box.Height * reach) return false;
        box = new Rect(x, y, box.Width, box.Height);
        for (int i = 0; i < _clearCount; i++)
            if (Meets(box, _clear[i], 0f)) return false;
        for (int i = 0; i < _placedCount; i++)
            if (Meets(box, _placed[i], gap)) return false;
        return true;
    }

    private static Rect Box(Vector2 point, Vector2 size, Vector2 pivot) =>
        new(point.X - size.X * pivot.X, point.Y - size.Y * pivot.Y, size.X, size.Y);

    /// <summary>True when two boxes come closer than <paramref name="gap"/> (touching edges do not meet at a gap of 0).</summary>
    public static bool Meets(in Rect a, in Rect b, float gap) =>
        a.X < b.XMax + gap && b.X < a.XMax + gap && a.Y < b.YMax + gap && b.Y < a.YMax + gap;

    private void Count()
    {
        int overlaps = 0, shown = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var a = ref PlacementOf(i);
            if (!a.Shown) continue;
            shown++;
            for (int k = 0; k < _clearCount; k++)
                if (Meets(a.Box, _clear[k], 0f)) overlaps++;
            for (int j = i + 1; j < _count; j++)
            {
                ref var b = ref PlacementOf(j);
                if (b.Shown && Meets(a.Box, b.Box, 0f)) overlaps++;
            }
        }
        Overlaps = overlaps;
        ShownCount = shown;
    }

    private ref LabelPlacement PlacementOf(int i)
    {
        ref var entry = ref _entries[i];
        if (entry.Label != null) return ref entry.Label.Placement;
        return ref entry.Pin!.Placement;
    }

    /// <summary>The labels of the last laid-out frame, highest priority first (the world label or the pin, and where it went).</summary>
    public int EntryCount => _count;
    public WorldLabel? LabelAt(int i) => _entries[i].Label;
    public WorldPin? PinAt(int i) => _entries[i].Pin;
    public LabelPlacement PlacementAt(int i) => PlacementOf(i);
}
