namespace HalvoCompanion.Desktop.Control;

/// <summary>
/// Commands on standard input, answers on standard output. Standard output is kept for the answers alone:
/// whatever else the process writes there (the log, a native library's messages) goes to standard error.
/// </summary>
internal sealed class StdioEndpoint : ControlEndpoint
{
    private const int StandardOutput = 1;
    private const int StandardError = 2;

    private readonly ControlConnection _connection;
    private readonly int _original;

    private StdioEndpoint(Stream input, Stream output, int original)
    {
        _original = original;
        _connection = new ControlConnection("on standard input", input, output, Inbox);
        _connection.Start();
    }

    public override bool EndsWithItsConnection => true;

    public static StdioEndpoint Open()
    {
        Console.Out.Flush();
        // The console's stream holds a descriptor of its own and writes at the end of a file, as a shell's ">>" does.
        var output = Console.OpenStandardOutput();
        int original = UnixFiles.Dup(StandardOutput);
        if (original < 0 || UnixFiles.Dup2(StandardError, StandardOutput) < 0)
        {
            throw new IOException("Standard output cannot be kept for the control connection's answers.");
        }

        var endpoint = new StdioEndpoint(Console.OpenStandardInput(), output, original);
        endpoint.Notes.Add("Control: commands on standard input, answers on standard output, the log on standard error.");
        return endpoint;
    }

    public override void Dispose()
    {
        _connection.Dispose();
        UnixFiles.Dup2(_original, StandardOutput);
        base.Dispose();
    }
}
