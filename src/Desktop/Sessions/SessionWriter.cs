/*
 * Joins an optional header and the session lines into one string, a row each, ended by a bare
 * newline on every platform.
 */
using System.Text;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>Writes a session as text that <see cref="SessionParser"/> reads back to the same lines.</summary>
internal static class SessionWriter
{
    public static string Write(IEnumerable<SessionLine> lines, string? header = null)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var text = new StringBuilder();
        if (header is not null)
        {
            foreach (string row in header.Split('\n'))
            {
                // The hash makes SessionToken.Split drop the row; trimming keeps carriage returns
                // out.
                text.Append("# ").Append(row.TrimEnd('\r')).Append('\n');
            }
        }

        foreach (var line in lines)
        {
            text.Append(line.Stamp).Append(' ').Append(line.Command).Append('\n');
        }

        return text.ToString();
    }
}
