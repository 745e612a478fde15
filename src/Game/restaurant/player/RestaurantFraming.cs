using System.Numerics;
using Zephyrine.Game.Restaurant.Guidance;

namespace Zephyrine.Game.Restaurant.Player;

/// <summary>
/// The part of the restaurant in play, which the camera keeps in view: every station that shows
/// (machines, counters, tables, washers), the register, the pads on offer and the player's
/// character, each with room around it and up to the labels over it.
/// </summary>
public static class RestaurantFraming
{
    /// <summary>Metres kept around each thing on the floor.</summary>
    public const float Reach = 1.3f;

    /// <summary>Metres above the floor that a station's labels reach (the count over a machine).</summary>
    public const float LabelHeight = 4f;

    /// <summary>The box of the restaurant in play, or null when nothing of it is up.</summary>
    public static (Vector3 Min, Vector3 Max)? ActiveArea(GameManager? manager)
    {
        if (manager == null || manager.IsDestroyed) return null;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        bool any = false;
        var modules = manager.AllModule;
        for (int i = 0; i < modules.Count; i++)
        {
            var module = modules[i];
            // Staff walk about: the stations they serve are in the box already.
            if (module == null || module.IsDestroyed || module is Waiter || !module.SceneObject.ActiveInHierarchy) continue;
            Add(module.Transform.Position, ref min, ref max, ref any);
        }
        if (manager.CashRegister is { IsDestroyed: false } register && register.SceneObject.ActiveInHierarchy)
            Add(register.Transform.Position, ref min, ref max, ref any);
        var pads = manager.unlockController?.UnlockPoints;
        if (pads != null)
        {
            for (int i = 0; i < pads.Count; i++)
                if (pads[i] is { IsDestroyed: false } pad && pad.SceneObject.ActiveInHierarchy) Add(pad.Transform.Position, ref min, ref max, ref any);
        }
        if (manager.Character is { IsDestroyed: false } character) Add(character.Transform.Position, ref min, ref max, ref any);
        return any ? (min, max) : null;
    }

    /// <summary>How many landmarks <see cref="Landmark"/> knows: the register and the guide arrow's spot.</summary>
    public const int LandmarkCount = 2;

    /// <summary>Landmark <paramref name="index"/>: 0 the register, 1 where the guide arrow leads while it shows; null when there is none.</summary>
    public static Vector3? Landmark(GameManager? manager, GuideArrow? arrow, int index)
    {
        if (manager == null || manager.IsDestroyed) return null;
        if (index == 0)
            return manager.CashRegister is { IsDestroyed: false } register && register.SceneObject.ActiveInHierarchy ? register.Transform.Position : null;
        return arrow is { IsDestroyed: false, IsShown: true } ? arrow.Target : null;
    }

    private static void Add(Vector3 at, ref Vector3 min, ref Vector3 max, ref bool any)
    {
        min = Vector3.Min(min, new Vector3(at.X - Reach, 0f, at.Z - Reach));
        max = Vector3.Max(max, new Vector3(at.X + Reach, LabelHeight, at.Z + Reach));
        any = true;
    }
}
