using System.Runtime.InteropServices;

namespace Zephyrine;

/// <summary>
/// SIGTERM and SIGINT (Ctrl+C) end the game like closing its window: the frame loop stops, the quit notices go out and
/// the save is flushed. A second signal while that runs ends the process at once.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile bool _requested;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT })
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
    }

    /// <summary>Whether a signal asked the game to stop.</summary>
    public bool Requested => _requested;

    /// <summary>Called (on the signal's thread) when the first signal arrives.</summary>
    public Action? OnRequested { get; set; }

    private void OnSignal(PosixSignalContext context)
    {
        if (_requested) return; // the second one: let the default (end the process) happen
        context.Cancel = true;
        _requested = true;
        OnRequested?.Invoke();
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
