/*
 * Turns the process's arguments into a BackendOptions object, or into null when help is asked for.
 * One table pairs each option with the setting it writes, and the root command that parses the
 * arguments and renders the help is built from that same table. Parse checks for errors first,
 * then loads a settings file or the defaults, and last lets the typed flags write over them. Value
 * checks run inside the parser as custom parsers that add errors, so bad input ends up as one
 * ArgumentException with a single message.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;

namespace backend.commandline;

/// <summary>The backend process's command line: a settings file first (--settings, else the one beside the program), then the other flags over it.</summary>
public static class BackendCommandLine
{
    /// <summary>
    /// Kept out of the flag table because its value chooses the object that the flags are then
    /// applied to.
    /// </summary>
    private static readonly Option<string?> Settings = Text("--settings", "FILE", "read the settings from FILE (default: backend.settings.json beside the program)");

    /// <summary>Each flag and what it sets; a flag left out keeps the settings file's value.</summary>
    private static readonly Flag[] Flags =
    [
        Bind(Port("--game-port", "the game server's TCP port (0 picks a free one)"), (o, v) => o.GamePort = v),
        Bind(Port("--http-port", "the HTTP services' port (0 picks a free one)"), (o, v) => o.HttpPort = v),
        Bind(Text("--bind", "ADDRESS", "the address to listen on"), (o, v) => o.BindAddress = v!),
        Bind(Text("--data-dir", "DIR", "keep the database in DIR"), (o, v) => o.DataDirectory = v!),
        Bind(Text("--assets-dir", "DIR", "serve the map packages from DIR"), (o, v) => o.AssetsDirectory = v!),
        Bind(Number("--countdown-seconds", 1, "seconds of countdown before a match"), (o, v) => o.CountdownSeconds = v),
        Bind(Number("--ball-interval-ms", 1, "milliseconds between two balls"), (o, v) => o.BallIntervalMs = v),
        Bind(Number("--bots", 0, "computer players in each room"), (o, v) => o.Bots = v),
        Bind(Switch("--no-game-server", "serve only the HTTP services"), (o, v) => o.EnableGameServer = !v),
        Bind(Switch("--no-http", "serve only the game server"), (o, v) => o.EnableHttp = !v),
        Bind(Switch("--cluster", "run as one silo of a cluster: rooms as grains, Redis and PostgreSQL (docs/cluster.md)"), (o, v) => o.Cluster |= v),
        Bind(Text("--cluster-id", "ID", "silos with the same id form one cluster"), (o, v) => o.ClusterId = v!),
        Bind(Port("--silo-port", "the port this silo talks to the other silos on"), (o, v) => o.SiloPort = v),
        Bind(Text("--redis", "CONFIG", "the cluster's Redis (StackExchange.Redis configuration)"), (o, v) => o.RedisConnection = v!),
        Bind(Text("--postgres", "CONNECTION", "the services' PostgreSQL database (Npgsql connection string)"), (o, v) => o.PostgresConnection = v!),
        Bind(Text("--public-address", "ADDRESS", "the address clients reach this process at"), (o, v) => o.PublicAddress = v!),
    ];

    /// <summary>
    /// Static fields initialize from top to bottom and BuildRoot reads Settings and Flags, so this
    /// must stay below both; above them it would find them null.
    /// </summary>
    private static readonly RootCommand Root = BuildRoot();

    // Values are taken as written: an argument starting with '@' is a path, not a response file.
    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    /// <summary>
    /// Rendered on first use and then kept, since producing the text means parsing and invoking a
    /// "--help" command line.
    /// </summary>
    private static readonly Lazy<string> HelpText = new(RenderHelp);

    /// <summary>The help text, as --help prints it.</summary>
    public static string Help => HelpText.Value;

    /// <summary>The options the command line asks for, or null when it asks for the help text.</summary>
    /// <exception cref="ArgumentException">An unknown flag, a missing value, a value out of range or a settings file that cannot be read.</exception>
    public static BackendOptions? Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var result = Root.Parse(args, Configuration);
        // This must come before any value is read: a refused option yields only a filler value
        // such as 0 or null, which must not reach the options.
        if (result.Errors.Count > 0)
        {
            throw new ArgumentException(Describe(result));
        }

        if (result.Action is HelpAction)
        {
            return null;
        }

        var settings = result.GetValue(Settings);
        var besideProgram = Path.Combine(AppContext.BaseDirectory, BackendOptions.DefaultSettingsFile);
        // A file named by --settings is used without an existence check here, so a wrong path is
        // not silently replaced by defaults. Only the file beside the program is optional.
        var options = settings is not null ? BackendOptions.FromSettingsFile(settings)
            : File.Exists(besideProgram) ? BackendOptions.FromSettingsFile(besideProgram)
            : new BackendOptions();
        // Runs after the file is loaded so that the command line wins: with 4 bots in the file,
        // "--bots 2" gives 2, and no --bots leaves 4.
        foreach (var flag in Flags)
        {
            flag.ApplyTo(result, options);
        }

        return options;
    }

    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("The bingo backend: the game server and the HTTP services.") { HelpName = "Backend" };
        root.Options.Add(Settings);
        foreach (var flag in Flags)
        {
            root.Options.Add(flag.Option);
        }

        // RootCommand brings its own version option; with it removed, "--version" is reported like
        // any unknown option. Single throws at startup if there is not exactly one to remove.
        root.Options.Remove(root.Options.OfType<VersionOption>().Single());
        root.Directives.Clear();
        return root;
    }

    private static string RenderHelp() => CommandLineText.Help(Root, Configuration);

    private static string Describe(ParseResult result) =>
        CommandLineText.FirstMistake(result, Root, NeedsValue, (token, guess) => guess is null ? $"Unknown option '{token}'." : $"Unknown option '{token}'. Did you mean {guess}?");

    private static string NeedsValue(string name) => $"Option '{name}' needs a value.";

    /// <summary>
    /// The closure captures the typed option, which lets string, int and bool options share one
    /// array of Flag.
    /// </summary>
    private static Flag Bind<T>(Option<T> option, Action<BackendOptions, T> apply) =>
        new(option, (result, options) =>
        {
            // An absent option has no result, or an implicit one made from a default. Without this
            // test, leaving out --bots would write 0 over the file's value.
            if (result.GetResult(option) is { Implicit: false })
            {
                apply(options, result.GetValue(option)!);
            }
        });

    private static Option<bool> Switch(string name, string description) => new(name) { Description = description };

    private static Option<string?> Text(string name, string helpName, string description) =>
        Value<string?>(name, helpName, description, (text, _) => text);

    /// <summary>
    /// The 0 only satisfies the return type after a refusal; the error already added makes Parse
    /// throw.
    /// </summary>
    private static Option<int> Number(string name, int min, string description) =>
        Value(name, "N", description, (text, argument) => ReadNumber(name, text, min, argument) ?? 0);

    private static Option<int> Port(string name, string description) =>
        Value(name, "PORT", description, (text, argument) =>
        {
            var port = ReadNumber(name, text, 0, argument);
            // A null port compares as false here, so a text already refused by ReadNumber gets no
            // second error. "70000" passes ReadNumber and is refused here.
            if (port > 65535)
            {
                argument.AddError($"Option '{name}' needs a port from 0 to 65535, not '{text}'.");
            }

            return port ?? 0;
        });

    private static int? ReadNumber(string name, string text, int min, ArgumentResult argument)
    {
        // TryParse also returns false on overflow, so "99999999999" gets the same message as "abc"
        // or a number below min.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value) && value >= min)
        {
            return value;
        }

        argument.AddError($"Option '{name}' needs a whole number of at least {min}, not '{text}'.");
        return null;
    }

    /// <summary>An option with one value that <paramref name="read"/> turns into <typeparamref name="T"/>, adding an error when it cannot.</summary>
    private static Option<T> Value<T>(string name, string helpName, string description, Func<string, ArgumentResult, T> read) =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = argument =>
            {
                var text = argument.Tokens[^1].Value;
                // The parser would take the next flag as this one's value; a value never starts with "--".
                if (string.IsNullOrWhiteSpace(text) || text.StartsWith("--", StringComparison.Ordinal))
                {
                    // Worded like an option with nothing after it, so "--data-dir --bots 1"
                    // reports that --data-dir needs a value. A single dash passes on to the
                    // reader, which lets "-1" get the range message instead.
                    argument.AddError(NeedsValue(name));
                    return default!;
                }

                return read(text, argument);
            },
        };

    private sealed record Flag(Option Option, Action<ParseResult, BackendOptions> ApplyTo);
}
