using System.Numerics;
using Raylib_cs;
using Zephyrine.Engine;
using Zephyrine.Engine.Desktop;
using Color = Zephyrine.Engine.Color;

// Usage: dotnet Zephyrine.Engine.RenderProbe.dll [screenshot.png]   (with DISPLAY set)
// Opens the real window, small, and draws two rows of shapes: one unlit opaque shape of each kind in its own pure
// colour, a mirrored box after them (a run of an earlier kind drawn after the other kinds' runs), then a lit sphere,
// a see-through box and a box particle (drawn in the particle pass, after every shape). After a few frames it saves
// a screenshot and checks the pixel at each shape's centre: exact for the unlit opaque shapes, not the background
// for the lit ones, a blend of its colour and the background for the see-through one. One line per shape; exit 0
// only when every shape is right. The screenshot is kept where the argument says, else thrown away.

const int Width = 480, Height = 240, Frames = 6;
var background = Color.FromBytes(40, 40, 40);
Probe[] probes =
[
    new("Box", ShapeKind.Box, new(-6f, 1.5f, 0f), Color.FromBytes(255, 0, 0), Look.Exact),
    new("Cylinder", ShapeKind.Cylinder, new(-4f, 1.5f, 0f), Color.FromBytes(0, 255, 0), Look.Exact),
    new("Sphere", ShapeKind.Sphere, new(-2f, 1.5f, 0f), Color.FromBytes(0, 0, 255), Look.Exact),
    new("Capsule", ShapeKind.Capsule, new(0f, 1.5f, 0f), Color.FromBytes(255, 255, 0), Look.Exact, Scale: new(1f, 0.6f, 1f)),
    // Faces the camera (a plane faces up when unturned).
    new("Plane", ShapeKind.Plane, new(2f, 1.5f, 0f), Color.FromBytes(255, 0, 255), Look.Exact,
        Rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f)),
    new("Cone", ShapeKind.Cone, new(4f, 1.5f, 0f), Color.FromBytes(0, 255, 255), Look.Exact),
    // Mirrored, so its faces turn around: a run of its own, after the cone's.
    new("mirrored Box", ShapeKind.Box, new(6f, 1.5f, 0.5f), Color.FromBytes(255, 255, 255), Look.Exact, Scale: new(-1f, 1f, 1f)),
    new("lit Sphere", ShapeKind.Sphere, new(-4f, -1.5f, 0f), Color.FromBytes(255, 128, 0), Look.Lit),
    new("see-through Box", ShapeKind.Box, new(0f, -1.5f, 0f), Color.FromBytes(255, 255, 255, 128), Look.SeeThrough),
    new("Box particle", ShapeKind.Box, new(4f, -1.5f, 0f), Color.FromBytes(0, 128, 255), Look.Particle),
];

Log.MessageLogged += entry =>
{
    if (entry.Level >= LogLevel.Warning) Console.Error.WriteLine($"{entry.Level}: {entry.Message}");
};

string folder = Path.Combine(Path.GetTempPath(), "zephyrine-renderprobe-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
try
{
    var platform = new RaylibPlatform(drawThroughTexture: true);
    var screenshot = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.Combine(folder, "shapes.png");
    Camera camera;
    using (var runtime = Runtime.Start(new RuntimeOptions
    {
        DataPath = Path.Combine(folder, "data"),
        Platform = platform,
        InMemoryPrefs = true,
        PlatformOptions = new PlatformOptions { Width = Width, Height = Height, Resizable = false, Title = "render probe" },
    }))
    {
        Camera? built = null;
        Scenes.Register("Probe", scene => built = Build(scene, probes, background));
        Scenes.LoadScene("Probe");
        for (int i = 0; i < Frames; i++) runtime.Step(1f / 60f);
        camera = built ?? throw new InvalidOperationException("the probe scene was not built");
        if (Screen.Width != Width || Screen.Height != Height)
            throw new InvalidOperationException($"the window is {Screen.Width}x{Screen.Height}, not {Width}x{Height}");
        if (!platform.SaveScreenshot(screenshot)) throw new InvalidOperationException("no screenshot was saved");
        // The camera's projection while the window is still open (it reads the screen size).
        foreach (var probe in probes)
        {
            var at = camera.WorldToScreenPoint(probe.Position);
            probe.Pixel = ((int)at.X, (int)at.Y);
        }
    }
    return Check(screenshot, probes, background) ? 0 : 1;
}
catch (Exception e)
{
    Console.Out.WriteLine($"the probe could not draw: {e.Message}");
    return 1;
}
finally
{
    try { Directory.Delete(folder, recursive: true); }
    catch (IOException) { }
}

static Camera Build(Scene scene, Probe[] probes, Color background)
{
    var eye = scene.Create("Camera");
    eye.Transform.Position = new Vector3(0f, 0f, -10f);
    var camera = eye.AddComponent<Camera>();
    camera.BackgroundColor = background;
    foreach (var probe in probes)
    {
        var obj = scene.Create(probe.Name);
        obj.Transform.Position = probe.Position;
        obj.Transform.LocalScale = probe.Scale ?? Vector3.One;
        obj.Transform.Rotation = probe.Rotation ?? Quaternion.Identity;
        if (probe.Look == Look.Particle)
        {
            // One box that stays where it is born, as big and as coloured as it started, for the whole run.
            var emitter = obj.AddComponent<ParticleEmitter>();
            emitter.Shape = probe.Kind;
            emitter.BurstCount = 1;
            emitter.MinSpeed = emitter.MaxSpeed = 0f;
            emitter.Gravity = Vector3.Zero;
            emitter.Lifetime = 1000f;
            emitter.StartSize = emitter.EndSize = 1f;
            emitter.StartColor = emitter.EndColor = probe.Color;
            continue;
        }
        var shape = obj.AddComponent<ShapeRenderer>();
        shape.Shape = probe.Kind;
        shape.Color = probe.Color;
        shape.Unlit = probe.Look is Look.Exact or Look.SeeThrough;
    }
    return camera;
}

static bool Check(string screenshot, Probe[] probes, Color background)
{
    var image = Raylib.LoadImage(screenshot);
    try
    {
        if (image.Width != Width || image.Height != Height)
        {
            Console.Out.WriteLine($"the screenshot is {image.Width}x{image.Height}, not {Width}x{Height}");
            return false;
        }
        var behind = Rgb.Of(background);
        bool allRight = true;
        foreach (var probe in probes)
        {
            var (x, y) = probe.Pixel;
            if (x < 0 || y < 0 || x >= image.Width || y >= image.Height)
            {
                Console.Out.WriteLine($"{probe.Name} wrong: its centre ({x},{y}) is off the screen");
                allRight = false;
                continue;
            }
            var c = Raylib.GetImageColor(image, x, y);
            var got = new Rgb(c.R, c.G, c.B);
            var want = Rgb.Of(probe.Color);
            bool right = probe.Look switch
            {
                Look.Exact => got == want,
                Look.SeeThrough => got.Between(want, behind),
                _ => got.Distance(behind) > 60,
            };
            string wanted = probe.Look switch
            {
                Look.Exact => $"want {want}",
                Look.SeeThrough => $"want a blend of {want} and {behind}",
                _ => $"want anything clearly not the background {behind}",
            };
            Console.Out.WriteLine(right ? $"{probe.Name} ok" : $"{probe.Name} wrong: got {got} {wanted}");
            allRight &= right;
        }
        return allRight;
    }
    finally { Raylib.UnloadImage(image); }
}

/// <summary>How a shape's centre pixel should look.</summary>
internal enum Look { Exact, Lit, SeeThrough, Particle }

internal sealed record Probe(string Name, ShapeKind Kind, Vector3 Position, Color Color, Look Look,
    Vector3? Scale = null, Quaternion? Rotation = null)
{
    public (int X, int Y) Pixel { get; set; }
}

internal readonly record struct Rgb(int R, int G, int B)
{
    public static Rgb Of(Color c)
    {
        var (r, g, b, _) = c.ToBytes();
        return new Rgb(r, g, b);
    }

    public int Distance(Rgb o) => Math.Abs(R - o.R) + Math.Abs(G - o.G) + Math.Abs(B - o.B);

    /// <summary>Each channel within the two colours (a step of rounding either way), and clearly neither of them.</summary>
    public bool Between(Rgb a, Rgb b) =>
        Within(R, a.R, b.R) && Within(G, a.G, b.G) && Within(B, a.B, b.B) && Distance(a) > 30 && Distance(b) > 30;

    private static bool Within(int v, int a, int b) => v >= Math.Min(a, b) - 2 && v <= Math.Max(a, b) + 2;

    public override string ToString() => $"{R},{G},{B}";
}
