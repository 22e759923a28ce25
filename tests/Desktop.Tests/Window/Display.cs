using System.Runtime.InteropServices;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>The window library reads DISPLAY from the process's native environment, which .NET does not write through to.</summary>
internal static class Display
{
    public static void Export()
    {
        if (XServer.Display is { } display && Environment.GetEnvironmentVariable("DISPLAY") != display)
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            _ = SetEnv("DISPLAY", display, 1);
        }
    }

    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv(string name, string value, int overwrite);
}
