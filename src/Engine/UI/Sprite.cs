using System.Numerics;

namespace Zephyrine.Engine.UI;

public enum SpriteShapeKind { Rect, RoundedRect, Circle, Ring, Triangle, Line }

/// <summary>
/// One primitive of a vector sprite, in the sprite's unit box (0,0 bottom left to 1,1 top right).
/// For a triangle, A, B and C are its corners; for a line, A to B.
/// </summary>
public readonly record struct SpriteShape(
    SpriteShapeKind Kind, Color Color, Vector2 Min, Vector2 Max, float Radius = 0f, float Thickness = 0.05f,
    Vector2 A = default, Vector2 B = default, Vector2 C = default);

/// <summary>
/// A picture the UI can show, described as vector shapes so the game can draw icons in code
/// and every backend (or none) can render them. A sprite with no shapes draws as a plain rectangle.
/// </summary>
public sealed class Sprite
{
    private readonly List<SpriteShape> _shapes = new();

    public Sprite(string name, float width = 100, float height = 100)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }
    /// <summary>The sprite's natural size in canvas units, which gives its aspect ratio.</summary>
    public float Width { get; }
    public float Height { get; }
    public IReadOnlyList<SpriteShape> Shapes => _shapes;

    public Sprite Rect(Color color, float x0, float y0, float x1, float y1) =>
        Add(new SpriteShape(SpriteShapeKind.Rect, color, new Vector2(x0, y0), new Vector2(x1, y1)));

    public Sprite RoundedRect(Color color, float x0, float y0, float x1, float y1, float roundness = 0.4f) =>
        Add(new SpriteShape(SpriteShapeKind.RoundedRect, color, new Vector2(x0, y0), new Vector2(x1, y1), roundness));

    public Sprite Circle(Color color, float cx, float cy, float radius) =>
        Add(new SpriteShape(SpriteShapeKind.Circle, color, new Vector2(cx - radius, cy - radius), new Vector2(cx + radius, cy + radius), radius));

    public Sprite Ring(Color color, float cx, float cy, float radius, float thickness) =>
        Add(new SpriteShape(SpriteShapeKind.Ring, color, new Vector2(cx - radius, cy - radius), new Vector2(cx + radius, cy + radius), radius, thickness));

    public Sprite Triangle(Color color, Vector2 a, Vector2 b, Vector2 c) =>
        Add(new SpriteShape(SpriteShapeKind.Triangle, color, Vector2.Min(a, Vector2.Min(b, c)), Vector2.Max(a, Vector2.Max(b, c)), A: a, B: b, C: c));

    public Sprite Line(Color color, Vector2 a, Vector2 b, float thickness = 0.05f) =>
        Add(new SpriteShape(SpriteShapeKind.Line, color, Vector2.Min(a, b), Vector2.Max(a, b), Thickness: thickness, A: a, B: b));

    private Sprite Add(SpriteShape shape)
    {
        _shapes.Add(shape);
        return this;
    }

    public override string ToString() => Name;
}

/// <summary>Sprites registered by name, so data (tables, layouts) can name an icon.</summary>
public static class Sprites
{
    private static readonly Dictionary<string, Sprite> ByName = new(StringComparer.Ordinal);

    static Sprites() => Runtime.RegisterPermanentStaticReset(static () => ByName.Clear());

    public static void Register(Sprite sprite) => ByName[sprite.Name] = sprite;

    public static Sprite? Get(string name) => ByName.GetValueOrDefault(name);

    public static bool Has(string name) => ByName.ContainsKey(name);
}
