using System.Runtime.InteropServices;
using HalvoCompanion.Platform.Engine;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Rendering;

/// <summary>
/// Measures what the GPU spends on each frame's drawing with OpenGL timer queries: one query
/// around the frame, from a small ring, read back a few frames later once its answer is there, so
/// nothing ever waits on the GPU. The GL entry points are the ones Raylib's own loader found; without
/// timer queries it says so once and measures nothing.
/// </summary>
internal sealed unsafe class GpuFrameTimer : IDisposable
{
    public const string UnavailableMessage =
        "GPU frame times are not measured: the OpenGL driver offers no timer queries, so the GPU time reads 0.";

    private const int RingSize = 4;
    private const uint TimeElapsed = 0x88BF;
    private const uint QueryResult = 0x8866;
    private const uint QueryResultAvailable = 0x8867;

    private readonly delegate* unmanaged<int, uint*, void> _genQueries;
    private readonly delegate* unmanaged<int, uint*, void> _deleteQueries;
    private readonly delegate* unmanaged<uint, uint, void> _beginQuery;
    private readonly delegate* unmanaged<uint, void> _endQuery;
    private readonly delegate* unmanaged<uint, uint, int*, void> _getQueryObjectiv;
    private readonly delegate* unmanaged<uint, uint, ulong*, void> _getQueryObjectui64v;
    private readonly uint[] _queries = new uint[RingSize];
    private readonly bool[] _pending = new bool[RingSize];
    private int _next;
    private bool _inFrame;

    /// <summary>Needs the window's GL context to be current (after the window is open).</summary>
    public GpuFrameTimer()
    {
        _genQueries = (delegate* unmanaged<int, uint*, void>)GlEntryPoint("glGenQueries");
        _deleteQueries = (delegate* unmanaged<int, uint*, void>)GlEntryPoint("glDeleteQueries");
        _beginQuery = (delegate* unmanaged<uint, uint, void>)GlEntryPoint("glBeginQuery");
        _endQuery = (delegate* unmanaged<uint, void>)GlEntryPoint("glEndQuery");
        _getQueryObjectiv = (delegate* unmanaged<uint, uint, int*, void>)GlEntryPoint("glGetQueryObjectiv");
        _getQueryObjectui64v = (delegate* unmanaged<uint, uint, ulong*, void>)GlEntryPoint("glGetQueryObjectui64v");
        IsAvailable = _genQueries != null && _deleteQueries != null && _beginQuery != null && _endQuery != null
            && _getQueryObjectiv != null && _getQueryObjectui64v != null;
        if (!IsAvailable)
        {
            Log.Warning(UnavailableMessage);
            return;
        }

        fixed (uint* ids = _queries)
        {
            _genQueries(RingSize, ids);
        }
    }

    public bool IsAvailable { get; }

    /// <summary>
    /// Starts timing this frame's drawing. Returns the GPU time in milliseconds of the oldest frame
    /// whose answer has come back, or null when none has.
    /// </summary>
    public double? BeginFrame()
    {
        if (!IsAvailable || _inFrame)
        {
            return null;
        }

        double? result = null;
        // The slot about to be reused holds the oldest frame; older answers come back first.
        uint query = _queries[_next];
        if (_pending[_next])
        {
            int available = 0;
            _getQueryObjectiv(query, QueryResultAvailable, &available);
            if (available != 0)
            {
                ulong nanoseconds = 0;
                _getQueryObjectui64v(query, QueryResult, &nanoseconds);
                result = nanoseconds / 1_000_000.0;
            }

            _pending[_next] = false;
        }

        _beginQuery(TimeElapsed, query);
        _inFrame = true;
        return result;
    }

    /// <summary>A frame left untimed: answers still owed for earlier frames are dropped, so a frame timed later never reports one from long ago.</summary>
    public void SkipFrame()
    {
        Array.Clear(_pending);
    }

    /// <summary>Ends the frame's query once Raylib has sent its last batch of the frame to the GPU.</summary>
    public void EndFrame()
    {
        if (!_inFrame)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        _endQuery(TimeElapsed);
        _pending[_next] = true;
        _next = (_next + 1) % RingSize;
        _inFrame = false;
    }

    public void Dispose()
    {
        if (!IsAvailable)
        {
            return;
        }

        EndFrame();
        fixed (uint* ids = _queries)
        {
            _deleteQueries(RingSize, ids);
        }
    }

    // Raylib's loader (glad) keeps each GL entry point in an exported variable; libGL answers otherwise.
    internal static nint GlEntryPoint(string name)
    {
        nint variable = GlEntryPointSlot(name);
        if (variable != 0 && *(nint*)variable is var loaded && loaded != 0)
        {
            return loaded;
        }

        if (NativeLibrary.TryLoad("libGL.so.1", out nint gl) && NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out nint getProc))
        {
            var lookup = (delegate* unmanaged<byte*, nint>)getProc;
            byte[] ascii = [.. System.Text.Encoding.ASCII.GetBytes(name), 0];
            fixed (byte* text = ascii)
            {
                return lookup(text);
            }
        }

        return 0;
    }

    /// <summary>Where the window library keeps <paramref name="name"/>'s entry point, loaded anew with each window; 0 if it keeps none.</summary>
    internal static nint GlEntryPointSlot(string name) =>
        NativeLibrary.TryLoad(Raylib.NativeLibName, typeof(Raylib).Assembly, null, out nint raylib)
        && NativeLibrary.TryGetExport(raylib, "glad_" + name, out nint variable) ? variable : 0;
}
