using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Shell.Core;

namespace Vexa;

/// <summary>Geometry and random helpers. Random draws come from the engine's seeded generator.</summary>
public static class MathHelpers
{
    /// <summary>(value − min) / (max − min), unclamped.</summary>
    public static float map01(float value, float min, float max) => (value - min) / (max - min);

    /// <summary>Clamps value to [leftMin, leftMax] and maps it linearly onto [rightMin, rightMax].</summary>
    public static float map(float value, float leftMin, float leftMax, float rightMin, float rightMax)
    {
        float low = MathF.Min(leftMin, leftMax), high = MathF.Max(leftMin, leftMax);
        value = Math.Clamp(value, low, high);
        if (leftMax == leftMin) return rightMin;
        return rightMin + (value - leftMin) / (leftMax - leftMin) * (rightMax - rightMin);
    }

    /// <summary>The midpoint of begin–end moved by <paramref name="delta"/> along the perpendicular in the x–y plane.</summary>
    public static Vector3 GetMiddlePoint(Vector3 begin, Vector3 end, float delta)
    {
        var middle = (begin + end) * 0.5f;
        var perpendicular = new Vector3(-(end.Y - begin.Y), end.X - begin.X, 0);
        if (perpendicular.LengthSquared() < 1e-12f) return middle;
        return middle + Vector3.Normalize(perpendicular) * delta;
    }

    /// <summary>The point <paramref name="percent"/> of the way from start to end.</summary>
    public static Vector3 GetBetweenPoint(Vector3 start, Vector3 end, float percent)
    {
        var direction = end - start;
        float distance = direction.Length();
        if (distance < 1e-9f) return start;
        return start + direction / distance * distance * percent;
    }

    /// <summary>The value with its last decimal digit set to 0.</summary>
    public static int GiveUpDigits(int value) => value / 10 * 10;

    /// <summary>A point uniformly distributed over the triangle ABC.</summary>
    public static Vector3 RandomTrianglePoint(Vector3 pointA, Vector3 pointB, Vector3 pointC)
    {
        float r1 = Rand.Value, r2 = Rand.Value;
        float s = MathF.Sqrt(r1);
        return pointA * (1 - s) + pointB * ((1 - r2) * s) + pointC * (r2 * s);
    }

    /// <summary>Three whole angles, each uniform in 0 to 359 degrees.</summary>
    public static Vector3 RandomEulerAngle() => new(Rand.Range(0, 360), Rand.Range(0, 360), Rand.Range(0, 360));

    /// <summary>A random point on the circle of <paramref name="radius"/> around center, in the x–y plane.</summary>
    public static Vector3 RandomCircleInLine(Vector3 center, float radius)
    {
        float x = Rand.Range(-radius, radius);
        float y = MathF.Sqrt(MathF.Max(0, radius * radius - x * x));
        if (Rand.Range(0, 2) == 0) y = -y;
        return center + new Vector3(x, y, 0);
    }

    /// <summary>As <see cref="RandomCircleInLine"/>, on the upper half of the circle only.</summary>
    public static Vector3 RandomCircleInLineH(Vector3 center, float radius)
    {
        float x = Rand.Range(-radius, radius);
        float y = MathF.Sqrt(MathF.Max(0, radius * radius - x * x));
        return center + new Vector3(x, y, 0);
    }

    /// <summary>A point on the sphere's surface from two whole angles (0 to 359) used as radians.</summary>
    public static Vector3 RandomSpherePointInSurface(Vector3 center, float radius)
    {
        float a = Rand.Range(0, 360), b = Rand.Range(0, 360);
        return new Vector3(MathF.Sin(a) * MathF.Cos(b), MathF.Sin(a) * MathF.Sin(b), MathF.Cos(a)) * radius + center;
    }

    /// <summary>Projects a world point onto the plane through <paramref name="plane"/> with the given local normal.</summary>
    public static Vector3 ProjectPointToPlane(Transform plane, Vector3 point, Vector3 normal)
    {
        var local = plane.InverseTransformPoint(point);
        float lengthSquared = normal.LengthSquared();
        if (lengthSquared > 1e-12f) local -= Vector3.Dot(local, normal) / lengthSquared * normal;
        return plane.TransformPoint(local);
    }

    /// <summary>The integers minValue to maxValue − 1 in random order, each once.</summary>
    public static int[] GetIndexRandomNum(int minValue, int maxValue)
    {
        int count = Math.Max(0, maxValue - minValue);
        var result = new int[count];
        for (int i = 0; i < count; i++) result[i] = minValue + i;
        for (int i = count - 1; i > 0; i--)
        {
            int j = Rand.Range(0, i + 1);
            (result[i], result[j]) = (result[j], result[i]);
        }
        return result;
    }

    /// <summary>
    /// A number from [start, end) not in <paramref name="oldValue"/>; 0 when start is 0. When every
    /// number of the range is taken, the error is logged and start is returned.
    /// </summary>
    public static int WithoutRepetitionRandom(ICollection<int> oldValue, int start, int end)
    {
        if (start == 0) return 0;
        int free = 0;
        for (int v = start; v < end; v++)
            if (!oldValue.Contains(v)) free++;
        if (free == 0)
        {
            LDebug.LogError("MathHelpers", "Every number from " + start + " to " + (end - 1) + " is already taken");
            return start;
        }
        while (true)
        {
            int value = Rand.Range(start, end);
            if (!oldValue.Contains(value)) return value;
        }
    }
}
