using System.CommandLine;
using System.CommandLine.Parsing;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>One entry of the host's option table: the parser's option and how its value sets <see cref="HostOptions"/>.</summary>
internal sealed class HostOption
{
    private HostOption(Option option, Func<ParseResult, HostOptions, HostOptions> apply, bool repeatable = false)
    {
        Option = option;
        Apply = apply;
        Repeatable = repeatable;
    }

    public Option Option { get; }

    /// <summary>Whether the option may be given more than once, each time with a value of its own.</summary>
    public bool Repeatable { get; }

    /// <summary>Sets the options from this option's value; called only when the option is on the command line.</summary>
    public Func<ParseResult, HostOptions, HostOptions> Apply { get; }

    public static HostOption Flag(string name, string description, Func<HostOptions, HostOptions> set)
    {
        // A flag takes no value: "--headless true" leaves "true" unmatched, an error rather than a silent guess.
        var option = new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero };
        return new HostOption(option, (_, o) => set(o));
    }

    /// <summary>An option with one value; <paramref name="parse"/> throws <see cref="FormatException"/> with the user's message.</summary>
    public static HostOption Value<T>(string name, string valueName, string description, Func<string, T> parse, Func<HostOptions, T, HostOptions> set)
    {
        var option = new Option<T>(name)
        {
            Description = description,
            HelpName = valueName,
            // Zero is let through to the parser below, so a missing value gets its own message.
            Arity = ArgumentArity.ZeroOrOne,
        };
        option.CustomParser = result => ParseEach(name, result, parse) is [var value] ? value : default!;
        return new HostOption(option, (result, o) => set(o, result.GetValue(option)!));
    }

    /// <summary>An option given once per value (<c>--x A --x B</c>); <paramref name="set"/> gets the values in order.</summary>
    public static HostOption Values<T>(string name, string valueName, string description, Func<string, T> parse, Func<HostOptions, IReadOnlyList<T>, HostOptions> set)
    {
        var option = new Option<IReadOnlyList<T>>(name)
        {
            Description = description + " (repeatable)",
            HelpName = valueName,
            Arity = ArgumentArity.ZeroOrMore,
            // One value per occurrence: "--x A B" leaves B unmatched, an error rather than a second value.
            AllowMultipleArgumentsPerToken = false,
        };
        option.CustomParser = result => ParseEach(name, result, parse);
        return new HostOption(option, (result, o) => set(o, result.GetValue(option)!), repeatable: true);
    }

    /// <summary>An option with two values in a row (<c>--x A B</c>); <paramref name="parse"/> throws <see cref="FormatException"/> with the user's message.</summary>
    public static HostOption Pair<T>(string name, string valueNames, string description, Func<string, string, T> parse, Func<HostOptions, T, HostOptions> set)
    {
        var option = new Option<T>(name)
        {
            Description = description,
            HelpName = valueNames,
            Arity = new ArgumentArity(0, 2),
            AllowMultipleArgumentsPerToken = true,
        };
        option.CustomParser = result =>
        {
            if (result.Tokens.Count != 2 || result.Tokens.Any(t => t.Value.StartsWith("--", StringComparison.Ordinal)))
            {
                result.AddError($"{name} needs two values: {name} {valueNames}.");
                return default!;
            }

            try
            {
                return parse(result.Tokens[0].Value, result.Tokens[1].Value);
            }
            catch (FormatException error)
            {
                result.AddError(error.Message);
                return default!;
            }
        };
        return new HostOption(option, (result, o) => set(o, result.GetValue(option)!));
    }

    /// <summary>An option whose value may be left out (<c>--x</c> or <c>--x A</c>); <paramref name="set"/> gets null for none.</summary>
    public static HostOption Optional(string name, string valueName, string description, Func<string, string> parse, Func<HostOptions, string?, HostOptions> set)
    {
        var option = new Option<string?>(name)
        {
            Description = description,
            HelpName = valueName,
            Arity = ArgumentArity.ZeroOrOne,
        };
        option.CustomParser = result =>
        {
            if (result.Tokens.Count == 0)
            {
                return null;
            }

            try
            {
                return parse(result.Tokens[0].Value);
            }
            catch (FormatException error)
            {
                result.AddError(error.Message);
                return null;
            }
        };
        return new HostOption(option, (result, o) => set(o, result.GetValue(option)));
    }

    private static T[] ParseEach<T>(string name, ArgumentResult result, Func<string, T> parse)
    {
        // A value that looks like an option is an option whose value was left out: "--scene --headless"; and an
        // option given more often than it has values was left without one somewhere: "--x A --x".
        int given = (result.Parent as OptionResult)?.IdentifierTokenCount ?? 1;
        if (result.Tokens.Count < Math.Max(1, given) || result.Tokens.Any(t => t.Value.StartsWith("--", StringComparison.Ordinal)))
        {
            result.AddError($"{name} needs a value.");
            return [];
        }

        try
        {
            return [.. result.Tokens.Select(t => parse(t.Value))];
        }
        catch (FormatException error)
        {
            result.AddError(error.Message);
            return [];
        }
    }
}
