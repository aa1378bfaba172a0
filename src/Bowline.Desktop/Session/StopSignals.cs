using System.Runtime.InteropServices;

namespace Bowline.Desktop.Session;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP ask the game to close as a window close does: the frame loop ends,
/// the values are committed, the store closes (which checkpoints its journal) and the process
/// exits with 128 + the signal's number. A second signal while closing ends the process at once.
/// </summary>
public sealed class StopSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = new();
    private volatile string? _signalName;
    private volatile int _exitCode;

    public StopSignals()
    {
        Register(PosixSignal.SIGTERM);
        Register(PosixSignal.SIGINT);
        Register(PosixSignal.SIGHUP);
    }

    /// <summary>True once a stop signal arrived.</summary>
    public bool IsRequested => _signalName != null;

    /// <summary>"SIGTERM", "SIGINT" or "SIGHUP", or null.</summary>
    public string? SignalName => _signalName;

    /// <summary>The conventional exit code: 143, 130 or 129.</summary>
    public int ExitCode => _exitCode;

    private void Register(PosixSignal signal)
    {
        try
        {
            _registrations.Add(PosixSignalRegistration.Create(signal, OnSignal));
        }
        catch (PlatformNotSupportedException)
        {
            // Windows has no SIGHUP; the others map to its console events.
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        if (_signalName != null)
            return; // the second one: the default action ends the process
        (_signalName, _exitCode) = context.Signal switch
        {
            PosixSignal.SIGHUP => ("SIGHUP", 129),
            PosixSignal.SIGINT => ("SIGINT", 130),
            _ => ("SIGTERM", 143),
        };
        context.Cancel = true;
    }

    public void Dispose()
    {
        foreach (PosixSignalRegistration r in _registrations)
            r.Dispose();
        _registrations.Clear();
    }
}
