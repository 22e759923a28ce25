using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using HalvoCompanion.Platform.Engine;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

/// <summary>
/// The window library's own messages go into the app's log at the matching level, each line naming
/// where it came from, instead of onto standard output, which is the app's.
/// </summary>
internal static unsafe class WindowLibraryLog
{
    public const string Prefix = "Window library: ";

    private const int BufferSize = 1024;

    /// <summary>From here on, for the whole process: the library keeps one callback.</summary>
    public static void Install() => Raylib.SetTraceLogCallback(&OnMessage);

    /// <summary>Back to the library's own printing (tests).</summary>
    public static void Uninstall() => Raylib.SetTraceLogCallback(null);

    public static LogLevel LevelOf(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Warning => LogLevel.Warning,
        TraceLogLevel.Error or TraceLogLevel.Fatal => LogLevel.Error,
        _ => LogLevel.Info,
    };

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* arguments)
    {
        try
        {
            byte* buffer = stackalloc byte[BufferSize];
            int length = Format(buffer, BufferSize, format, arguments);
            string message = length < 0 ? new string(format) : Marshal.PtrToStringUTF8((nint)buffer, Math.Min(length, BufferSize - 1));
            Log.Write(LevelOf((TraceLogLevel)level), Prefix + message);
        }
        catch (Exception error)
        {
            // Nothing may unwind into the native caller.
            Console.Error.WriteLine($"{Prefix}{error.Message}");
        }
    }

    // The arguments are the library's va_list, handed on untouched to the C library's formatter.
    [DllImport("libc", EntryPoint = "vsnprintf")]
    private static extern int Format(byte* buffer, nuint size, sbyte* format, sbyte* arguments);
}
