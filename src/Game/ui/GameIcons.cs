/*
 * Each icon is a sprite assembled from a chain of simple shapes, and callers normally fetch one by
 * name through For. Build yields the sprites one at a time, RegisterAll passes them to the shared
 * Sprites registry, and For reads that registry, filling it on the first miss. No earlier call to
 * RegisterAll is therefore needed. Coordinates are fractions of the icon from 0 to 1 with y
 * pointing up, and the layering relies on later shapes covering earlier ones, so the order within
 * a chain matters.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Ui;

/// <summary>
/// The game's icons, drawn in code as vector shapes: every food of the catalogue (by its icon
/// name), the coin, the advertisement mark and a few interface symbols. Registered by name so
/// tables and templates can name them.
/// </summary>
public static class GameIcons
{
    /// <summary>
    /// These values are the registry keys as well as the sprite names in Build, so changing one
    /// also changes the name that tables must use.
    /// </summary>
    public const string Coin = "coin";
    public const string Ad = "ad";
    public const string Angry = "angry";
    public const string Lock = "lock";
    public const string Plate = "plate";
    public const string Clock = "clock";
    public const string Customer = "customer";

    /// <summary>
    /// Most drawings put a shape in this dark brown first and a slightly smaller fill on top, so
    /// the uncovered rim reads as a border.
    /// </summary>
    private static readonly Color Outline = Color.FromHex("5A3A22");

    /// <summary>
    /// Build is an iterator, so each call creates a fresh set of sprites and registers them under
    /// the same names again.
    /// </summary>
    public static void RegisterAll()
    {
        foreach (var sprite in Build()) Sprites.Register(sprite);
    }

    /// <summary>The icon of a name, or a neutral badge for names without a drawing.</summary>
    public static Sprite For(string name)
    {
        var sprite = Sprites.Get(name);
        if (sprite != null) return sprite;
        // A miss may only mean that nothing has been registered yet, so the icons are registered
        // and the name is looked up a second time.
        RegisterAll();
        // The badge is returned but not stored under the requested name. The null-forgiving mark
        // holds only while Build yields a sprite named exactly "badge".
        return Sprites.Get(name) ?? Sprites.Get("badge")!;
    }

    private static IEnumerable<Sprite> Build()
    {
        // The fill is inset 0.03 from the outline on each side. The lid hides the top of the cup,
        // and the straw starts at 0.86, inside the lid that ends at 0.88, so no gap shows.
        yield return new Sprite("cola")
            .RoundedRect(Outline, 0.28f, 0.04f, 0.72f, 0.84f, 0.3f)
            .RoundedRect(Color.FromHex("E8483C"), 0.31f, 0.07f, 0.69f, 0.81f, 0.3f)
            .Rect(Color.White, 0.31f, 0.38f, 0.69f, 0.5f)
            .Rect(Color.FromHex("F4F4F4"), 0.3f, 0.8f, 0.7f, 0.88f)
            .Line(Color.FromHex("F2C94C"), new Vector2(0.55f, 0.86f), new Vector2(0.66f, 0.99f), 0.06f);

        yield return new Sprite("tomato")
            .Circle(Outline, 0.5f, 0.45f, 0.4f)
            .Circle(Color.FromHex("E8483C"), 0.5f, 0.45f, 0.36f)
            .Circle(Color.FromHex("F27C6E"), 0.38f, 0.56f, 0.09f)
            .Triangle(Color.FromHex("3FA66B"), new Vector2(0.36f, 0.8f), new Vector2(0.64f, 0.8f), new Vector2(0.5f, 0.7f))
            .Rect(Color.FromHex("2E7D4F"), 0.47f, 0.78f, 0.53f, 0.92f);

        // The dark green disc serves as the border here; the lighter leaves stay within its radius
        // of 0.4.
        yield return new Sprite("lettuce")
            .Circle(Color.FromHex("2E7D4F"), 0.5f, 0.45f, 0.4f)
            .Circle(Color.FromHex("6CC24A"), 0.38f, 0.52f, 0.24f)
            .Circle(Color.FromHex("8BD45E"), 0.6f, 0.5f, 0.24f)
            .Circle(Color.FromHex("B5E57C"), 0.5f, 0.38f, 0.2f)
            .Line(Color.FromHex("E9F7D0"), new Vector2(0.5f, 0.2f), new Vector2(0.5f, 0.62f), 0.04f);

        yield return new Sprite("bun")
            .RoundedRect(Outline, 0.08f, 0.22f, 0.92f, 0.72f, 0.5f)
            .RoundedRect(Color.FromHex("E8A84C"), 0.11f, 0.25f, 0.89f, 0.69f, 0.5f)
            .Rect(Color.FromHex("F6D08A"), 0.11f, 0.25f, 0.89f, 0.34f)
            .Circle(Color.FromHex("FFF4DC"), 0.35f, 0.56f, 0.03f)
            .Circle(Color.FromHex("FFF4DC"), 0.52f, 0.6f, 0.03f)
            .Circle(Color.FromHex("FFF4DC"), 0.67f, 0.54f, 0.03f);

        yield return new Sprite("patty")
            .RoundedRect(Outline, 0.1f, 0.33f, 0.9f, 0.63f, 0.5f)
            .RoundedRect(Color.FromHex("7A4526"), 0.13f, 0.36f, 0.87f, 0.6f, 0.5f)
            .Line(Color.FromHex("A5643A"), new Vector2(0.25f, 0.5f), new Vector2(0.4f, 0.46f), 0.04f)
            .Line(Color.FromHex("A5643A"), new Vector2(0.55f, 0.52f), new Vector2(0.72f, 0.47f), 0.04f);

        yield return new Sprite("potato")
            .RoundedRect(Outline, 0.14f, 0.2f, 0.86f, 0.74f, 0.5f)
            .RoundedRect(Color.FromHex("C99A5B"), 0.17f, 0.23f, 0.83f, 0.71f, 0.5f)
            .Circle(Color.FromHex("8E6A3C"), 0.35f, 0.5f, 0.035f)
            .Circle(Color.FromHex("8E6A3C"), 0.6f, 0.58f, 0.03f)
            .Circle(Color.FromHex("8E6A3C"), 0.66f, 0.36f, 0.035f);

        // The leaves come before the bowl so that its rim at y 0.5 hides their lower parts, which
        // reach down to 0.37.
        yield return new Sprite("salad")
            .Circle(Color.FromHex("6CC24A"), 0.35f, 0.55f, 0.18f)
            .Circle(Color.FromHex("8BD45E"), 0.62f, 0.57f, 0.18f)
            .Circle(Color.FromHex("E8483C"), 0.5f, 0.62f, 0.1f)
            .RoundedRect(Outline, 0.08f, 0.18f, 0.92f, 0.5f, 0.5f)
            .RoundedRect(Color.White, 0.11f, 0.21f, 0.89f, 0.47f, 0.5f)
            .Rect(Color.FromHex("8CC9E8"), 0.11f, 0.4f, 0.89f, 0.47f);

        // One outline lies behind the whole stack, which is layered from the bottom up. The upper
        // layers overlap by 0.01, for example 0.52 against 0.53, so the outline does not show
        // between them.
        yield return new Sprite("burger")
            .RoundedRect(Outline, 0.08f, 0.12f, 0.92f, 0.86f, 0.45f)
            .RoundedRect(Color.FromHex("E8A84C"), 0.11f, 0.15f, 0.89f, 0.32f, 0.5f)
            .RoundedRect(Color.FromHex("7A4526"), 0.1f, 0.32f, 0.9f, 0.47f, 0.5f)
            .Rect(Color.FromHex("6CC24A"), 0.1f, 0.47f, 0.9f, 0.53f)
            .Rect(Color.FromHex("F2C94C"), 0.14f, 0.52f, 0.86f, 0.57f)
            .RoundedRect(Color.FromHex("E8A84C"), 0.11f, 0.56f, 0.89f, 0.83f, 0.6f)
            .Circle(Color.FromHex("FFF4DC"), 0.36f, 0.74f, 0.025f)
            .Circle(Color.FromHex("FFF4DC"), 0.55f, 0.77f, 0.025f)
            .Circle(Color.FromHex("FFF4DC"), 0.68f, 0.7f, 0.025f);

        // The sticks begin at y 0.45, below the carton's top edge at 0.62, and the carton drawn
        // over them hides their lower ends.
        yield return new Sprite("fries")
            .Rect(Color.FromHex("F2C94C"), 0.28f, 0.45f, 0.36f, 0.92f)
            .Rect(Color.FromHex("F6D860"), 0.38f, 0.45f, 0.46f, 0.97f)
            .Rect(Color.FromHex("F2C94C"), 0.48f, 0.45f, 0.56f, 0.9f)
            .Rect(Color.FromHex("F6D860"), 0.58f, 0.45f, 0.66f, 0.95f)
            .Triangle(Outline, new Vector2(0.18f, 0.62f), new Vector2(0.82f, 0.62f), new Vector2(0.5f, 0.02f))
            .Triangle(Color.FromHex("E8483C"), new Vector2(0.22f, 0.6f), new Vector2(0.78f, 0.6f), new Vector2(0.5f, 0.07f))
            .Circle(Color.FromHex("F2C94C"), 0.5f, 0.38f, 0.07f);

        // This is also the fallback picture in For, which looks it up by this literal name.
        yield return new Sprite("badge")
            .Circle(Outline, 0.5f, 0.5f, 0.44f)
            .Circle(Color.FromHex("3D7BD9"), 0.5f, 0.5f, 0.4f)
            .Circle(Color.FromHex("F5CDA7"), 0.5f, 0.6f, 0.13f)
            .RoundedRect(Color.White, 0.3f, 0.2f, 0.7f, 0.44f, 0.5f)
            .Triangle(Color.FromHex("F2C94C"), new Vector2(0.5f, 0.95f), new Vector2(0.42f, 0.8f), new Vector2(0.58f, 0.8f));

        yield return new Sprite(Coin)
            .Circle(Color.FromHex("B7791F"), 0.5f, 0.5f, 0.46f)
            .Circle(Color.FromHex("F2C94C"), 0.5f, 0.5f, 0.4f)
            .Ring(Color.FromHex("D69E2E"), 0.5f, 0.5f, 0.3f, 0.05f)
            .Rect(Color.FromHex("B7791F"), 0.45f, 0.3f, 0.55f, 0.7f);

        yield return new Sprite(Ad)
            .RoundedRect(Color.FromHex("7B3FBF"), 0.05f, 0.18f, 0.95f, 0.82f, 0.3f)
            .Triangle(Color.White, new Vector2(0.38f, 0.3f), new Vector2(0.38f, 0.7f), new Vector2(0.7f, 0.5f));

        // The brows slope down towards the middle, from y 0.68 to 0.6, and mirror each other
        // around x 0.5; reversing the slope would lose the frown.
        yield return new Sprite(Angry)
            .Circle(Color.FromHex("8A1C1C"), 0.5f, 0.5f, 0.46f)
            .Circle(Color.FromHex("E53E3E"), 0.5f, 0.5f, 0.42f)
            .Line(Color.White, new Vector2(0.28f, 0.68f), new Vector2(0.44f, 0.6f), 0.07f)
            .Line(Color.White, new Vector2(0.72f, 0.68f), new Vector2(0.56f, 0.6f), 0.07f)
            .Rect(Color.White, 0.33f, 0.28f, 0.67f, 0.36f);

        // The lower part of the ring merges into the body of the same colour, leaving just the
        // arch visible as the shackle.
        yield return new Sprite(Lock)
            .Ring(Color.FromHex("4A5568"), 0.5f, 0.62f, 0.2f, 0.07f)
            .RoundedRect(Color.FromHex("4A5568"), 0.22f, 0.1f, 0.78f, 0.58f, 0.2f)
            .Circle(Color.FromHex("F2C94C"), 0.5f, 0.36f, 0.07f);

        yield return new Sprite(Plate)
            .Circle(Color.FromHex("A0AEC0"), 0.5f, 0.5f, 0.44f)
            .Circle(Color.White, 0.5f, 0.5f, 0.4f)
            .Ring(Color.FromHex("E2E8F0"), 0.5f, 0.5f, 0.26f, 0.04f);

        // Both hands start at the centre, and the red hub is drawn last to cover their joint.
        yield return new Sprite(Clock)
            .Circle(Outline, 0.5f, 0.5f, 0.46f)
            .Circle(Color.FromHex("FFF6E6"), 0.5f, 0.5f, 0.4f)
            .Line(Outline, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.78f), 0.07f)
            .Line(Outline, new Vector2(0.5f, 0.5f), new Vector2(0.7f, 0.42f), 0.07f)
            .Circle(Color.FromHex("E8483C"), 0.5f, 0.5f, 0.06f);

        // The head's outline ends at y 0.5 (0.7 minus 0.2), exactly where the shoulders begin, so
        // moving or resizing one means adjusting the other.
        yield return new Sprite(Customer)
            .Circle(Outline, 0.5f, 0.7f, 0.2f)
            .Circle(Color.FromHex("F5CDA7"), 0.5f, 0.7f, 0.17f)
            .RoundedRect(Outline, 0.18f, 0.06f, 0.82f, 0.5f, 0.45f)
            .RoundedRect(Color.FromHex("3FA66B"), 0.21f, 0.09f, 0.79f, 0.47f, 0.45f);
    }
}
