/*
 * Supplies components for the lifecycle and scene tests: one records the notices it receives as
 * "label.notice" in call order, the other fails in each Update.
 */
namespace Zephyrine.Engine.Tests.Core;

/// <summary>A component that writes every notice it gets into a shared journal.</summary>
public class Probe : Component
{
    public List<string> Journal = new();
    /// <summary>
    /// Read when an entry is written, so a new label leaves earlier entries as they were.
    /// </summary>
    public string Label = "p";
    public Action<Probe>? OnUpdate;

    private void Note(string what) => Journal.Add(Label + "." + what);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update()
    {
        Note("Update");
        // Runs after the entry is noted, so the journal shows the Update whatever the callback
        // does.
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    /// <summary>
    /// One notice serves both directions: true is noted as Pause, false as Resume.
    /// </summary>
    protected internal override void OnApplicationPause(bool paused) => Note(paused ? "Pause" : "Resume");
    protected internal override void OnApplicationQuit() => Note("Quit");
}

/// <summary>Throws from Update; the loop must carry on.</summary>
public sealed class Thrower : Component
{
    protected internal override void Update() => throw new InvalidOperationException("boom");
}
