using System.Numerics;
using Zephyrine.Engine;

namespace Zephyrine.Game.Scenery.Looks;

/// <summary>Small helpers the looks share: showing and hiding a part, turning and filling a progress bar.</summary>
internal static class RestaurantLooks
{
    /// <summary>Turns a bar to face the front of the room (world −Z), so it fills left to right on screen.</summary>
    public static void FaceFront(SceneObject? bar)
    {
        if (bar != null) bar.Transform.Rotation = Quaternion.Identity;
    }

    public static void SetActive(SceneObject? obj, bool value)
    {
        if (obj != null && obj.ActiveSelf != value) obj.SetActive(value);
    }

    /// <summary>Stretches a bar's fill (a box of width 1 along X, left-aligned in a bar of <paramref name="width"/>).</summary>
    public static void Fill(Transform fill, float t, float width)
    {
        float w = MathF.Max(0.001f, t * width);
        var scale = fill.LocalScale;
        fill.LocalScale = new Vector3(w, scale.Y, scale.Z);
        var p = fill.LocalPosition;
        fill.LocalPosition = new Vector3(-width * 0.5f + w * 0.5f, p.Y, p.Z);
    }
}
