using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game.Autopilot;

/// <summary>
/// Where the bot stands to use a station: a walkable spot well inside the station's trigger
/// volume, as near as possible to the station's own marker. Found once per station and marker
/// position, from the trigger colliders and the navigation grid.
/// </summary>
public sealed class StandPoints
{
    /// <summary>How far inside the trigger the spot must lie, so the character's own volume overlaps it surely.</summary>
    public const float Depth = 0.3f;

    private const float Step = 0.2f;

    private readonly Dictionary<SceneObject, (Vector3 Marker, Vector3 Spot)> _cache = new();
    private readonly List<Collider> _colliders = new();

    /// <summary>
    /// A spot inside a trigger of <paramref name="owner"/> (with <paramref name="children"/>,
    /// of its children too) whose object carries <paramref name="tag"/> (any tag when null),
    /// nearest to <paramref name="marker"/>; the walkable point nearest to the marker when no
    /// trigger has room.
    /// </summary>
    public Vector3 For(SceneObject owner, Vector3 marker, string? tag, bool children = true)
    {
        if (_cache.TryGetValue(owner, out var known) && Vector3.DistanceSquared(known.Marker, marker) < 1e-4f) return known.Spot;
        var spot = Find(owner, marker, tag, children);
        _cache[owner] = (marker, spot);
        return spot;
    }

    public void Clear() => _cache.Clear();

    private Vector3 Find(SceneObject obj, Vector3 marker, string? tag, bool children)
    {
        var nav = Runtime.Current.Navigation;
        float floor = nav.FloorHeight;
        _colliders.Clear();
        if (children) obj.GetComponentsInChildren(_colliders, includeInactive: false);
        else obj.GetComponents(_colliders);

        bool found = false;
        var best = Vector3.Zero;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!c.IsTrigger || !c.IsActiveAndEnabled || (tag != null && c.SceneObject.Tag != tag)) continue;
            var (min, max) = c.Bounds;
            float y = (min.Y + max.Y) * 0.5f;
            for (float x = min.X + Depth; x <= max.X - Depth + 1e-4f; x += Step)
                for (float z = min.Z + Depth; z <= max.Z - Depth + 1e-4f; z += Step)
                {
                    var p = new Vector3(x, y, z);
                    if (!DeepInside(c, p)) continue;
                    var ground = new Vector3(x, floor, z);
                    if (!nav.IsWalkable(ground)) continue;
                    float d = Flat(ground, marker);
                    if (d >= bestDistance) continue;
                    bestDistance = d;
                    best = ground;
                    found = true;
                }
        }
        if (found) return best;
        return nav.SamplePosition(marker, 5f, out var near) ? near : new Vector3(marker.X, floor, marker.Z);
    }

    private static bool DeepInside(Collider c, Vector3 p) =>
        Inside(c, p) && Inside(c, p + new Vector3(Depth, 0, 0)) && Inside(c, p - new Vector3(Depth, 0, 0))
        && Inside(c, p + new Vector3(0, 0, Depth)) && Inside(c, p - new Vector3(0, 0, Depth));

    private static bool Inside(Collider c, Vector3 p) => Vector3.DistanceSquared(c.ClosestPoint(p), p) < 1e-6f;

    internal static float Flat(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
