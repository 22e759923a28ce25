/*
 * Resolves the browser's path by checking that a file exists, and supplies the wording for when
 * none does.
 */
namespace HalvoCompanion.Browser;

/// <summary>Where the Chromium to drive is: a path the host gives, else the first of the usual names on PATH.</summary>
internal static class ChromiumExecutable
{
    public const string InstallHint = "install it with: sudo apt-get install chromium-headless-shell";

    private static readonly string[] Names = ["chromium-headless-shell", "chromium", "chromium-browser"];

    public static string? Find(string? configured)
    {
        // A configured path is final: if its file is missing the result is null, with no fall back
        // to PATH.
        if (!string.IsNullOrWhiteSpace(configured))
        {
            return File.Exists(configured) ? Path.GetFullPath(configured) : null;
        }

        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        // Name order outranks directory order: chromium-headless-shell in the last directory beats
        // chromium in the first.
        foreach (var name in Names)
        {
            foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = Path.Combine(dir, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    public static string Describe(string? configured) =>
        string.IsNullOrWhiteSpace(configured) ? $"{string.Join(", ", Names)} on PATH" : configured;
}
