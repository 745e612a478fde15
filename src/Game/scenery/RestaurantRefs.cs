using Zephyrine.Engine;

namespace Zephyrine.Game.Scenery;

/// <summary>What the restaurant scene built, for the parts of the game that come after it (pads, staff, the guide).</summary>
public sealed class RestaurantRefs : Component
{
    public readonly List<SceneObject> Pads = new();
    public Transform? LevelPadPoint;
    public Transform? RegisterStaffPoint;
    public RestaurantNavigation? Navigation;
}
