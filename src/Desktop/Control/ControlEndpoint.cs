using System.Runtime.InteropServices;

namespace HalvoCompanion.Desktop.Control;

/// <summary>
/// Where a run's control connections come from; their requests arrive in <see cref="Inbox"/>. An interrupt or a
/// termination signal ends the run as <c>quit</c> does, so that a socket is removed and the log ends as usual.
/// </summary>
internal abstract class ControlEndpoint : IDisposable
{
    private readonly PosixSignalRegistration[] _signals;
    private string? _interruptedBy;

    protected ControlEndpoint()
    {
        _signals = [.. new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM }.Select(signal => PosixSignalRegistration.Create(signal, Interrupt))];
    }

    public ControlInbox Inbox { get; } = new();

    /// <summary>What opening it did, for the run's log once its console is there.</summary>
    public List<string> Notes { get; } = [];

    /// <summary>Whether no other connection can follow when the one there is ends (standard input).</summary>
    public abstract bool EndsWithItsConnection { get; }

    /// <summary>Opens the endpoint; throws <see cref="IOException"/> with the user's message when it cannot.</summary>
    public static ControlEndpoint Open(ControlAddress address)
    {
        ArgumentNullException.ThrowIfNull(address);
        return address.SocketPath is { } path ? UnixSocketEndpoint.Open(path) : StdioEndpoint.Open();
    }

    public virtual void Dispose()
    {
        foreach (var signal in _signals)
        {
            signal.Dispose();
        }

        Inbox.Dispose();
    }

    /// <summary>Why a signal asked the run to end, or null; read every pass, so a command under way does not delay it.</summary>
    public string? InterruptedBy => Volatile.Read(ref _interruptedBy);

    private void Interrupt(PosixSignalContext context)
    {
        context.Cancel = true;
        Volatile.Write(ref _interruptedBy, context.Signal == PosixSignal.SIGINT ? "interrupted" : "terminated");
        // Wakes a run waiting for a command.
        Inbox.Post(new ControlRequest(null, default));
    }
}
