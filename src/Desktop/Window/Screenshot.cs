using HalvoCompanion.Platform.Engine;
using Raylib_cs;

namespace HalvoCompanion.Desktop.Window;

internal static class Screenshot
{
    /// <summary>A new file name in <paramref name="directory"/> for a picture taken at <paramref name="time"/>, never one that exists.</summary>
    public static string TimeStampedPath(string directory, DateTime time)
    {
        string stem = Path.Combine(directory, $"halvo-{time:yyyyMMdd-HHmmss-fff}");
        string path = stem + ".png";
        for (int n = 2; File.Exists(path); n++)
        {
            path = $"{stem}-{n}.png";
        }

        return path;
    }

    /// <summary>Saves what has been drawn of the current frame as a PNG; call before the frame ends. False, logged, when it cannot.</summary>
    public static bool Save(string path) => Save(path, out _);

    /// <summary>As <see cref="Save(string)"/>, with the line it logged when it could not save.</summary>
    public static bool Save(string path, out string? failure)
    {
        failure = null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
            string? directory = Path.GetDirectoryName(full);
            if (directory is not null)
            {
                Directory.CreateDirectory(directory);
            }
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            failure = $"The screenshot could not be saved to {path}: {error.Message}";
            Log.Error(failure);
            return false;
        }

        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (Raylib.ExportImage(image, full))
            {
                Log.Info($"Screenshot saved: {full}");
                return true;
            }

            failure = $"The screenshot could not be saved to {full}.";
            Log.Error(failure);
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
