/*
 * Assembles the room from coloured boxes under one "Room" node: lawn, floor tiles, walls, windows,
 * then the door. X runs across the room, Z from front to back, and the floor's top lies at Y 0.
 * Walls stand just outside the floor rectangle, and WallSegment gives each piece its collider. The
 * way in is therefore a real gap between two pieces, which SideWall leaves and Door then dresses.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;
using static Zephyrine.Game.Scenery.Parts;

namespace Zephyrine.Game.Scenery;

/// <summary>
/// The room of the restaurant from its layout: a warm tiled dining floor, a cool tiled kitchen,
/// walls with a door on one side (the wall nearest the camera kept low), windows, the pavement
/// and lawn outside. Walls are solid for walkers and the navigation grid.
/// </summary>
public static class RoomBuilder
{
    /// <summary>
    /// Walls are centred half of this outside the floor's edge, so their inner faces lie exactly on
    /// MinX, MaxX, MinZ and MaxZ.
    /// </summary>
    public const float WallThickness = 0.3f;

    private static readonly Color DiningA = Hex("F2D7A6");
    private static readonly Color DiningB = Hex("E6C48E");
    private static readonly Color KitchenA = Hex("E9EEF0");
    private static readonly Color KitchenB = Hex("CFD9DE");
    private static readonly Color PavementA = Hex("C9BFB2");
    private static readonly Color PavementB = Hex("B9AE9F");
    private static readonly Color Wall = Hex("F6EBDD");
    private static readonly Color Wainscot = Hex("D98E5F");
    private static readonly Color Cap = Hex("FFF8EE");
    private static readonly Color Glass = Hex("9ED4F0");
    private static readonly Color Lawn = Hex("8BC96A");

    public static SceneObject Build(RestaurantLayout layout)
    {
        var room = layout.Room;
        var root = new SceneObject("Room");
        var t = root.Transform;
        float width = room.MaxX - room.MinX, cx = (room.MinX + room.MaxX) * 0.5f;

        // Its top is at -0.03, below the tiles at 0, so the two surfaces do not flicker. It
        // reaches 30 past the room at each side and 25 at front and back.
        Box(t, Lawn, new Vector3(cx, -0.08f, (room.MinZ + room.MaxZ) * 0.5f), new Vector3(width + 60f, 0.1f, room.MaxZ - room.MinZ + 50f), name: "Lawn");
        var floor = Node(t, "Floor", Vector3.Zero).Transform;
        // Clamped so a value outside the room still works: at or below MinZ it is all kitchen, at
        // or above MaxZ all dining, as Tiles lays nothing in an empty range.
        float split = Math.Clamp(room.KitchenFromZ, room.MinZ, room.MaxZ);
        Tiles(floor, room.MinX, room.MaxX, room.MinZ, split, room.TileSize, DiningA, DiningB);
        Tiles(floor, room.MinX, room.MaxX, split, room.MaxZ, room.TileSize * 0.75f, KitchenA, KitchenB);
        Box(floor, Hex("8A5230"), new Vector3(cx, 0.005f, split), new Vector3(width, 0.02f, 0.14f), name: "Kitchen Line");
        bool doorLeft = !string.Equals(room.Door.Wall, "Right", StringComparison.OrdinalIgnoreCase);
        float outsideFrom = doorLeft ? room.MinX - room.OutsideWidth : room.MaxX;
        Tiles(floor, outsideFrom, outsideFrom + room.OutsideWidth, room.MinZ - 1f, room.MaxZ, 1.5f, PavementA, PavementB);

        var walls = Node(t, "Walls", Vector3.Zero).Transform;
        float h = room.WallHeight, th = WallThickness;
        // Longer by a wall thickness at each end, to close the corners with the side walls.
        WallSegment(walls, "Back Wall", new Vector3(cx, 0, room.MaxZ + th / 2), new Vector3(width + 2 * th, h, th));
        WallSegment(walls, "Front Wall", new Vector3(cx, 0, room.MinZ - th / 2), new Vector3(width + 2 * th, room.FrontWallHeight, th));
        // The layout may give the door's ends in either order; the code below needs the smaller
        // first.
        float doorFrom = Math.Min(room.Door.From, room.Door.To), doorTo = Math.Max(room.Door.From, room.Door.To);
        // NaN as the gap's start means a wall without a door, and the gap's end is then ignored.
        SideWall(walls, "Left Wall", room.MinX - th / 2, room.MinZ, room.MaxZ, h, doorLeft ? doorFrom : float.NaN, doorTo);
        SideWall(walls, "Right Wall", room.MaxX + th / 2, room.MinZ, room.MaxZ, h, doorLeft ? float.NaN : doorFrom, doorTo);

        // Windows on the side walls, away from the door.
        foreach (float x in new[] { room.MinX - th / 2, room.MaxX + th / 2 })
        {
            bool left = x < cx;
            // With MinZ -6 and MaxZ 6, windows stand at -3.5 and 0.7; the next, 4.9, is past the
            // limit of 4.5.
            for (float z = room.MinZ + 2.5f; z < room.MaxZ - 1.5f; z += 4.2f)
            {
                // Only the wall with the door skips windows. A door from 0 to 2 rules out centres
                // between -1.6 and 3.6.
                if (left == doorLeft && z > doorFrom - 1.6f && z < doorTo + 1.6f) continue;
                Box(walls, Cap, new Vector3(x, 1.55f, z), new Vector3(th + 0.06f, 1.2f, 1.5f));
                Box(walls, Glass, new Vector3(x, 1.55f, z), new Vector3(th + 0.08f, 1.0f, 1.3f)).Unlit = true;
                // Frame, glass and crossbar are each slightly thicker than the one before, so each
                // shows in front of the last on both faces.
                Box(walls, Cap, new Vector3(x, 1.55f, z), new Vector3(th + 0.1f, 0.06f, 1.3f));
            }
        }

        Door(walls, room, doorLeft, doorFrom, doorTo);
        return root;
    }

    /// <summary>
    /// Lays a checkerboard, cutting the last row and column to fit: 0 to 5 with size 2 gives widths
    /// 2, 2 and 1. The small margin in the loops avoids a sliver from rounding. The size must be
    /// above zero or the loops would not end.
    /// </summary>
    private static void Tiles(Transform parent, float minX, float maxX, float minZ, float maxZ, float size, Color a, Color b)
    {
        int ix = 0;
        for (float x = minX; x < maxX - 1e-3f; x += size, ix++)
        {
            float w = MathF.Min(size, maxX - x);
            int iz = 0;
            for (float z = minZ; z < maxZ - 1e-3f; z += size, iz++)
            {
                float d = MathF.Min(size, maxZ - z);
                Box(parent, (ix + iz) % 2 == 0 ? a : b, new Vector3(x + w / 2, -0.05f, z + d / 2), new Vector3(w, 0.1f, d), name: "Tile");
            }
        }
    }

    /// <summary>
    /// The foot is the centre of the wall's base, so the boxes and collider are placed upwards from
    /// it.
    /// </summary>
    private static void WallSegment(Transform parent, string name, Vector3 foot, Vector3 size)
    {
        var wall = Node(parent, name, foot);
        var t = wall.Transform;
        Box(t, Wall, new Vector3(0, size.Y / 2, 0), size, shadow: false);
        // A wall 3 high gets a band of 0.9, a low one of 1 gets 0.6.
        float band = MathF.Min(0.9f, size.Y * 0.6f);
        // Thicker than the wall only across its thickness, so the band does not stick out at the
        // ends.
        Box(t, Wainscot, new Vector3(0, band / 2, 0), new Vector3(size.X + (size.X > size.Z ? 0 : 0.04f), band, size.Z + (size.Z > size.X ? 0 : 0.04f)));
        Box(t, Cap, new Vector3(0, size.Y, 0), new Vector3(size.X + 0.06f, 0.06f, size.Z + 0.06f));
        var collider = wall.AddComponent<BoxCollider>();
        collider.Center = new Vector3(0, size.Y / 2, 0);
        collider.Size = size;
    }

    /// <summary>A wall along Z at <paramref name="x"/>, with a gap from <paramref name="gapFrom"/> to <paramref name="gapTo"/> unless the gap is NaN.</summary>
    private static void SideWall(Transform parent, string name, float x, float minZ, float maxZ, float h, float gapFrom, float gapTo)
    {
        float th = WallThickness;
        if (float.IsNaN(gapFrom))
        {
            WallSegment(parent, name, new Vector3(x, 0, (minZ + maxZ) / 2), new Vector3(th, h, maxZ - minZ + 2 * th));
            return;
        }
        // Clamping keeps a post of one wall thickness even when the door touches a corner. For a
        // wall from -6 to 6 with a gap from 0 to 2, the pieces run from -6.3 to 0 and from 2 to
        // 6.3.
        float from = Math.Clamp(gapFrom, minZ, maxZ), to = Math.Clamp(gapTo, minZ, maxZ);
        float z0 = minZ - th, z1 = maxZ + th;
        if (from - z0 > 0.01f) WallSegment(parent, name + " (front)", new Vector3(x, 0, (z0 + from) / 2), new Vector3(th, h, from - z0));
        if (z1 - to > 0.01f) WallSegment(parent, name + " (back)", new Vector3(x, 0, (to + z1) / 2), new Vector3(th, h, z1 - to));
        // The lintel over the door.
        Box(parent, Wall, new Vector3(x, h - 0.3f, (from + to) / 2), new Vector3(th, 0.6f, to - from));
        Box(parent, Cap, new Vector3(x, h, (from + to) / 2), new Vector3(th + 0.06f, 0.06f, to - from));
    }

    private static void Door(Transform parent, RoomLayout room, bool left, float from, float to)
    {
        float x = left ? room.MinX - WallThickness / 2 : room.MaxX + WallThickness / 2;
        // The sign of outward mirrors everything below, so one set of offsets serves both walls.
        float outward = left ? -1f : 1f, mid = (from + to) / 2, gap = to - from, h = room.WallHeight;
        var door = Node(parent, "Door", new Vector3(x, 0, mid)).Transform;
        var frame = Hex("A0522D");
        // The posts end at h - 0.6, the lintel's underside, and their inner faces lie on the gap's
        // edges, so they do not narrow the opening.
        Box(door, frame, new Vector3(0, (h - 0.6f) / 2, -gap / 2 - 0.08f), new Vector3(WallThickness + 0.14f, h - 0.6f, 0.16f));
        Box(door, frame, new Vector3(0, (h - 0.6f) / 2, gap / 2 + 0.08f), new Vector3(WallThickness + 0.14f, h - 0.6f, 0.16f));
        Box(door, frame, new Vector3(0, h - 0.62f, 0), new Vector3(WallThickness + 0.14f, 0.1f, gap + 0.32f));
        Box(door, Hex("C0392B"), new Vector3(-outward * 0.9f, 0.005f, 0), new Vector3(1.1f, 0.02f, gap - 0.3f), name: "Door Mat");
        // An awning over the way in, striped.
        for (int i = 0; i < 6; i++)
        {
            // Six equal strips cover the gap plus 0.2 at each end. A gap of 2 gives strips 0.4
            // wide, centred from -1 to 1.
            float z = -gap / 2 - 0.2f + (i + 0.5f) * (gap + 0.4f) / 6f;
            Shape(door, ShapeKind.Box, i % 2 == 0 ? Hex("E8483C") : Hex("FFF4DC"), new Vector3(outward * 0.65f, h - 0.1f, z),
                new Vector3(1.1f, 0.06f, (gap + 0.4f) / 6f), shadow: i == 0, euler: new Vector3(0, 0, outward * -14f));
        }
        var sign = Node(door, "Sign", new Vector3(outward * 0.25f, h + 0.45f, 0)).Transform;
        Box(sign, Hex("8A3B1E"), Vector3.Zero, new Vector3(0.12f, 0.6f, gap + 0.6f));
        // The board is 0.06 thick on each side of its centre, so 0.1 outward puts the text just in
        // front of its outer face.
        var label = Label(sign, "Name", new Vector3(outward * 0.1f, 0.05f, 0), "Zephyrine", 30f, Hex("FFE9A8"));
        label.Priority = LabelRanks.Sign;
        label.OutlineColor = Hex("8A3B1Ecc");
    }
}
