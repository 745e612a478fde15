namespace Zephyrine.Engine.Desktop;

/// <summary>
/// Something drawn on top of the world, the labels and the screen texts, in screen pixels
/// (origin top left), before the GUI pass: the UI canvases. Layers draw in list order.
/// </summary>
public interface IScreenLayer
{
    void Draw(Runtime runtime, RaylibPlatform platform);
}
