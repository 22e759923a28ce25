/*
 * Walks a cursor over the tokens of one session line and turns them into words, numbers and named
 * values. A read looks at the next token through Peek and moves on only when the token fits;
 * otherwise it throws a FormatException with the cursor still on the offending token.
 * SessionParser calls the reads in the order the command's grammar needs and closes with End,
 * which refuses leftovers. Numbers are read in the invariant culture, so a session reads alike
 * under any regional setting.
 */
using System.Globalization;

namespace HalvoCompanion.Desktop.Sessions;

/// <summary>Reads the tokens of one line in order; each read names what it expects, for the error message.</summary>
internal sealed class SessionLineReader(IReadOnlyList<SessionToken> tokens)
{
    private int _at;

    public bool AtEnd => _at >= tokens.Count;

    /// <summary>
    /// Null once the tokens run out, so the pattern matches below fail there without a bounds check
    /// of their own.
    /// </summary>
    public SessionToken? Peek => AtEnd ? null : tokens[_at];

    /// <summary>Whether the next token is the word <paramref name="word"/>; takes it if so.</summary>
    public bool Take(string word)
    {
        // Only a bare word matches: the same word in double quotes is a text and stays where it
        // is.
        if (Peek is { Kind: SessionTokenKind.Word } token && token.Text.Equals(word, StringComparison.OrdinalIgnoreCase))
        {
            _at++;
            return true;
        }

        return false;
    }

    public void Expect(string word)
    {
        if (!Take(word))
        {
            throw Wrong($"'{word}'");
        }
    }

    public string Word(string what)
    {
        if (Peek is not { Kind: SessionTokenKind.Word } token)
        {
            throw Wrong(what);
        }

        _at++;
        return token.Text;
    }

    /// <summary>A word or a quoted text.</summary>
    public string Text(string what)
    {
        if (Peek is not { Kind: SessionTokenKind.Word or SessionTokenKind.Quoted } token)
        {
            throw Wrong(what);
        }

        _at++;
        return token.Text;
    }

    public string Quoted(string what)
    {
        if (Peek is not { Kind: SessionTokenKind.Quoted } token)
        {
            throw Wrong(what + " in double quotes");
        }

        _at++;
        return token.Text;
    }

    public string Element(string what)
    {
        if (Peek is not { Kind: SessionTokenKind.Element } token)
        {
            throw Wrong(what);
        }

        _at++;
        return token.Text;
    }

    public bool IsNext(SessionTokenKind kind) => Peek is { } token && token.Kind == kind;

    /// <summary>
    /// Looks without taking, and is looser than the reads that follow: NaN or 1.5 counts as a
    /// number here, then Double refuses the first and Int the second.
    /// </summary>
    public bool IsNumberNext => Peek is { Kind: SessionTokenKind.Word } token
        && double.TryParse(token.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out _);

    public float Float(string what) => (float)Double(what);

    public double Double(string what)
    {
        // A number too large for a double, such as 1e999, parses to infinity rather than failing,
        // hence the test for a finite value.
        if (Peek is not { Kind: SessionTokenKind.Word } token
            || !double.TryParse(token.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)
            || !double.IsFinite(value))
        {
            throw Wrong(what + " (a number)");
        }

        _at++;
        return value;
    }

    /// <summary>
    /// Both bounds are inclusive. Digits with a leading sign are all that parses, so 1e3 and 2.0
    /// are refused, and so is a number that overflows an int.
    /// </summary>
    public int Int(string what, int min = int.MinValue, int max = int.MaxValue)
    {
        if (Peek is not { Kind: SessionTokenKind.Word } token
            || !int.TryParse(token.Text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value))
        {
            throw Wrong(what + " (a whole number)");
        }

        if (value < min || value > max)
        {
            throw new FormatException($"{what} must be from {min} to {max}, not {value}");
        }

        _at++;
        return value;
    }

    /// <summary>A duration such as <c>2s</c> or <c>0.5s</c>, of at most <paramref name="max"/> seconds.</summary>
    public double Seconds(string what, double max)
    {
        // The number is what stands before the final lower-case s: 0.5s gives 0.5, while a lone s
        // leaves nothing to parse and is refused.
        if (Peek is { Kind: SessionTokenKind.Word } token
            && token.Text.EndsWith('s')
            && double.TryParse(token.Text.AsSpan(0, token.Text.Length - 1), NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds)
            && double.IsFinite(seconds) && seconds >= 0)
        {
            if (seconds > max)
            {
                throw new FormatException($"{what} must be at most {SessionText.Number(max)}s, not {token.Text}");
            }

            _at++;
            return seconds;
        }

        throw Wrong(what + " in seconds, such as 2s");
    }

    /// <summary>A share such as <c>2%</c> or <c>0.5%</c>, from 0 to 100.</summary>
    public double Percent(string what)
    {
        // The number style allows no sign, so the share cannot be negative and only the upper
        // bound needs a check.
        if (Peek is { Kind: SessionTokenKind.Word } token
            && token.Text.EndsWith('%')
            && double.TryParse(token.Text.AsSpan(0, token.Text.Length - 1), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double percent))
        {
            if (percent > 100)
            {
                throw new FormatException($"{what} must be at most 100%, not {token.Text}");
            }

            _at++;
            return percent;
        }

        throw Wrong(what + " in percent, such as 2%");
    }

    /// <summary>One of the names of <typeparamref name="T"/>, in any case.</summary>
    public T Enum<T>(string what, params (string Word, T Value)[] words)
    {
        // The words appear in the message in the order the caller lists them.
        string shown = string.Join(", ", words.Select(w => w.Word));
        if (Peek is { Kind: SessionTokenKind.Word } token)
        {
            foreach (var (word, value) in words)
            {
                if (word.Equals(token.Text, StringComparison.OrdinalIgnoreCase))
                {
                    _at++;
                    return value;
                }
            }
        }

        throw Wrong($"{what} ({shown})");
    }

    public void End()
    {
        if (!AtEnd)
        {
            throw new FormatException($"expected the end of the line after the command, but found '{tokens[_at].Shown}'");
        }
    }

    /// <summary>
    /// Returns the exception for the caller to throw. It quotes the token under the cursor, so it
    /// must be called before that token is taken.
    /// </summary>
    public FormatException Wrong(string expected) => AtEnd
        ? new FormatException($"expected {expected} at the end of the line")
        : new FormatException($"expected {expected}, but found '{tokens[_at].Shown}'");
}
