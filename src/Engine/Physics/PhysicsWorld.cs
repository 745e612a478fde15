namespace Zephyrine.Engine;

/// <summary>Moves bodies and reports triggers once per fixed step.</summary>
public sealed class PhysicsWorld : IFrameSystem
{
    public void Run() { }
}
