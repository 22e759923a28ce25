using System.Collections.Concurrent;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>
/// One real window for the whole test process, owned by one thread. The window library's GL context
/// belongs to the thread that opened it, and opening and closing windows again and again in one
/// process crashes the driver now and then, taking the whole test run with it. In-process window tests
/// therefore hand their drawing to this thread instead of opening windows of their own.
/// </summary>
internal static class TestWindow
{
    /// <summary>Large enough for the phone's screen at its reference size.</summary>
    public const int Width = 432;
    public const int Height = 936;

    private static readonly BlockingCollection<(Action Work, TaskCompletionSource Done)> Queue = new();
    private static readonly Lazy<Thread> Owner = new(StartOwner);

    /// <summary>Runs <paramref name="work"/> on the window's thread and rethrows what it throws (failed assertions included).</summary>
    public static void Run(Action work)
    {
        _ = Owner.Value;
        var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        Queue.Add((work, done));
        done.Task.GetAwaiter().GetResult();
    }

    private static Thread StartOwner()
    {
        var thread = new Thread(Serve) { IsBackground = true, Name = "Test window" };
        thread.Start();
        return thread;
    }

    private static void Serve()
    {
        Display.Export();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "HalvoCompanion tests");
        foreach (var (work, done) in Queue.GetConsumingEnumerable())
        {
            try
            {
                work();
                done.SetResult();
            }
            catch (Exception error)
            {
                done.SetException(error);
            }
        }
    }
}
