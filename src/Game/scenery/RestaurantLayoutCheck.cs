/*
 * Checks a parsed restaurant layout in two passes and reports each problem through a callback
 * taking a field path and a message. CheckGeometry tests sizes and positions; CheckReachable then
 * rasterises the floor into cells, closes those under stations and flood-fills from the spawn
 * point to see which service points can be walked to. The layout's Validate runs the first pass
 * only when its own checks found no error, and the second only when the first found none. That
 * order matters, because the second pass reads the door without a null test and sizes its arrays
 * from the room's bounds.
 */
using System.Globalization;
using System.Numerics;
using Zephyrine.Game.Scenery.Templates;

namespace Zephyrine.Game.Scenery;

/// <summary>
/// The checks of a layout that need its geometry: every number a sane size, every thing inside the room (the spawn
/// point may stand on the pavement outside the door, scenery anywhere near), and every station's service point reachable from
/// the spawn point on a walking grid like the one the customers use (cells of 0.25 m, people 0.3 m wide), with the
/// stations as boxes and the walls closed but for the door.
/// </summary>
internal static class RestaurantLayoutCheck
{
    /// <summary>No coordinate of the restaurant is this far from the middle; beyond it the grids would be huge.</summary>
    public const float MaxCoordinate = 200f;

    private const float CellSize = 0.25f;
    /// <summary>
    /// Stations are grown and walls thickened by this radius, so the fill can treat a person as a
    /// single point.
    /// </summary>
    private const float AgentRadius = 0.3f;

    /// <summary>Half the floor size of a station box (all templates are at most 1.72 × 1.15 m).</summary>
    private static readonly Vector2 StationHalfSize = new(0.86f, 0.58f);

    /// <summary>
    /// Null points are skipped here, as Validate reports the required ones. An error does not stop
    /// the pass, except a missing door, which the lines after it need.
    /// </summary>
    public static void CheckGeometry(RestaurantLayout layout, Action<string, string> error)
    {
        var room = layout.Room;
        foreach (var (field, v) in new[] { ("MinX", room.MinX), ("MaxX", room.MaxX), ("MinZ", room.MinZ), ("MaxZ", room.MaxZ), ("OutsideWidth", room.OutsideWidth), ("TileSize", room.TileSize), ("WallHeight", room.WallHeight) })
            if (!float.IsFinite(v) || MathF.Abs(v) > MaxCoordinate) error("Room." + field, string.Create(CultureInfo.InvariantCulture, $"is {v}; it must be a number within ±{MaxCoordinate}"));
        if (room.OutsideWidth < 0) error("Room.OutsideWidth", "must not be negative");
        if (room.Door == null) { error("Room.Door", "is missing"); return; }
        // Case is ignored, and any name other than Right takes the left wall.
        bool doorLeft = !string.Equals(room.Door.Wall, "Right", StringComparison.OrdinalIgnoreCase);
        if (!doorLeft && !string.Equals(room.Door.Wall, "Right", StringComparison.OrdinalIgnoreCase) && !string.Equals(room.Door.Wall, "Left", StringComparison.OrdinalIgnoreCase))
            error("Room.Door.Wall", $"'{room.Door.Wall}' must be Left or Right");
        // The least opening is 2 × 0.3 + 0.25 = 0.85 m: a radius is lost at each side and one
        // cell's width must remain. The comparison is negated so that a NaN in From or To also
        // counts as too narrow.
        if (!(room.Door.To - room.Door.From >= 2 * AgentRadius + CellSize) || room.Door.From < room.MinZ || room.Door.To > room.MaxZ)
            error("Room.Door", string.Create(CultureInfo.InvariantCulture, $"From {room.Door.From} to {room.Door.To} must be an opening of at least {2 * AgentRadius + CellSize} m within the wall (MinZ to MaxZ)"));

        var camera = layout.Camera;
        if (camera != null)
            foreach (var (field, p) in new[] { ("Position", camera.Position), ("LookAt", camera.LookAt), ("FollowOffset", camera.FollowOffset), ("FollowMin", camera.FollowMin), ("FollowMax", camera.FollowMax) })
                if (!Sane(p)) error("Camera." + field, string.Create(CultureInfo.InvariantCulture, $"{Show(p)} must hold numbers within ±{MaxCoordinate}"));

        // The pavement widens the allowed X range on the door's side only. The default room with a
        // left door gives -14 - 4 = -18 up to 14, which admits the default spawn point at X -16.4.
        float outMinX = doorLeft ? room.MinX - room.OutsideWidth : room.MinX, outMaxX = doorLeft ? room.MaxX : room.MaxX + room.OutsideWidth;
        void Inside(string field, Vector3? at, bool outsideToo)
        {
            if (at is not { } p) return;
            float minX = outsideToo ? outMinX : room.MinX, maxX = outsideToo ? outMaxX : room.MaxX;
            // Sane comes first because NaN is neither below nor above a limit, so the range
            // comparisons alone would let it pass. Height may run from 1 m below the floor to 1 m
            // above the wall height.
            if (!Sane(p) || p.X < minX || p.X > maxX || p.Z < room.MinZ || p.Z > room.MaxZ || p.Y < -1f || p.Y > room.WallHeight + 1f)
                error(field, string.Create(CultureInfo.InvariantCulture, $"{Show(p)} is outside the room (X {minX} to {maxX}, Z {room.MinZ} to {room.MaxZ})"));
        }
        Inside("SpawnPoint", layout.SpawnPoint, outsideToo: true);
        Inside("Character", layout.Character, outsideToo: false);
        Inside("LevelPadPoint", layout.LevelPadPoint, outsideToo: false);
        Inside("TrashCan.Position", layout.TrashCan?.Position, outsideToo: false);
        Inside("CashRegister.Position", layout.CashRegister?.Position, outsideToo: false);
        Inside("SafeBox.Position", layout.SafeBox?.Position, outsideToo: false);
        for (int i = 0; i < (layout.LinePoints?.Count ?? 0); i++) Inside($"LinePoints[{i}]", layout.LinePoints![i], outsideToo: false);
        for (int i = 0; i < (layout.Pads?.Count ?? 0); i++) Inside($"Pads[{i}]", layout.Pads![i], outsideToo: false);
        // Scenery stands anywhere around the building, but at a sane distance.
        for (int i = 0; i < (layout.Props?.Count ?? 0); i++)
            if (layout.Props![i]?.Position is { } prop && !Sane(prop)) error($"Props[{i}].Position", string.Create(CultureInfo.InvariantCulture, $"{Show(prop)} must hold numbers within ±{MaxCoordinate}"));
        foreach (var (name, list) in Stations(layout))
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (s == null) continue;
                Inside($"{name}[{i}].Position", s.Position, outsideToo: false);
                // Block turns the station box by this angle; with a NaN its comparisons would all
                // be false and the station would close no cells.
                if (!float.IsFinite(s.Yaw) || MathF.Abs(s.Yaw) > 3600f) error($"{name}[{i}].Yaw", string.Create(CultureInfo.InvariantCulture, $"is {s.Yaw}; it must be a number of degrees within ±3600"));
                // These points are in the station's own space, so they are limited by distance
                // from the station instead of by the room's bounds.
                foreach (var (field, p) in new[] { ("ServePoint", s.ServePoint), ("UnlockPoint", s.UnlockPoint), ("WaitPoint", s.WaitPoint) })
                    if (p is { } local && (!Sane(local) || local.Length() > 10f)) error($"{name}[{i}].{field}", $"{Show(local)} must be within 10 m of its station");
            }
    }

    /// <summary>Every station's service point (and a counter's waiting point) must be walkable and reachable from the spawn point.</summary>
    public static void CheckReachable(RestaurantLayout layout, Action<string, string> error)
    {
        var room = layout.Room;
        if (layout.SpawnPoint is not { } spawn) return;
        bool doorLeft = !string.Equals(room.Door.Wall, "Right", StringComparison.OrdinalIgnoreCase);
        // The grid covers the whole pavement on the door's side and a 0.6 m margin on the other,
        // which stays closed. The default room spans -18 to 14.6, so 32.6 / 0.25 rounds up to 131
        // cells.
        float minX = doorLeft ? room.MinX - room.OutsideWidth : room.MinX - 0.6f, maxX = doorLeft ? room.MaxX + 0.6f : room.MaxX + room.OutsideWidth;
        float minZ = room.MinZ - 0.8f, maxZ = room.MaxZ + 0.6f;
        int w = (int)MathF.Ceiling((maxX - minX) / CellSize), d = (int)MathF.Ceiling((maxZ - minZ) / CellSize);
        // The product is taken as long so it cannot overflow before the comparison. Bounds that
        // passed the geometry check fit: at most 600.6 m by 401.4 m, or 2403 × 1606 cells, about
        // 3.86 million.
        if (w <= 0 || d <= 0 || (long)w * d > 4_000_000) return; // the bounds are reported by the geometry check
        var open = new bool[w * d];
        // In these 2D vectors Y holds the world's Z.
        Vector2 Center(int x, int z) => new(minX + (x + 0.5f) * CellSize, minZ + (z + 0.5f) * CellSize);
        float doorX = doorLeft ? room.MinX : room.MaxX;
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                var c = Center(x, z);
                // A cell is open when its centre is more than one radius inside all four walls.
                bool inRoom = c.X > room.MinX + AgentRadius && c.X < room.MaxX - AgentRadius && c.Y > room.MinZ + AgentRadius && c.Y < room.MaxZ - AgentRadius;
                bool outside = doorLeft ? c.X < room.MinX - AgentRadius : c.X > room.MaxX + AgentRadius;
                // The door band joins two areas that the wall strip separates. With the wall at X
                // -14, the room opens beyond -13.7 and the pavement before -14.3; the band covers
                // -14.55 to -13.45 and so overlaps both. Along Z the default door is open between
                // -9.0 and -6.8.
                bool door = MathF.Abs(c.X - doorX) <= AgentRadius + CellSize && c.Y > room.Door.From + AgentRadius && c.Y < room.Door.To - AgentRadius;
                open[z * w + x] = inRoom || outside || door;
            }
        foreach (var (name, list) in Stations(layout))
            foreach (var s in list)
                if (name != nameof(RestaurantLayout.Staff) && s?.Position is { } p) Block(open, w, d, minX, minZ, new Vector2(p.X, p.Z), s.Yaw); // staff are people, not furniture

        int Cell(Vector2 p)
        {
            // Floor, unlike a plain cast, keeps a point just below the grid's edge negative, so it
            // gives -1 instead of landing in cell 0.
            int x = (int)MathF.Floor((p.X - minX) / CellSize), z = (int)MathF.Floor((p.Y - minZ) / CellSize);
            return x < 0 || z < 0 || x >= w || z >= d ? -1 : z * w + x;
        }
        int start = Cell(new Vector2(spawn.X, spawn.Z));
        // With no open start the fill would reach nothing, so one error is reported here instead
        // of one for each station.
        if (start < 0 || !open[start])
        {
            error("SpawnPoint", $"{Show(spawn)} is not on open floor");
            return;
        }
        var reached = new bool[w * d];
        var queue = new Queue<int>();
        reached[start] = true;
        queue.Enqueue(start);
        // Breadth-first fill over the four side neighbours. Diagonal steps are left out, so a path
        // cannot slip between two closed cells that touch only at a corner.
        while (queue.Count > 0)
        {
            int c = queue.Dequeue(), cx = c % w, cz = c / w;
            for (int n = 0; n < 4; n++)
            {
                int nx = cx + (n == 0 ? 1 : n == 1 ? -1 : 0), nz = cz + (n == 2 ? 1 : n == 3 ? -1 : 0);
                if (nx < 0 || nz < 0 || nx >= w || nz >= d) continue;
                int next = nz * w + nx;
                if (reached[next] || !open[next]) continue;
                // Marked when queued, not when taken out, so a cell enters the queue at most once.
                reached[next] = true;
                queue.Enqueue(next);
            }
        }

        // Each axis is sampled at -0.3, -0.05 and 0.2 m, nine probes in all, and the first reached
        // cell settles it. A serve point just inside a station's grown box can therefore still
        // pass.
        bool Reached(Vector2 p)
        {
            // A point counts when a cell within one agent radius of it is reached, as an agent stops that close.
            for (float dz = -AgentRadius; dz <= AgentRadius + 1e-3f; dz += CellSize)
                for (float dx = -AgentRadius; dx <= AgentRadius + 1e-3f; dx += CellSize)
                {
                    int c = Cell(p + new Vector2(dx, dz));
                    if (c >= 0 && reached[c]) return true;
                }
            return false;
        }
        foreach (var (name, list) in Stations(layout))
            for (int i = 0; i < list.Count; i++)
            {
                var s = list[i];
                if (s?.Position is not { } at) continue;
                // Staff have no serve point to test; the place they stand on must itself be
                // reached.
                if (name == nameof(RestaurantLayout.Staff))
                {
                    if (!Reached(new Vector2(at.X, at.Z))) error($"{name}[{i}].Position", $"{Show(at)} cannot be reached from the spawn point");
                    continue;
                }
                var serve = s.ServePoint ?? DefaultServePoint(name);
                var world = World(at, s.Yaw, serve);
                if (!Reached(world)) error($"{name}[{i}].ServePoint", string.Create(CultureInfo.InvariantCulture, $"the serve point at ({world.X:0.##}, {world.Y:0.##}) cannot be reached from the spawn point"));
                if (name == nameof(RestaurantLayout.Counters))
                {
                    var wait = World(at, s.Yaw, s.WaitPoint ?? StationTemplates.CounterWaitPoint);
                    if (!Reached(wait)) error($"{name}[{i}].WaitPoint", string.Create(CultureInfo.InvariantCulture, $"the waiting point at ({wait.X:0.##}, {wait.Y:0.##}) cannot be reached from the spawn point"));
                }
            }
        if (layout.CashRegister?.Position is { } register)
        {
            // The default register at (-10.6, -2.8) with yaw -90 turns its checkout point (0, 0,
            // -1.5) into an offset of +1.5 along X, giving (-9.1, -2.8).
            var checkout = World(register, layout.CashRegister.Yaw, layout.CashRegister.CheckoutPoint);
            if (!Reached(checkout)) error("CashRegister.CheckoutPoint", string.Create(CultureInfo.InvariantCulture, $"({checkout.X:0.##}, {checkout.Y:0.##}) cannot be reached from the spawn point"));
        }
    }

    /// <summary>
    /// Used when a station leaves its serve point out. The last arm serves the washers, since staff
    /// are handled before this is called.
    /// </summary>
    private static Vector3 DefaultServePoint(string list) => list switch
    {
        nameof(RestaurantLayout.Machines) => StationTemplates.MachineServePoint,
        nameof(RestaurantLayout.Counters) => StationTemplates.CounterServePoint,
        nameof(RestaurantLayout.Tables) => StationTemplates.TableServePoint,
        _ => StationTemplates.WasherServePoint,
    };

    /// <summary>
    /// Yields the lists in a fixed order and skips null ones, though entries within a list may
    /// still be null. The names serve both as field paths in messages and as keys the callers
    /// compare, so they must stay the member names.
    /// </summary>
    private static IEnumerable<(string Name, List<StationLayout> List)> Stations(RestaurantLayout layout)
    {
        if (layout.Machines != null) yield return (nameof(RestaurantLayout.Machines), layout.Machines);
        if (layout.Counters != null) yield return (nameof(RestaurantLayout.Counters), layout.Counters);
        if (layout.Tables != null) yield return (nameof(RestaurantLayout.Tables), layout.Tables);
        if (layout.Washers != null) yield return (nameof(RestaurantLayout.Washers), layout.Washers);
        if (layout.Staff != null) yield return (nameof(RestaurantLayout.Staff), layout.Staff);
    }

    /// <summary>
    /// Turns a station-space point by yaw degrees about the vertical axis, then moves it to the
    /// station and drops the height. Yaw 90 takes local +Z to world +X.
    /// </summary>
    private static Vector2 World(Vector3 at, float yaw, Vector3 local)
    {
        var r = Vector3.Transform(local, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        return new Vector2(at.X + r.X, at.Z + r.Z);
    }

    /// <summary>
    /// Closes the cells whose centre lies in the station's turned box, grown by the agent radius to
    /// half sizes of 1.16 by 0.88 m.
    /// </summary>
    private static void Block(bool[] open, int w, int d, float minX, float minZ, Vector2 center, float yaw)
    {
        float a = yaw * MathF.PI / 180f, cos = MathF.Cos(a), sin = MathF.Sin(a);
        var half = StationHalfSize + new Vector2(AgentRadius);
        // The half diagonal, about 1.46 m, bounds the box at any yaw, so only cells within that
        // square need the exact test. Clamping keeps the indexes inside the grid.
        float reach = half.Length();
        int x0 = Math.Max(0, (int)((center.X - reach - minX) / CellSize)), x1 = Math.Min(w - 1, (int)((center.X + reach - minX) / CellSize));
        int z0 = Math.Max(0, (int)((center.Y - reach - minZ) / CellSize)), z1 = Math.Min(d - 1, (int)((center.Y + reach - minZ) / CellSize));
        for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                var p = new Vector2(minX + (x + 0.5f) * CellSize, minZ + (z + 0.5f) * CellSize) - center;
                // Into the station's own space (a turn by -yaw about the vertical axis).
                float lx = p.X * cos - p.Y * sin, lz = p.X * sin + p.Y * cos;
                if (MathF.Abs(lx) < half.X && MathF.Abs(lz) < half.Y) open[z * w + x] = false;
            }
    }

    private static bool Sane(Vector3 p) =>
        float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && MathF.Abs(p.X) <= MaxCoordinate && MathF.Abs(p.Y) <= MaxCoordinate && MathF.Abs(p.Z) <= MaxCoordinate;

    /// <summary>
    /// Invariant culture keeps the decimal point, so the text reads like the point in the layout
    /// file whatever the system's language.
    /// </summary>
    private static string Show(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"[{p.X}, {p.Y}, {p.Z}]");
}
