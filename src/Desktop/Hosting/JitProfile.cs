using System.Runtime;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// The runtime's record of the methods a window run compiled as it started, kept in the user's cache: the next
/// run compiles them ahead on another core while its main thread reads the options, opens the window and draws
/// the first frame, which would otherwise wait for each. Methods compiled ahead of time need no record; those
/// left are mostly the framework's collections made for the app's own types. The first run after a build, or
/// one without a cache folder it can write, starts as before.
/// </summary>
internal static class JitProfile
{
    private const string File = "window-start.jit";

    public static void Start()
    {
        if (Folder() is not { } folder)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(File);
    }

    private static string? Folder()
    {
        string? cache = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (string.IsNullOrEmpty(cache))
        {
            string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
            if (string.IsNullOrEmpty(home))
            {
                return null;
            }

            cache = Path.Combine(home, ".cache");
        }

        return Path.Combine(cache, "halvo-companion");
    }
}
