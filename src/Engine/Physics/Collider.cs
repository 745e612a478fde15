namespace Zephyrine.Engine;

/// <summary>
/// Base of the shapes physics knows. A trigger collider reports enter / stay / exit to the
/// components of its object; a solid one blocks walkers.
/// </summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
