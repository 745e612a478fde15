using System.Globalization;
using Zephyrine.Engine;
using Zephyrine.Engine.Desktop;
using Zephyrine.Game;
using Zephyrine.Game.Scenery;

namespace Zephyrine;

/// <summary>
/// <c>render-icon SIZE FILE</c>: draws the start screen's stall in a square window and saves it as
/// the game's icon, a PNG of SIZE pixels a side with rounded corners. The icons under
/// Resources/Icons are made with it; the window shows the 256-pixel one.
/// </summary>
internal static class IconCommand
{
    /// <summary>The side of the square window the icon is drawn in; smaller icons are scaled down from it.</summary>
    private const int DrawnSide = 640;

    /// <summary>Frames drawn before the picture is taken: the shadows and the waiter's pose settle.</summary>
    private const int Frames = 20;

    /// <summary>The icon the window shows, beside the game's other resources.</summary>
    public static string WindowIconPath => Path.Combine(Resources.RootPath, "Icons", "zephyrine-256.png");

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        if (args.Count != 2 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out int size) || size is < 16 or > 1024)
        {
            error.WriteLine("zephyrine: render-icon takes SIZE (16 to 1024 pixels) and FILE, e.g. render-icon 256 zephyrine-256.png");
            return 2;
        }
        string file = args[1];
        if (Display.Problem(Environment.GetEnvironmentVariable, Display.CanOpenX) is string noDisplay)
            throw new StartupException(noDisplay + " (render-icon draws in a window; xvfb-run gives it one)");
        OutputFile.CheckWritable("icon", file);

        var scratch = Directory.CreateTempSubdirectory("zephyrine-icon-");
        try
        {
            var platform = new RaylibPlatform(drawThroughTexture: true);
            var runtime = Runtime.Start(new RuntimeOptions
            {
                DataPath = scratch.FullName,
                Platform = platform,
                PlatformOptions = new PlatformOptions { Width = DrawnSide, Height = DrawnSide, Resizable = false, Title = "Zephyrine icon" },
            });
            bool saved;
            try
            {
                // The stall's parts come from the game's templates.
                GameBoot.Register();
                Scenes.Register(LaunchScene.IconName, LaunchScene.BuildIcon);
                Scenes.LoadScene(LaunchScene.IconName);
                for (int i = 0; i < Frames; i++) runtime.Step(1f / 60f);
                saved = platform.SaveIcon(file, size);
            }
            finally { runtime.Dispose(); }
            if (!saved)
            {
                error.WriteLine($"zephyrine: the icon could not be saved to {Path.GetFullPath(file)}");
                return 1;
            }
            output.WriteLine($"wrote {Path.GetFullPath(file)} ({size}x{size})");
            return 0;
        }
        finally
        {
            try { scratch.Delete(recursive: true); }
            catch (IOException) { }
        }
    }
}
