using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;
using Zephyrine.Game.Scenery;
using Zephyrine.Game.Shell;
using Zephyrine.Game.Shell.Models;

namespace Zephyrine.Game.Tests.Scene;

/// <summary>
/// The real "Restaurant" scene for one test: a fresh data folder with a stage and an unlock list,
/// the shipped tables and layout (or a resources folder of the test's own), the scene loaded and
/// one frame stepped. The Character is walked by moving its kinematic body toward each target,
/// one fixed step per frame, like a player holding the stick.
/// </summary>
public sealed class RealRestaurant : IDisposable
{
    /// <summary>One physics step per frame, so trigger exchanges pace exactly as in play.</summary>
    public const float Dt = 0.02f;

    /// <summary>How fast the test walks the Character, metres per second.</summary>
    public const float WalkSpeed = 6f;

    public RealRestaurant(int stage = 1, IEnumerable<int>? unlocked = null, string? resourcesPath = null, Action<TestWorld>? beforeLoad = null)
    {
        World = new TestWorld(resourcesPath: resourcesPath);
        beforeLoad?.Invoke(World);
        App.Instance.Model.UnlockModuleID.Value = stage;
        if (unlocked != null) PlayerDataStorage.SetUnlockedResourceIDs(unlocked.ToList());
        GameBoot.Register();
        Scenes.LoadScene(SceneManager.GameStageScene);
        World.Step(1, Dt);
    }

    public TestWorld World { get; }
    public GameManager Manager => GameManager.Current ?? throw new InvalidOperationException("the restaurant controller is not up");
    public Waiter Character => Manager.Character!;
    public RestaurantRefs Refs => Manager.GetComponent<RestaurantRefs>()!;
    public static AppModel Model => App.Instance.Model;

    public void Step(int frames = 1, float dt = Dt) => World.Step(frames, dt);

    /// <summary>Steps until the condition holds; fails after <paramref name="maxSeconds"/> of game time.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds, string what, float dt = Dt)
    {
        int max = (int)MathF.Ceiling(maxSeconds / dt);
        for (int i = 0; i < max; i++)
        {
            if (condition()) return;
            World.Step(1, dt);
        }
        if (!condition()) throw new Xunit.Sdk.XunitException($"{what}: not within {maxSeconds} s of game time (t = {Time.TimeAsDouble:0.00} s)");
    }

    /// <summary>Walks the Character through the points in turn, in straight lines at <see cref="WalkSpeed"/>.</summary>
    public void WalkTo(params Vector3[] points)
    {
        var body = Character.GetComponent<Rigidbody>()!;
        foreach (var target in points)
        {
            for (int guard = 0; guard < 10000; guard++)
            {
                var position = Character.Transform.Position;
                var to = new Vector3(target.X - position.X, 0f, target.Z - position.Z);
                float distance = to.Length();
                if (distance < 1e-3f) break;
                float step = MathF.Min(distance, WalkSpeed * Dt);
                body.Velocity = to / distance * WalkSpeed;
                body.MovePosition(new Vector3(position.X, 0f, position.Z) + to / distance * step);
                World.Step(1, Dt);
            }
        }
        body.Velocity = Vector3.Zero;
    }

    /// <summary>Where a carrier stands to serve a station (the station's serve point).</summary>
    public static Vector3 ServePoint(Module module) => module.TakeProductPoint!.Position;

    public T Station<T>(int moduleId) where T : Module => (T)(Manager.GetModuleByID(moduleId) ?? throw new InvalidOperationException("no station " + moduleId));

    /// <summary>Customers in the restaurant (active objects of the customer pools).</summary>
    public List<Customer> Customers()
    {
        var list = new List<Customer>();
        Runtime.Current.World.FindObjectsOfType(list);
        return list;
    }

    public int Held(int foodId) => Character.HoldFoods.Count(f => f.ID == foodId);

    public void Dispose() => World.Dispose();
}

/// <summary>A copy of the shipped resources in a temporary folder, so a test can break one file.</summary>
public sealed class ResourceCopy : IDisposable
{
    public ResourceCopy()
    {
        Root = Path.Combine(Path.GetTempPath(), "zephyrine-resources-" + Guid.NewGuid().ToString("N"));
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        foreach (var file in Directory.GetFiles(shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Root, Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public string Root { get; }

    public string LayoutPath => Path.Combine(Root, "Scenes", "Restaurant.json");

    public string ShippedLayout => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Resources", "Scenes", "Restaurant.json"));

    public void WriteLayout(string text) => File.WriteAllText(LayoutPath, text);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
