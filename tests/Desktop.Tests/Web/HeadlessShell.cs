namespace HalvoCompanion.Desktop.Tests.Web;

/// <summary>The headless Chromium that scripts/setup.sh installs, for tests that run the app with a browser.</summary>
internal static class HeadlessShell
{
    public static string Path()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = System.IO.Path.Combine(dir, "chromium-headless-shell");
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        Assert.Fail("chromium-headless-shell is not on PATH; scripts/setup.sh installs it.");
        return "";
    }
}
