namespace HalvoCompanion.Desktop.Sessions;

internal enum SessionTokenKind
{
    Word,
    Quoted,

    /// <summary><c>@Name</c> or <c>@"Name with spaces"</c>; the text is the name.</summary>
    Element,
}

/// <summary>A word of a session line; the column counts from 1.</summary>
internal readonly record struct SessionToken(SessionTokenKind Kind, string Text, int Column)
{
    /// <summary>The token as the user wrote it, for messages.</summary>
    public string Shown => Kind switch
    {
        SessionTokenKind.Quoted => SessionText.Quote(Text),
        SessionTokenKind.Element => SessionText.ElementName(Text),
        _ => Text,
    };

    /// <summary>Splits a line into tokens, leaving out a comment from <c>#</c> outside quotes to the end.</summary>
    public static List<SessionToken> Split(string line)
    {
        var tokens = new List<SessionToken>();
        int i = 0;
        while (i < line.Length)
        {
            char c = line[i];
            if (char.IsWhiteSpace(c))
            {
                i++;
                continue;
            }

            if (c == '#')
            {
                break;
            }

            int start = i;
            if (c == '"')
            {
                tokens.Add(new SessionToken(SessionTokenKind.Quoted, ReadQuoted(line, ref i), start + 1));
            }
            else if (c == '@' && i + 1 < line.Length && line[i + 1] == '"')
            {
                i++;
                tokens.Add(new SessionToken(SessionTokenKind.Element, ReadQuoted(line, ref i), start + 1));
            }
            else
            {
                while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '"')
                {
                    i++;
                }

                string word = line[start..i];
                bool element = word.Length > 1 && word[0] == '@' && !char.IsAsciiDigit(word[1]) && word[1] != '.' && word[1] != '-';
                tokens.Add(element
                    ? new SessionToken(SessionTokenKind.Element, word[1..], start + 1)
                    : new SessionToken(SessionTokenKind.Word, word, start + 1));
            }
        }

        return tokens;
    }

    // From the opening quote at i to past the closing one.
    private static string ReadQuoted(string line, ref int i)
    {
        int open = i;
        var text = new System.Text.StringBuilder();
        i++;
        while (i < line.Length)
        {
            char c = line[i];
            if (c == '"')
            {
                i++;
                return text.ToString();
            }

            if (c == '\\' && i + 1 < line.Length)
            {
                char next = line[i + 1];
                text.Append(next switch { 'n' => '\n', 't' => '\t', _ => next });
                i += 2;
                continue;
            }

            text.Append(c);
            i++;
        }

        throw new FormatException($"the text in quotes from column {open + 1} has no closing quote");
    }
}
