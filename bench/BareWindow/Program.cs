using System.Globalization;
using Raylib_cs;

namespace HalvoCompanion.Bench;

/// <summary>
/// The least a .NET program does to show a window: open it, clear it for a few frames, close it. The
/// start-up benchmark starts it beside the app, so the app's start is read against what any window costs.
/// Arguments: WIDTH HEIGHT FLAGS FRAMES (FLAGS the window's config flags as a number, the app's own).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 4)
        {
            Console.Error.WriteLine("Usage: bench/BareWindow WIDTH HEIGHT FLAGS FRAMES");
            return 64;
        }

        int width = int.Parse(args[0], CultureInfo.InvariantCulture);
        int height = int.Parse(args[1], CultureInfo.InvariantCulture);
        var flags = (ConfigFlags)uint.Parse(args[2], CultureInfo.InvariantCulture);
        int frames = int.Parse(args[3], CultureInfo.InvariantCulture);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, "Bare window");
        var background = new Color(40, 42, 48, 255);
        for (int frame = 0; frame < frames && !Raylib.WindowShouldClose(); frame++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(background);
            Raylib.EndDrawing();
            if (frame == 0)
            {
                Console.WriteLine("The window showed its first frame.");
            }
        }

        Raylib.CloseWindow();
        return 0;
    }
}
