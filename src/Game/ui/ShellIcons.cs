/*
 * Builds four vector symbols from triangles, circles, rectangles and lines, and keeps them in the
 * shared Sprites registry under the names below. Nothing is drawn up front: the first lookup of a
 * name the registry lacks registers all four together, and later lookups only read.
 */
using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Engine.UI;

namespace Zephyrine.Game.Ui;

/// <summary>The start screen's symbols, drawn in code: play, a music note, a speaker and the slash of "off".</summary>
public static class ShellIcons
{
    public const string Play = "shell_play";
    public const string Music = "shell_music";
    public const string Sound = "shell_sound";
    public const string Off = "shell_off";

    private static readonly Color Ink = Color.White;

    /// <summary>
    /// The name must be one of the constants above or already registered, since Register adds no
    /// others.
    /// </summary>
    public static Sprite Get(string name)
    {
        if (!Sprites.Has(name)) Register();
        return Sprites.Get(name)!;
    }

    private static void Register()
    {
        Sprites.Register(new Sprite(Play)
            .Triangle(Ink, new Vector2(0.34f, 0.2f), new Vector2(0.34f, 0.8f), new Vector2(0.82f, 0.5f)));

        // Each stem overlaps its head's right edge (0.3 + 0.12 = 0.42, inside 0.37 to 0.43), and
        // the beam joins the stems' centres at 0.4 and 0.8.
        Sprites.Register(new Sprite(Music)
            .Circle(Ink, 0.3f, 0.26f, 0.12f)
            .Circle(Ink, 0.7f, 0.34f, 0.12f)
            .Rect(Ink, 0.37f, 0.26f, 0.43f, 0.82f)
            .Rect(Ink, 0.77f, 0.34f, 0.83f, 0.9f)
            .Line(Ink, new Vector2(0.4f, 0.8f), new Vector2(0.8f, 0.88f), 0.1f));

        Sprites.Register(new Sprite(Sound)
            .Rect(Ink, 0.14f, 0.38f, 0.3f, 0.62f)
            .Triangle(Ink, new Vector2(0.22f, 0.5f), new Vector2(0.52f, 0.84f), new Vector2(0.52f, 0.16f))
            .Line(Ink, new Vector2(0.64f, 0.36f), new Vector2(0.68f, 0.5f), 0.06f)
            .Line(Ink, new Vector2(0.68f, 0.5f), new Vector2(0.64f, 0.64f), 0.06f)
            .Line(Ink, new Vector2(0.76f, 0.24f), new Vector2(0.84f, 0.5f), 0.06f)
            .Line(Ink, new Vector2(0.84f, 0.5f), new Vector2(0.76f, 0.76f), 0.06f));

        // Both strokes share their ends; the wider one comes first, leaving a border of (0.16 -
        // 0.1) / 2 = 0.03 on each side.
        Sprites.Register(new Sprite(Off)
            .Line(Color.FromHex("5A3A22"), new Vector2(0.16f, 0.84f), new Vector2(0.84f, 0.16f), 0.16f)
            .Line(Color.FromHex("E8483C"), new Vector2(0.16f, 0.84f), new Vector2(0.84f, 0.16f), 0.1f));
    }
}
