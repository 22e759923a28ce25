using HalvoCompanion.Platform.Settings;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>The sessions a path names: the file itself, or every <c>*.session</c> file of a folder in order of name.</summary>
internal static class SessionFiles
{
    public const string Extension = ".session";

    /// <summary>Reads every session first, so that a malformed one stops the run before anything runs.</summary>
    /// <param name="settings">The app's scene settings, to check <c>set</c> lines against; null checks only their form.</param>
    public static IReadOnlyList<Session> Read(string path, Func<SceneSettingCatalog>? settings = null)
    {
        var files = Directory.Exists(path)
            ? Directory.GetFiles(path, "*" + Extension).Order(StringComparer.Ordinal).ToArray()
            : [path];
        if (files.Length == 0)
        {
            throw new SessionFormatException([new SessionError(path, 0, $"the folder has no {Extension} files")]);
        }

        var sessions = new List<Session>();
        var errors = new List<SessionError>();
        foreach (string file in files)
        {
            try
            {
                sessions.Add(SessionParser.ReadFile(file, settings));
            }
            catch (SessionFormatException error)
            {
                errors.AddRange(error.Errors);
            }
        }

        return errors.Count > 0 ? throw new SessionFormatException(errors) : sessions;
    }
}
