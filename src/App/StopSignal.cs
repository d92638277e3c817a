using System.Runtime.InteropServices;

namespace DriveDash.App;

/// <summary>
/// SIGTERM (a session ending, a process manager) and Ctrl+C ask the game to stop like the
/// window's close button does: the frame loop ends after its frame, the quit step runs and the
/// store and the analytics log are flushed, instead of the process dying mid-frame.
/// </summary>
internal sealed class StopSignal : IDisposable
{
    private readonly PosixSignalRegistration[] _registrations;
    private volatile bool _requested;

    public StopSignal()
    {
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle),
            PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle),
        ];
    }

    /// <summary>Set (from the signal's thread) once a stop was asked for; the frame loop reads it.</summary>
    public bool Requested => _requested;

    /// <summary>Called on the signal's thread after <see cref="Requested"/> is set.</summary>
    public event Action? Raised;

    private void Handle(PosixSignalContext context)
    {
        // A second signal while stopping takes the default way out.
        if (_requested)
            return;
        context.Cancel = true;
        _requested = true;
        Raised?.Invoke();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
            registration.Dispose();
    }
}
