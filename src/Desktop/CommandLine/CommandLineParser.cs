/*
 * Turns the command line into a DesktopOptions with System.CommandLine. Each option is a static
 * field carrying its own reader, BuildRoot gathers them into one command, and TryParse runs it,
 * copies the values out and lets Check refuse combinations that contradict each other. A reader
 * that cannot use its text adds an error to the parse result, so bad input reaches the caller as a
 * false return and a message. A new option needs a field, an entry in BuildRoot and a line in
 * TryParse.
 */
using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Parsing;
using System.Globalization;
using backend.commandline;

namespace desktop.commandline;

/// <summary>Reads the desktop host's options; every mistake comes back as one clear message instead of an exception.</summary>
public static class CommandLineParser
{
    /// <summary>
    /// A delegate of its own, because Func cannot express an out parameter.
    /// </summary>
    private delegate bool TryRead<T>(string text, out T value);

    private static readonly Option<string?> DataDirectory = Text("--data-dir", "DIR", "keep saves, preferences and the log in DIR");

    /// <summary>
    /// The value type is nullable so that an absent option reads as null; TryParse then fills in
    /// the default width and height.
    /// </summary>
    private static readonly Option<(int Width, int Height)?> Size = Value<(int Width, int Height)?>(
        "--size", "WxH", $"window size in pixels (default {DesktopOptions.DefaultWidth}x{DesktopOptions.DefaultHeight})", TryParseSize,
        text => $"--size needs WIDTHxHEIGHT between 160x90 and 7680x4320, such as 1280x720, not \"{text}\".");

    private static readonly Option<string?> Script = Text("--script", "FILE", "play an automation script (exit code 1 when a step fails)");

    private static readonly Option<int?> Frames = Value<int?>(
        "--frames", "N", "quit after N frames", TryParseFrames,
        text => $"--frames needs a whole number of at least 1, not \"{text}\".");

    private static readonly Option<string?> Screenshot = Text("--screenshot", "FILE", "save the last frame as a PNG");

    /// <summary>
    /// A flag takes no text, so it bypasses Value and its readers; when absent it reads as false.
    /// </summary>
    private static readonly Option<bool> Headless = new("--headless") { Description = "run the engine without a window, paced at 60 frames a second" };

    private static readonly Option<bool> Unpaced = new("--unpaced") { Description = "headless: step the clock as fast as possible (only for runs that need no server)" };

    private static readonly Option<string?> Scene = Text("--scene", "NAME", "start in the named scene");

    private static readonly Option<string?> Notification = Text("--notification", "CHANNEL", "start as if opened from a reminder of CHANNEL");

    private static readonly Option<(string Host, int Port)?> Server = Value<(string Host, int Port)?>(
        "--server", "HOST:PORT", "play against this game server", TryParseHostPort,
        text => $"--server needs HOST:PORT with a port from 1 to 65535, not \"{text}\".");

    private static readonly Option<Uri?> Services = Value<Uri?>(
        "--services", "URL", "use the HTTP services at URL", TryParseServices,
        text => $"--services needs an http or https address, not \"{text}\".");

    private static readonly Option<string?> BackendSettings = Text(
        "--backend-settings", "FILE", "settings of the embedded backend, in its own format (backend.settings.json)");

    /// <summary>
    /// Static fields are initialised in the order they are written, so this must stay below the
    /// options: above them, BuildRoot would add nulls.
    /// </summary>
    private static readonly RootCommand Root = BuildRoot();

    // Values are taken as written: an argument starting with '@' is a path, not a response file.
    private static readonly ParserConfiguration Configuration = new() { ResponseFileTokenReplacer = null };

    /// <summary>
    /// Rendered on first use, so a normal start never pays for it.
    /// </summary>
    private static readonly Lazy<string> HelpText = new(RenderHelp);

    /// <summary>The help text, as --help prints it.</summary>
    public static string Usage => HelpText.Value;

    /// <summary>
    /// Use the options only when this returns true. After a parse error they hold plain defaults;
    /// after a refused combination they hold the values as given.
    /// </summary>
    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        ArgumentNullException.ThrowIfNull(args);
        options = new DesktopOptions();
        var result = Root.Parse(args, Configuration);
        // Stop before reading any value: a reader that refused its text returned only a
        // placeholder default.
        if (result.Errors.Count > 0)
        {
            error = Describe(result);
            return false;
        }

        var size = result.GetValue(Size);
        var server = result.GetValue(Server);
        options = new DesktopOptions
        {
            DataDirectory = result.GetValue(DataDirectory),
            Width = size?.Width ?? DesktopOptions.DefaultWidth,
            Height = size?.Height ?? DesktopOptions.DefaultHeight,
            ScriptPath = result.GetValue(Script),
            Frames = result.GetValue(Frames),
            ScreenshotPath = result.GetValue(Screenshot),
            Headless = result.GetValue(Headless),
            Unpaced = result.GetValue(Unpaced),
            Scene = result.GetValue(Scene),
            NotificationChannel = result.GetValue(Notification),
            ServerHost = server?.Host,
            ServerPort = server?.Port,
            ServicesUrl = result.GetValue(Services),
            BackendSettingsPath = result.GetValue(BackendSettings),
            ShowHelp = result.Action is HelpAction,
        };
        return Check(options, out error);
    }

    private static bool Check(DesktopOptions options, out string error)
    {
        // The first matching arm wins, so one conflict is reported at a time. With --unpaced and
        // --screenshot but no --headless, no other arm is reached unless the first is removed.
        error = options switch
        {
            { Unpaced: true, Headless: false } => "--unpaced only applies to --headless runs; a window always keeps to real time.",
            { BackendSettingsPath: not null, ServicesUrl: not null } =>
                "--backend-settings configures the embedded backend; it cannot be combined with --services.",
            { Headless: true, ScreenshotPath: not null } => "--screenshot needs a window; it cannot be combined with --headless.",
            _ => string.Empty,
        };
        return error.Length == 0;
    }

    private static RootCommand BuildRoot()
    {
        var root = new RootCommand("A 75-ball bingo game.") { HelpName = "Bingo" };
        // An option left out of this array is unknown to the parser, even if TryParse reads it.
        // The built-in help option is kept, as ShowHelp depends on its action.
        foreach (var option in new Option[]
                 {
                     DataDirectory, Size, Script, Frames, Screenshot, Headless, Unpaced, Scene, Notification, Server, Services, BackendSettings,
                 })
        {
            root.Options.Add(option);
        }

        // No --version or [directive] syntax: the game has never had them, and a stray "[x]" should be an unknown option.
        root.Options.Remove(root.Options.OfType<VersionOption>().Single());
        root.Directives.Clear();
        return root;
    }

    private static string RenderHelp() => CommandLineText.Help(Root, Configuration);

    /// <summary>The first mistake, in the words the game has always used, with a guess for a mistyped option.</summary>
    private static string Describe(ParseResult result) =>
        CommandLineText.FirstMistake(result, Root, name => $"Option {name} needs a value.",
            (token, guess) => guess is null ? $"Unknown option \"{token}\"." : $"Unknown option \"{token}\". Did you mean {guess}?");

    /// <summary>
    /// The reader accepts every text it is handed, so the empty refusal is never shown; blank or
    /// missing values are caught earlier, in Value.
    /// </summary>
    private static Option<string?> Text(string name, string helpName, string description) =>
        Value<string?>(name, helpName, description, (string text, out string? value) => (value = text) is not null, _ => string.Empty);

    /// <summary>An option with one value, read by <paramref name="read"/>; <paramref name="refusal"/> words a value it cannot read.</summary>
    private static Option<T> Value<T>(string name, string helpName, string description, TryRead<T> read, Func<string, string> refusal) =>
        new(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = argument =>
            {
                // If several tokens reach the option, the last one counts.
                var text = argument.Tokens[^1].Value;
                // The parser would take the next option as this one's value; a value never starts with "--".
                if (string.IsNullOrWhiteSpace(text) || text.StartsWith("--", StringComparison.Ordinal))
                {
                    // For "--scene --headless" the text is "--headless", so the player hears that
                    // --scene needs a value instead of getting a scene of that name.
                    argument.AddError($"Option {name} needs a value.");
                    return default;
                }

                if (!read(text, out var value))
                {
                    // The recorded error is what makes TryParse fail; the default returned after
                    // it is never read.
                    argument.AddError(refusal(text));
                    return default;
                }

                return value;
            },
        };

    private static bool TryParseFrames(string text, out int? frames)
    {
        // NumberStyles.None allows digits only, so "+5", "-5" and "1,000" fail, as does a number
        // too large for int. "0" parses but is stopped by the lower bound.
        frames = int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value >= 1 ? value : null;
        return frames is not null;
    }

    /// <summary>
    /// The scheme test matters because other absolute addresses parse too: "localhost:8080" is read
    /// as scheme "localhost" and refused.
    /// </summary>
    private static bool TryParseServices(string text, out Uri? url) =>
        Uri.TryCreate(text, UriKind.Absolute, out url) && (url.Scheme == Uri.UriSchemeHttp || url.Scheme == Uri.UriSchemeHttps);

    private static bool TryParseSize(string text, out (int Width, int Height)? size)
    {
        size = null;
        // Lower-casing lets "1280X720" through as well. "1280" gives one part and "1x2x3" three,
        // so both are refused; the limits below are inclusive.
        var parts = text.ToLowerInvariant().Split('x');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height)
            && width is >= 160 and <= 7680
            && height is >= 90 and <= 4320)
        {
            size = (width, height);
        }

        return size is not null;
    }

    private static bool TryParseHostPort(string text, out (string Host, int Port)? server)
    {
        server = null;
        // The last colon separates the port, since an IPv6 host has colons of its own:
        // "[::1]:7777" splits at index 5 into "[::1]" and "7777".
        var colon = text.LastIndexOf(':');
        // Covers no colon at all (-1), an empty host as in ":7777" (0) and an empty port as in
        // "host:".
        if (colon <= 0 || colon == text.Length - 1)
        {
            return false;
        }

        var host = text[..colon];
        // The brackets only shield the colons of an IPv6 address; the stored host is the bare
        // "::1".
        if (host.StartsWith('[') && host.EndsWith(']'))
        {
            host = host[1..^1];
        }

        // Ports 0 and 65536 parse as numbers but fall outside the range. CheckHostName judges only
        // the form of the name and looks nothing up, so a well-formed host that does not exist
        // still passes.
        if (int.TryParse(text.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out var port)
            && port is >= 1 and <= 65535
            && Uri.CheckHostName(host) != UriHostNameType.Unknown)
        {
            server = (host, port);
        }

        return server is not null;
    }
}
