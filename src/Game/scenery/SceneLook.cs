/*
 * Builds ready-made scene objects in code, so scenes share one palette and one way of setting up
 * shapes, light, camera and labels. Each call makes new objects or components and hands them back,
 * and nothing is cached between calls. The tiled floor is made of the same shapes as everything
 * else, parented under one empty object.
 */
using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game.Scenery;

/// <summary>Small builders shared by the scenes: shapes, the sun, the camera, labels.</summary>
public static class SceneLook
{
    public static readonly Color Floor = Color.FromHex("F2D7A6");
    public static readonly Color FloorDark = Color.FromHex("E6C48E");
    public static readonly Color Wall = Color.FromHex("F6EBDD");
    public static readonly Color Trim = Color.FromHex("C8794B");
    public static readonly Color Sky = Color.FromHex("8CC9E8");

    public static SceneObject Shape(string name, ShapeKind kind, Color color, Vector3 position, Vector3 scale, Transform? parent = null, bool shadow = false)
    {
        var obj = new SceneObject(name);
        var renderer = obj.AddComponent<ShapeRenderer>();
        renderer.Shape = kind;
        renderer.Color = color;
        renderer.CastShadow = shadow;
        // The parent is set first, so the position and scale below are relative to it; without a
        // parent they act as world values.
        if (parent != null) obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = scale;
        return obj;
    }

    public static SceneObject Sun(Vector3 eulerDegrees)
    {
        var obj = new SceneObject("Sun");
        obj.AddComponent<DirectionalLight>();
        obj.Transform.LocalEulerAngles = eulerDegrees;
        return obj;
    }

    public static SceneObject CameraAt(Vector3 position, Vector3 lookAt, float fov = 40f)
    {
        var obj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = obj.AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.BackgroundColor = Sky;
        obj.Transform.Position = position;
        // The position must already be set, because the turn is worked out from where the camera
        // stands.
        obj.Transform.LookAt(lookAt);
        return obj;
    }

    public static ScreenText Text(SceneObject obj, string text, float size, Vector2 anchor, Vector2 pivot, Vector2 offset, Color color)
    {
        var label = obj.AddComponent<ScreenText>();
        label.Text = text;
        label.FontSize = size;
        label.Anchor = anchor;
        label.Pivot = pivot;
        label.Offset = offset;
        label.Color = color;
        return label;
    }

    /// <summary>A checker-tiled floor of <paramref name="tilesX"/> by <paramref name="tilesZ"/> squares of one unit.</summary>
    public static SceneObject TiledFloor(int tilesX, int tilesZ)
    {
        var floor = new SceneObject("Floor");
        for (int x = 0; x < tilesX; x++)
            for (int z = 0; z < tilesZ; z++)
            {
                // The parity of x + z alternates the colours: tile 0,0 gets Floor, while 1,0 and
                // 0,1 get FloorDark.
                var color = (x + z) % 2 == 0 ? Floor : FloorDark;
                // Tiles are centred on the floor's origin: with 4 tiles, x runs from -1.5 to 1.5.
                // The 2f matters, since integer division would shift even counts by half a tile.
                // At 0.1 thick and 0.05 down, the top lies at height 0.
                Shape($"Tile {x},{z}", ShapeKind.Box, color,
                    new Vector3(x - (tilesX - 1) / 2f, -0.05f, z - (tilesZ - 1) / 2f), new Vector3(1f, 0.1f, 1f), floor.Transform);
            }
        return floor;
    }
}
