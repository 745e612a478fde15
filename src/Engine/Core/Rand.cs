using System.Numerics;

namespace Zephyrine.Engine;

/// <summary>
/// The runtime's random numbers. A seed given on the command line locks the generator, so a
/// later <see cref="InitState"/> from game code cannot make a run unrepeatable.
/// </summary>
public static class Rand
{
    private static Random _random = new(0);

    /// <summary>True when the seed was fixed from outside (command line, test).</summary>
    public static bool SeedLocked { get; private set; }
    public static int Seed { get; private set; }

    /// <summary>Numbers drawn since the generator was last seeded: with the seed, the generator's state.</summary>
    public static long Draws { get; private set; }

    public static void InitState(int seed)
    {
        if (SeedLocked)
        {
            Log.Debug($"Random seed {seed} ignored: the run is locked to seed {Seed}");
            return;
        }
        Seed = seed;
        Draws = 0;
        _random = new Random(seed);
    }

    /// <summary>Fixes the seed for the whole run.</summary>
    public static void Lock(int seed)
    {
        SeedLocked = false;
        InitState(seed);
        SeedLocked = true;
    }

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value => Next(0, (1 << 24) + 1) / (float)(1 << 24);

    /// <summary>Uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public static int Range(int min, int maxExclusive) => maxExclusive <= min ? min : Next(min, maxExclusive);

    private static int Next(int min, int maxExclusive)
    {
        Draws++;
        return _random.Next(min, maxExclusive);
    }

    /// <summary>Uniform float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * Value01();

    public static Vector2 InsideUnitCircle()
    {
        float angle = Value01() * MathF.PI * 2f;
        float radius = MathF.Sqrt(Value01());
        return new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
    }

    public static Vector3 OnUnitSphere()
    {
        float z = Range(-1f, 1f);
        float a = Value01() * MathF.PI * 2f;
        float r = MathF.Sqrt(1 - z * z);
        return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
    }

    private static float Value01()
    {
        Draws++;
        return (float)_random.NextDouble();
    }

    internal static void Reset()
    {
        SeedLocked = false;
        Seed = 0;
        Draws = 0;
        _random = new Random(0);
    }
}
