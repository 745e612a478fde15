using Zephyrine.Engine;

namespace Zephyrine.Game.Tests.AppShell;

/// <summary>A component whose per-frame notices run the given actions, to see where in a frame things happen.</summary>
public sealed class Probe : Component
{
    public Action? OnUpdate;
    public Action? OnLateUpdate;

    protected override void Update() => OnUpdate?.Invoke();
    protected override void LateUpdate() => OnLateUpdate?.Invoke();

    public static Probe Create(string name = "Probe") => Scenes.ActiveScene.Create(name).AddComponent<Probe>();
}
