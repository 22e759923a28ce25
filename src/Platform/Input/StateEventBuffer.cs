namespace HalvoCompanion.Platform.Input;

/// <summary>
/// Queued state events in arrival order: each a device, a format code, a time and a copy of the
/// record's bytes in one growing byte arena, so queuing allocates nothing once the arena has grown.
/// </summary>
internal sealed class StateEventBuffer
{
    private StateEventHeader[] _headers = new StateEventHeader[16];
    private byte[] _bytes = new byte[1024];
    private int _count;
    private int _used;

    public int Count => _count;

    public void Add(InputDevice device, FourCC format, double time, ReadOnlySpan<byte> state)
    {
        if (_count == _headers.Length)
        {
            Array.Resize(ref _headers, _headers.Length * 2);
        }

        if (_used + state.Length > _bytes.Length)
        {
            Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, _used + state.Length));
        }

        state.CopyTo(_bytes.AsSpan(_used));
        _headers[_count++] = new StateEventHeader(device, format, time, _used, state.Length);
        _used += state.Length;
    }

    public ref readonly StateEventHeader Header(int index) => ref _headers[index];

    public ReadOnlySpan<byte> State(int index) => _bytes.AsSpan(_headers[index].Start, _headers[index].Length);

    public void Clear()
    {
        Array.Clear(_headers, 0, _count);
        _count = 0;
        _used = 0;
    }
}

internal readonly record struct StateEventHeader(InputDevice Device, FourCC Format, double Time, int Start, int Length);
