namespace HalvoCompanion.Desktop.Control;

/// <summary>Where a run's control connections come from; their requests arrive in <see cref="Inbox"/>.</summary>
internal abstract class ControlEndpoint : IDisposable
{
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

    public virtual void Dispose() => Inbox.Dispose();
}
