namespace HalvoCompanion.Platform.Tests;

internal static class OtherThread
{
    /// <summary>Runs <paramref name="action"/> on a thread of its own, waits for it, and returns what it threw.</summary>
    public static Exception? Run(Action action)
    {
        Exception? caught = null;
        var thread = new Thread(() => caught = Record.Exception(action));
        thread.Start();
        thread.Join();
        return caught;
    }
}
