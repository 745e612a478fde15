namespace Zephyrine.Engine;

/// <summary>
/// Marks a component whose Update and LateUpdate only shape the picture (limb poses, looks, labels
/// that follow the world) and change nothing the game's rules read. Such components are called
/// after the others of their pass, and not at all in runs that draw nothing
/// (<see cref="IPlatform.Draws"/>).
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class DrawingOnlyAttribute : Attribute
{
}
