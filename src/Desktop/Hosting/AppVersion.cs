using System.Reflection;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>The version a bug report needs: the release and the commit the build was made from.</summary>
internal static class AppVersion
{
    /// <summary>"HalvoCompanion 1.0.0 (commit 1a2b3c4)"; the build stamps the commit into the informational version after a '+'.</summary>
    public static string Text { get; } = Describe(typeof(AppVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    internal static string Describe(string? informational)
    {
        string text = informational ?? "unknown";
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        string version = plus < 0 ? text : text[..plus];
        string commit = plus < 0 || plus == text.Length - 1 ? "unknown" : text[(plus + 1)..];
        // Seven digits, as git shows a commit: enough to find it, short enough to read out.
        if (commit.Length > 7 && commit.All(char.IsAsciiHexDigit))
        {
            commit = commit[..7];
        }

        return $"HalvoCompanion {version} (commit {commit})";
    }
}
