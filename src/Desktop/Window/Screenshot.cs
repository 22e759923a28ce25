using HalvoCompanion.Platform.Engine;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

internal static class Screenshot
{
    /// <summary>Saves what has been drawn of the current frame as a PNG; call before the frame ends.</summary>
    public static void Save(string path)
    {
        string full = Path.GetFullPath(path);
        string? directory = Path.GetDirectoryName(full);
        if (directory is not null)
        {
            Directory.CreateDirectory(directory);
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, full))
            {
                Log.Info($"Screenshot saved: {full}");
            }
            else
            {
                Log.Error($"The screenshot could not be saved to {full}.");
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
