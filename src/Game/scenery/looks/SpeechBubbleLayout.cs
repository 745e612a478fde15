using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;
using Zephyrine.Game.Restaurant;

namespace Zephyrine.Game.Scenery.Looks;

/// <summary>
/// Once a frame, after the customers placed their bubbles: shrinks bubbles whose line has been
/// read, sizes every shown bubble to its text, keeps it inside the screen (below the top bar) and
/// lifts bubbles that would cover one nearer the bottom of the screen, the player's character or
/// the station the player stands at, so several customers at one counter stay readable.
/// </summary>
[DrawingOnly]
public sealed class SpeechBubbleLayout : Component
{
    /// <summary>Space kept free at the screen's edges, and at the top for the wallet and stage badge (canvas units).</summary>
    public float EdgeMargin = 8f;
    public float TopMargin = 96f;
    public float Gap = 4f;
    /// <summary>How far a bubble slides sideways per try when there is no room above (canvas units), and how many tries.</summary>
    public float SideStep = 16f;
    public int MaxSideSteps = 80;

    /// <summary>The character's height and half width kept free, in metres and canvas units.</summary>
    public float CharacterHeight = 2.3f;
    public float CharacterHalfWidth = 45f;

    /// <summary>A station counts as the one the player stands at within this many metres of its serve spot.</summary>
    public float StationReach = 2.2f;
    public float StationHeight = 2.4f;
    public float StationHalfWidth = 80f;

    private readonly List<SpeechBubble> _order = new();

    // Boxes no bubble may cover this frame (bottom centre and size, canvas units like the bubbles).
    private readonly Vector2[] _keepOutAt = new Vector2[2];
    private readonly Vector2[] _keepOutSize = new Vector2[2];
    private int _keepOuts;

    /// <summary>The kept-free boxes of the last frame: the character's first, then the station's.</summary>
    public int KeepOutCount => _keepOuts;
    public (Vector2 BottomCentre, Vector2 Size) KeepOut(int i) => (_keepOutAt[i], _keepOutSize[i]);

    protected override void LateUpdate()
    {
        var shown = SpeechBubble.Shown;
        if (shown.Count == 0) return;
        _order.Clear();
        for (int i = 0; i < shown.Count; i++)
        {
            var bubble = shown[i];
            if (bubble._rect == null || !bubble.IsActiveAndEnabled || bubble.Tick()) continue;
            bubble.Fit();
            _order.Add(bubble);
        }
        if (_order.Count == 0) return;
        FindKeepOuts(_order[0]._rect!);
        // Lowest first: the bubble nearest the camera keeps its place, those behind it move up.
        for (int i = 1; i < _order.Count; i++)
        {
            var b = _order[i];
            int j = i - 1;
            while (j >= 0 && _order[j]._rect!.AnchoredPosition.Y > b._rect!.AnchoredPosition.Y) { _order[j + 1] = _order[j]; j--; }
            _order[j + 1] = b;
        }
        for (int i = 0; i < _order.Count; i++) Place(i);
    }

    /// <summary>The player's character, and the station the player stands at, as boxes in the bubbles' canvas units.</summary>
    private void FindKeepOuts(RectTransform reference)
    {
        _keepOuts = 0;
        var manager = GameManager.Current;
        var camera = Camera.Main;
        var me = manager?.Character;
        if (manager == null || camera == null || me == null) return;
        var at = me.Transform.Position;
        AddKeepOut(camera, reference, at, CharacterHeight, CharacterHalfWidth);

        Module? station = null;
        float best = StationReach * StationReach;
        var modules = manager.AllModule;
        for (int i = 0; i < modules.Count; i++)
        {
            var module = modules[i];
            if (module is Waiter || !module.SceneObject.ActiveInHierarchy) continue;
            var spot = (module.TakeProductPoint ?? module.Transform).Position;
            float d = (spot.X - at.X) * (spot.X - at.X) + (spot.Z - at.Z) * (spot.Z - at.Z);
            if (d < best) { best = d; station = module; }
        }
        if (station != null) AddKeepOut(camera, reference, station.Transform.Position, StationHeight, StationHalfWidth);
    }

    private void AddKeepOut(Camera camera, RectTransform reference, Vector3 foot, float height, float halfWidth)
    {
        var low = camera.WorldToScreenPoint(foot);
        var high = camera.WorldToScreenPoint(foot + new Vector3(0f, height, 0f));
        if (low.Z <= 0f || high.Z <= 0f) return;
        var a = RectTransformUtility.ScreenToAnchoredPosition(reference, new Vector2(low.X, low.Y));
        var b = RectTransformUtility.ScreenToAnchoredPosition(reference, new Vector2(high.X, high.Y));
        float bottom = MathF.Min(a.Y, b.Y), top = MathF.Max(a.Y, b.Y);
        _keepOutAt[_keepOuts] = new Vector2((a.X + b.X) * 0.5f, bottom);
        _keepOutSize[_keepOuts] = new Vector2(halfWidth * 2f + MathF.Abs(a.X - b.X), top - bottom);
        _keepOuts++;
    }

    /// <summary>
    /// Whether a panel at <paramref name="p"/> would cover a bubble placed before <paramref name="index"/>
    /// or a kept-free box; <paramref name="top"/> is then the top of what it covers.
    /// </summary>
    private bool Covers(int index, Vector2 p, Vector2 size, out float top)
    {
        for (int j = 0; j < index; j++)
        {
            var other = _order[j]._rect!;
            if (Overlap(p, size, other.AnchoredPosition, other.SizeDelta)) { top = other.AnchoredPosition.Y + other.SizeDelta.Y; return true; }
        }
        for (int k = 0; k < _keepOuts; k++)
            if (Overlap(p, size, _keepOutAt[k], _keepOutSize[k])) { top = _keepOutAt[k].Y + _keepOutSize[k].Y; return true; }
        top = 0f;
        return false;
    }

    private bool Overlap(Vector2 p, Vector2 size, Vector2 o, Vector2 os) =>
        MathF.Abs(p.X - o.X) < (size.X + os.X) * 0.5f + Gap - 0.01f && p.Y < o.Y + os.Y + Gap - 0.01f && o.Y < p.Y + size.Y + Gap - 0.01f;

    private void Place(int index)
    {
        var rect = _order[index]._rect!;
        var canvas = _order[index]._canvas;
        float scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        float halfW = Screen.Width / scale * 0.5f, halfH = Screen.Height / scale * 0.5f;
        var size = rect.SizeDelta;
        var p = rect.AnchoredPosition;
        var tip = p;

        // Clear of the bubbles placed before (all lower on the screen) and of the kept-free boxes: move up past what it covers.
        for (int pass = 0; pass <= _order.Count + _keepOuts; pass++)
        {
            if (!Covers(index, p, size, out float top)) break;
            p.Y = top + Gap;
        }

        float minX = -halfW + EdgeMargin + size.X * 0.5f, maxX = MathF.Max(minX, halfW - EdgeMargin - size.X * 0.5f);
        p.X = Math.Clamp(p.X, minX, maxX);
        p.Y = Math.Clamp(p.Y, -halfH + EdgeMargin, MathF.Max(-halfH + EdgeMargin, halfH - TopMargin - size.Y));

        // Pushed back down under the top bar it may cover one again: then it slides sideways to the
        // nearest free place, trying both sides in turn.
        if (Covers(index, p, size, out _))
        {
            float startX = p.X;
            for (int k = 1; k <= MaxSideSteps; k++)
            {
                float right = Math.Clamp(startX + k * SideStep, minX, maxX), left = Math.Clamp(startX - k * SideStep, minX, maxX);
                if (!Covers(index, new Vector2(right, p.Y), size, out _)) { p.X = right; break; }
                if (!Covers(index, new Vector2(left, p.Y), size, out _)) { p.X = left; break; }
            }
        }
        rect.AnchoredPosition = p;

        // The tail keeps pointing down at the speaker while the panel slides along the edge.
        var tail = _order[index]._tail;
        if (tail != null)
        {
            float x = Math.Clamp(tip.X - p.X, -size.X * 0.5f + 14f, size.X * 0.5f - 14f);
            tail.AnchoredPosition = new Vector2(x, 1f);
            bool pointing = p.Y - tip.Y < 1f;
            if (tail.SceneObject.ActiveSelf != pointing) tail.SceneObject.SetActive(pointing);
        }
    }
}
