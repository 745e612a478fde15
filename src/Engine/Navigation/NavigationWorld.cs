namespace Zephyrine.Engine;

/// <summary>The walkable grid of the loaded scenes and path queries over it.</summary>
public sealed class NavigationWorld
{
}
