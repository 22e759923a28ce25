using Microsoft.Win32.SafeHandles;

namespace HalvoCompanion.Platform.Diagnostics;

/// <summary>
/// The process's resident memory in bytes. On Linux it reads /proc/self/statm through a handle kept
/// open, into a buffer on the stack, so a read allocates nothing; elsewhere the runtime's working set.
/// </summary>
internal sealed class ResidentMemory : IDisposable
{
    private const string StatmPath = "/proc/self/statm";

    private readonly SafeFileHandle? _statm;

    public ResidentMemory()
    {
        try
        {
            _statm = File.Exists(StatmPath) ? File.OpenHandle(StatmPath) : null;
        }
        catch (IOException)
        {
            _statm = null;
        }
        catch (UnauthorizedAccessException)
        {
            _statm = null;
        }
    }

    public long Read()
    {
        if (_statm is null)
        {
            return Environment.WorkingSet;
        }

        Span<byte> text = stackalloc byte[128];
        int length = RandomAccess.Read(_statm, text, 0);
        return TryParseResidentPages(text[..length], out long pages)
            ? pages * Environment.SystemPageSize
            : Environment.WorkingSet;
    }

    public void Dispose() => _statm?.Dispose();

    /// <summary>statm is "size resident shared text lib data dt" in pages: the second number.</summary>
    internal static bool TryParseResidentPages(ReadOnlySpan<byte> statm, out long pages)
    {
        pages = 0;
        int i = 0;
        while (i < statm.Length && statm[i] != (byte)' ')
        {
            i++;
        }

        i++;
        int digits = 0;
        while (i < statm.Length && statm[i] is >= (byte)'0' and <= (byte)'9')
        {
            pages = (pages * 10) + (statm[i] - (byte)'0');
            i++;
            digits++;
        }

        return digits > 0;
    }
}
