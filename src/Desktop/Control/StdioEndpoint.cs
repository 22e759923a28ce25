using Microsoft.Win32.SafeHandles;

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
    private readonly int _answers;

    private StdioEndpoint(Stream input, Stream output, int answers)
    {
        _answers = answers;
        _connection = new ControlConnection("on standard input", input, output, Inbox);
        _connection.Start();
    }

    public override bool EndsWithItsConnection => true;

    public static StdioEndpoint Open()
    {
        Console.Out.Flush();
        int answers = UnixFiles.Dup(StandardOutput);
        if (answers < 0 || UnixFiles.Dup2(StandardError, StandardOutput) < 0)
        {
            throw new IOException("standard output cannot be kept for the answers.");
        }

        var output = new FileStream(new SafeFileHandle(answers, ownsHandle: false), FileAccess.Write, bufferSize: 0);
        return new StdioEndpoint(Console.OpenStandardInput(), output, answers);
    }

    public override void Dispose()
    {
        _connection.Dispose();
        UnixFiles.Dup2(_answers, StandardOutput);
        base.Dispose();
    }
}
