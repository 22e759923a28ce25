using Raylib_cs;

namespace HalvoCompanion.Desktop.Tests.Window;

/// <summary>One window frame whose drawing goes into a texture of its own, so a panel draws as on the window and leaves the window alone; on the test window's thread.</summary>
internal static class OffScreen
{
    public static void Draw(int width, int height, Action draw)
    {
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginDrawing();
            Raylib.BeginTextureMode(target);
            draw();
            Raylib.EndTextureMode();
            Raylib.EndDrawing();
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }
}
