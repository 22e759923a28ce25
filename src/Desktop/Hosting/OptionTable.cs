using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using HalvoCompanion.Platform.Settings;

namespace HalvoCompanion.Desktop.Hosting;

/// <summary>
/// A command line made from a table of <see cref="HostOption"/>s: parsing into <see cref="HostOptions"/>, the options'
/// help, and errors in the user's words.
/// </summary>
internal sealed class OptionTable
{
    private readonly IReadOnlyList<HostOption> _entries;
    private readonly HelpOption _help = new();
    private readonly Command _root;

    /// <summary>Every name an option goes by, for suggestions.</summary>
    private readonly string[] _names;

    public OptionTable(string name, string summary, IReadOnlyList<HostOption> entries)
    {
        _entries = entries;
        _root = new Command(name, summary) { TreatUnmatchedTokensAsErrors = true };
        foreach (var entry in entries)
        {
            _root.Add(entry.Option);
        }

        _root.Add(_help);
        if (_help.Action is HelpAction action)
        {
            // A fixed width, so the text reads the same in a terminal, a pipe and a test.
            action.MaxWidth = 140;
        }

        _names = [.. _root.Options.SelectMany(o => o.Aliases.Prepend(o.Name)).Where(n => n.StartsWith('-')).Distinct()];
    }

    /// <summary>Reads the options; throws <see cref="FormatException"/> with the first problem in words for the user.</summary>
    public HostOptions Parse(IReadOnlyList<string> args)
    {
        // No response files: an argument starting with @ is not a file for the parser to read.
        var result = _root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
        if (result.UnmatchedTokens.Count > 0)
        {
            throw new FormatException(UnknownOption(result.UnmatchedTokens[0]));
        }

        foreach (var entry in _entries)
        {
            // The parser would keep one of two values without a word; a second --frames is more likely a slip.
            if (!entry.Repeatable && result.GetResult(entry.Option) is { IdentifierTokenCount: > 1 })
            {
                throw new FormatException($"{entry.Option.Name} is given more than once: give it once.");
            }
        }

        if (result.Errors.Count > 0)
        {
            throw new FormatException(result.Errors[0].Message);
        }

        var options = new HostOptions { ShowHelp = result.GetResult(_help) is { Implicit: false } };
        foreach (var entry in _entries)
        {
            // A flag has a result even when absent (its default, "implicit"): only one given on the line sets anything.
            if (result.GetResult(entry.Option) is { Implicit: false })
            {
                options = entry.Apply(result, options);
            }
        }

        return options;
    }

    /// <summary>The summary, the usage line and every option with its help, in the table's order.</summary>
    public string Help()
    {
        var output = new StringWriter();
        _root.Parse(["--help"]).Invoke(new InvocationConfiguration { Output = output });
        return output.ToString();
    }

    private string UnknownOption(string token)
    {
        if (_names.Contains(token))
        {
            return $"'{token}' comes after '--', which ends the options: leave out '--'.";
        }

        var near = NearestNames.Of(token, _names);
        string guess = near.Count == 0 ? "" : $" Did you mean {string.Join(" or ", near)}?";
        return $"Unknown option '{token}'.{guess} Run with --help for the list of options.";
    }
}
