using System.Globalization;
using System.Text;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>How values are spelled in a session file, shared by the lines that write themselves.</summary>
internal static class SessionText
{
    /// <summary>The shortest invariant spelling that reads back as the same number.</summary>
    public static string Number(double value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Number(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    public static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A text in double quotes, with backslash before a quote or a backslash.</summary>
    public static string Quote(string text)
    {
        var quoted = new StringBuilder(text.Length + 2).Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"': quoted.Append("\\\""); break;
                case '\\': quoted.Append("\\\\"); break;
                case '\n': quoted.Append("\\n"); break;
                case '\t': quoted.Append("\\t"); break;
                default: quoted.Append(c); break;
            }
        }

        return quoted.Append('"').ToString();
    }

    /// <summary>A word as it stands when it needs no quotes, quoted otherwise.</summary>
    public static string Bare(string text) =>
        text.Length > 0 && !text.Any(c => char.IsWhiteSpace(c) || c is '"' or '#' or '\\' || char.IsControl(c)) ? text : Quote(text);

    /// <summary><c>@Touchpad</c>, or <c>@"Quit Button"</c> for a name that needs quotes.</summary>
    public static string ElementName(string name) => "@" + Bare(name);

    public static string Word<T>(T value) where T : struct, Enum => value.ToString().ToLowerInvariant();
}
