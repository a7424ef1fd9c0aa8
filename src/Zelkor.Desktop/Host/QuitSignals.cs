using System.Runtime.InteropServices;

namespace Zelkor.Desktop.Host;

/// <summary>
/// Turns the signals of a logout, a shutdown or Ctrl+C (SIGTERM, SIGHUP, SIGINT) into a request to quit,
/// so the frame loop ends through the quit path (save, reminders) instead of the process dying mid-play.
/// A second signal while the first is being handled ends the process as usual.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile string? _received;

    public QuitSignals() =>
        _registrations = [Listen(PosixSignal.SIGTERM), Listen(PosixSignal.SIGHUP), Listen(PosixSignal.SIGINT)];

    /// <summary>The first signal that asked to quit ("SIGTERM"), null while none has.</summary>
    public string? Received => _received;

    private PosixSignalRegistration Listen(PosixSignal signal) => PosixSignalRegistration.Create(signal, context =>
    {
        if (_received is not null) return;
        _received = signal.ToString();
        context.Cancel = true;
    });

    public void Dispose()
    {
        foreach (var r in _registrations) r.Dispose();
    }
}
