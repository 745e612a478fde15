namespace Zephyrine.Engine;

/// <summary>Advances every running tween once per frame, after the routines.</summary>
public sealed class TweenRunner : IFrameSystem
{
    public void Run() { }
}
