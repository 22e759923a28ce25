using System.CommandLine;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>One entry of the host's option table: the parser's option and how its value sets <see cref="HostOptions"/>.</summary>
internal sealed class HostOption
{
    private HostOption(Option option, Func<ParseResult, HostOptions, HostOptions> apply)
    {
        Option = option;
        Apply = apply;
    }

    public Option Option { get; }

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
        option.CustomParser = result =>
        {
            // A value that looks like an option is an option whose value was left out: "--scene --headless".
            if (result.Tokens.Count == 0 || result.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal))
            {
                result.AddError($"{name} needs a value.");
                return default!;
            }

            try
            {
                return parse(result.Tokens[0].Value);
            }
            catch (FormatException error)
            {
                result.AddError(error.Message);
                return default!;
            }
        };
        return new HostOption(option, (result, o) => set(o, result.GetValue(option)!));
    }
}
