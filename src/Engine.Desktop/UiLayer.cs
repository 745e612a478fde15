using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Zephyrine.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Zephyrine.Engine.Desktop;

/// <summary>
/// Draws the UI canvases: the draw list the layout pass filled this frame, back to front, images
/// through <see cref="SpriteRenderer"/> and texts through the shared <see cref="TextRenderer"/>
/// (so Chinese and Latin mix). Commands that are fully transparent or entirely off the screen
/// are skipped. Each text string is split into lines and measured once and kept, so steady
/// frames draw without allocating.
/// </summary>
public sealed class UiLayer : IScreenLayer
{
    /// <summary>Blank space between two lines of a text, as a fraction of its font size.</summary>
    public const float LineGap = TextLayout.LineGap;
    /// <summary>Text strings remembered before the cache starts over (counters make new strings all the time).</summary>
    public const int MaxCachedTexts = 2048;
    private const float MaxFontSize = 1024f;
    private const float UprightTolerance = 0.01f;

    private readonly SpriteRenderer _images = new();
    // One cache per font: the same string has other widths in another font.
    private readonly Dictionary<TextRenderer, Dictionary<string, TextEntry>> _texts = new();
    // Numbers are formatted into this one entry as they are drawn: counters make no strings.
    private readonly TextEntry _number = new() { Lines = new[] { new byte[24] }, Widths = new float[1] };
    private int _badCommands;

    private sealed class TextEntry
    {
        public required byte[][] Lines;
        /// <summary>Width of each line at <see cref="TextRenderer.LoadSize"/>; widths scale with the font size.</summary>
        public required float[] Widths;
        /// <summary>The atlas the widths were measured with (new glyphs change them).</summary>
        public int AtlasVersion = -1;
    }

    /// <summary>Commands drawn in the last frame (images and texts) and, of them, texts.</summary>
    public int CommandsDrawn { get; private set; }
    public int TextsDrawn { get; private set; }
    /// <summary>Commands of the last frame left out as invisible (transparent, empty, off screen or malformed).</summary>
    public int CommandsSkipped { get; private set; }

    public void Draw(Runtime runtime, RaylibPlatform platform)
    {
        var list = runtime.UI.DrawList;
        CommandsDrawn = TextsDrawn = CommandsSkipped = 0;
        if (list.Count == 0) return;
        var fonts = platform.Fonts;
        platform.InstallTextMeasurer();
        var commands = CollectionsMarshal.AsSpan(list);

        // Strings met for the first time queue their new characters; the atlas takes them before anything is measured.
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            // Numbers need only digits and a minus sign, which the atlas always holds.
            if (cmd.IsText && !cmd.IsNumber && !string.IsNullOrEmpty(cmd.Text)) Entry(fonts.For(cmd.Font), cmd.Text);
        }
        var loaded = fonts.Loaded;
        for (int i = 0; i < loaded.Count; i++) loaded[i].FlushPendingGlyphs();

        int width = platform.ScreenWidth, height = platform.ScreenHeight;
        // Masked commands draw inside a scissor box; it is switched only when the box changes.
        bool scissor = false;
        var box = default(UiGeometry.PixelBox);
        try
        {
            for (int i = 0; i < commands.Length; i++)
            {
                ref readonly var cmd = ref commands[i];
                if (!IsWellFormed(in cmd))
                {
                    ReportBadCommand(in cmd);
                    CommandsSkipped++;
                    continue;
                }
                if (cmd.Clipped)
                {
                    var want = UiGeometry.ScissorBox(cmd.ClipMin, cmd.ClipMax, width, height);
                    if (want.IsEmpty)
                    {
                        CommandsSkipped++;
                        continue;
                    }
                    if (!scissor || want != box)
                    {
                        Raylib.BeginScissorMode(want.X, want.Y, want.Width, want.Height);
                        scissor = true;
                        box = want;
                    }
                }
                else if (scissor)
                {
                    Raylib.EndScissorMode();
                    scissor = false;
                }
                bool drawn = cmd.IsText ? DrawText(in cmd, fonts.For(cmd.Font), width, height) : DrawImage(in cmd, width, height);
                if (drawn) CommandsDrawn++;
                else CommandsSkipped++;
            }
        }
        finally
        {
            if (scissor) Raylib.EndScissorMode();
        }
    }

    private bool DrawImage(in UIDrawCommand cmd, int width, int height)
    {
        if (cmd.Color.A <= 0.001f || cmd.Size.X <= 0f || cmd.Size.Y <= 0f) return false;
        var half = UiGeometry.RotatedHalfExtents(cmd.Size * 0.5f, cmd.Rotation);
        if (UiGeometry.IsOffScreen(cmd.Center, half, width, height)) return false;
        if (cmd.Type == ImageType.CircleHole)
        {
            if (cmd.FillAmount >= 1f) return false;
            HoleCoverRenderer.Draw(in cmd);
            return true;
        }
        _images.Draw(in cmd, width, height);
        return true;
    }

    private bool DrawText(in UIDrawCommand cmd, TextRenderer text, int width, int height)
    {
        if ((!cmd.IsNumber && string.IsNullOrEmpty(cmd.Text)) || cmd.Color.A <= 0.001f) return false;
        float size = MathF.Min(cmd.FontSize, MaxFontSize);
        if (!(size >= 1f)) return false;
        var entry = cmd.IsNumber ? NumberEntry(text, cmd.Number) : Entry(text, cmd.Text!);
        if (entry.AtlasVersion != text.AtlasRebuilds)
        {
            for (int i = 0; i < entry.Lines.Length; i++) entry.Widths[i] = text.Measure(entry.Lines[i], TextRenderer.LoadSize).X;
            entry.AtlasVersion = text.AtlasRebuilds;
        }
        float perPixel = size / TextRenderer.LoadSize;
        float widest = 0f;
        for (int i = 0; i < entry.Widths.Length; i++) widest = MathF.Max(widest, entry.Widths[i] * perPixel);
        int lines = entry.Lines.Length;
        float gap = size * LineGap;
        var block = new Vector2(widest, lines * size + (lines - 1) * gap);
        var rectSize = new Vector2(MathF.Max(0f, cmd.Size.X), MathF.Max(0f, cmd.Size.Y));
        var offset = UiGeometry.AlignBlock(rectSize, block, cmd.Alignment);

        bool outlined = cmd.OutlineColor.A > 0.001f && cmd.OutlineWidth >= 0.5f;
        float thickness = outlined ? Math.Clamp(MathF.Round(cmd.OutlineWidth), 1f, 4f) : 0f;

        // Culling: the text may spill out of its rectangle, so the box holds both.
        var topLeft = -rectSize * 0.5f;
        var min = Vector2.Min(topLeft, topLeft + offset) - new Vector2(thickness);
        var max = Vector2.Max(-topLeft, topLeft + offset + block) + new Vector2(thickness);
        var half = UiGeometry.RotatedHalfExtents(Vector2.Max(Vector2.Abs(min), Vector2.Abs(max)), cmd.Rotation);
        if (UiGeometry.IsOffScreen(cmd.Center, half, width, height)) return false;

        var color = RlMath.ToRaylib(cmd.Color);
        var outline = RlMath.ToRaylib(cmd.OutlineColor);
        bool rotated = MathF.Abs(cmd.Rotation) > UprightTolerance;
        if (!rotated)
        {
            DrawLines(entry, text, cmd.Center + topLeft, rectSize.X, offset.Y, size, gap, perPixel, cmd.Alignment, color, outline, thickness, true);
        }
        else
        {
            Rlgl.PushMatrix();
            try
            {
                Rlgl.Translatef(cmd.Center.X, cmd.Center.Y, 0f);
                Rlgl.Rotatef(cmd.Rotation, 0f, 0f, 1f);
                DrawLines(entry, text, topLeft, rectSize.X, offset.Y, size, gap, perPixel, cmd.Alignment, color, outline, thickness, false);
            }
            finally { Rlgl.PopMatrix(); }
        }
        TextsDrawn++;
        return true;
    }

    private static void DrawLines(TextEntry entry, TextRenderer text, Vector2 rectTopLeft, float rectWidth, float blockTop,
        float size, float gap, float perPixel, TextAnchor alignment, RlColor color, RlColor outline, float thickness, bool snap)
    {
        for (int i = 0; i < entry.Lines.Length; i++)
        {
            var line = entry.Lines[i];
            if (line.Length <= 1) continue;   // an empty line: only the terminator
            float x = UiGeometry.AlignLine(rectWidth, entry.Widths[i] * perPixel, alignment);
            var at = rectTopLeft + new Vector2(x, blockTop + i * (size + gap));
            // Whole pixels keep the glyphs sharp.
            if (snap) at = new Vector2(MathF.Round(at.X), MathF.Round(at.Y));
            if (thickness > 0f)
            {
                float t = thickness;
                text.Draw(line, at + new Vector2(-t, -t), size, outline);
                text.Draw(line, at + new Vector2(t, -t), size, outline);
                text.Draw(line, at + new Vector2(-t, t), size, outline);
                text.Draw(line, at + new Vector2(t, t), size, outline);
                // Four diagonal copies close the outline up to 2 px; thicker ones need the straight four too.
                if (t > 2f)
                {
                    text.Draw(line, at + new Vector2(-t, 0f), size, outline);
                    text.Draw(line, at + new Vector2(t, 0f), size, outline);
                    text.Draw(line, at + new Vector2(0f, -t), size, outline);
                    text.Draw(line, at + new Vector2(0f, t), size, outline);
                }
            }
            text.Draw(line, at, size, color);
        }
    }

    /// <summary>The lines of a string, converted to UTF-8 through the text renderer (which also queues its new characters).</summary>
    private TextEntry Entry(TextRenderer text, string value)
    {
        if (!_texts.TryGetValue(text, out var texts)) _texts[text] = texts = new Dictionary<string, TextEntry>(StringComparer.Ordinal);
        if (texts.TryGetValue(value, out var entry)) return entry;
        if (texts.Count >= MaxCachedTexts) texts.Clear();
        byte[][] lines;
        if (value.Contains('\n'))
        {
            var parts = value.Split('\n');
            lines = new byte[parts.Length][];
            for (int i = 0; i < parts.Length; i++) lines[i] = text.Prepare(parts[i].TrimEnd('\r'));
        }
        else lines = new[] { text.Prepare(value) };
        entry = new TextEntry { Lines = lines, Widths = new float[lines.Length] };
        texts[value] = entry;
        return entry;
    }

    /// <summary>The shared number entry holding <paramref name="value"/>'s digits, measured.</summary>
    private TextEntry NumberEntry(TextRenderer text, long value)
    {
        var bytes = _number.Lines[0];
        value.TryFormat(bytes.AsSpan(0, bytes.Length - 1), out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        bytes[written] = 0;
        _number.Widths[0] = text.Measure(bytes, TextRenderer.LoadSize).X;
        _number.AtlasVersion = text.AtlasRebuilds;
        return _number;
    }

    private static bool IsWellFormed(in UIDrawCommand cmd) =>
        float.IsFinite(cmd.Center.X) && float.IsFinite(cmd.Center.Y) && float.IsFinite(cmd.Size.X) && float.IsFinite(cmd.Size.Y)
        && float.IsFinite(cmd.Rotation) && (!cmd.IsText || float.IsFinite(cmd.FontSize));

    private void ReportBadCommand(in UIDrawCommand cmd)
    {
        _badCommands++;
        if (_badCommands == 1 || _badCommands % 600 == 0)
        {
            string what = cmd.IsNumber ? $"number {cmd.Number}" : cmd.IsText ? $"text '{cmd.Text}'" : $"image '{cmd.Sprite?.Name ?? "rectangle"}'";
            Log.Error($"UI {what} has a position, size or rotation that is not a number ({cmd.Center}, {cmd.Size}, {cmd.Rotation}): not drawn ({_badCommands} times so far)");
        }
    }
}
