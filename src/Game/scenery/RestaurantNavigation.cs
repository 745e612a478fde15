using System.Numerics;
using Zephyrine.Engine;
using Zephyrine.Game.Restaurant;

namespace Zephyrine.Game.Scenery;

/// <summary>
/// Bakes the walkable grid once the scene's stations stand, and again whenever a station is shown
/// or hidden (an unlock), so customers walk around exactly what is there.
/// </summary>
public sealed class RestaurantNavigation : Component
{
    public Vector2 Min;
    public Vector2 Max;
    public float CellSize = 0.25f;
    public float AgentRadius = 0.3f;

    private uint _signature;

    /// <summary>How many times the grid was baked.</summary>
    public int BakeCount { get; private set; }

    protected override void Start() => Bake();

    protected override void LateUpdate()
    {
        if (Signature() != _signature) Bake();
    }

    public void Bake()
    {
        _signature = Signature();
        Runtime.Current.Navigation.Bake(Min, Max, CellSize, AgentRadius);
        BakeCount++;
    }

    /// <summary>Which stations are shown, as a number that changes when any of them is shown or hidden.</summary>
    private static uint Signature()
    {
        var manager = GameManager.Current;
        if (manager == null) return 0;
        uint hash = 2166136261;
        var modules = manager.AllModule;
        for (int i = 0; i < modules.Count; i++)
            hash = (hash ^ (modules[i].SceneObject.ActiveInHierarchy ? (uint)i * 2u + 1u : (uint)i * 2u)) * 16777619u;
        return hash;
    }
}
