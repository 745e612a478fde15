using Zephyrine.Engine.UI;

namespace Zephyrine.Engine.Desktop;

/// <summary>Line widths from the window's font atlas, so wrapped UI texts break where the drawn letters end.</summary>
internal sealed class RaylibTextMeasurer : ITextMeasurer
{
    public RaylibTextMeasurer(TextRenderer renderer) => Renderer = renderer;

    public TextRenderer Renderer { get; }

    public float Width(string line, float fontSize)
    {
        var bytes = Renderer.Prepare(line);
        // Letters new to the atlas are added first; their widths would be wrong before.
        Renderer.FlushPendingGlyphs();
        return Renderer.Measure(bytes, fontSize).X;
    }
}
