using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;

namespace backend.commandline;

/// <summary>What the game's and the backend's command lines share: the rendered help and the first mistake of a parse, in their own words.</summary>
public static class CommandLineText
{
    /// <summary>The help the command prints for "--help".</summary>
    public static string Help(RootCommand root, ParserConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(root);
        using var output = new StringWriter(CultureInfo.InvariantCulture);
        root.Parse(["--help"], configuration).Invoke(new InvocationConfiguration { Output = output });
        return output.ToString().TrimEnd();
    }

    /// <summary>
    /// The first mistake: an option whose value was refused, else the first unknown token with a guess at the option
    /// meant, else the parser's own message. <paramref name="needsValue"/> words an option given no value,
    /// <paramref name="unknown"/> an unknown token and the guess (null when none is near).
    /// </summary>
    public static string FirstMistake(ParseResult result, RootCommand root, Func<string, string> needsValue, Func<string, string?, string> unknown)
    {
        ArgumentNullException.ThrowIfNull(result);
        // A value refused first: the tokens it left unmatched follow from it ("--data-dir --bots 1" leaves "1").
        if (result.Errors.FirstOrDefault(e => e.SymbolResult is OptionResult) is { } refused)
        {
            return refused.SymbolResult is OptionResult { Tokens.Count: 0 } missing ? needsValue(missing.Option.Name) : refused.Message;
        }

        var token = result.UnmatchedTokens.Count > 0 ? result.UnmatchedTokens[0] : null;
        return token is null ? result.Errors[0].Message : unknown(token, OptionSuggestion.Closest(root, token));
    }
}
