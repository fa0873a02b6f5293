using System.Runtime.InteropServices;

namespace SoleSalon;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the game to quit rather than end the process: the running frame loop sees
/// <see cref="Heard"/> and quits as the exit panel's confirm does, so that the quit-time writes are done. A
/// second signal, should the game still be quitting, gets the runtime's default handling (a second Ctrl+C
/// ends the process).
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private int _count;
    private volatile string? _heard;

    public QuitSignals()
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            try { _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal)); }
            catch (PlatformNotSupportedException) { }
        }
    }

    /// <summary>The name of the first signal received, or null.</summary>
    public string? Heard => _heard;

    // on a thread of the runtime's: the frame loop takes the request on the game's own thread
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.Increment(ref _count) > 1) return;
        _heard = context.Signal.ToString();
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
        _registrations.Clear();
    }
}
