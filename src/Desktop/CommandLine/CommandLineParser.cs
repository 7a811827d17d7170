using System.Globalization;

namespace desktop.commandline;

/// <summary>Reads the desktop host's options; every mistake comes back as one clear message instead of an exception.</summary>
public static class CommandLineParser
{
    public const string Usage = """
        Usage: Bingo [options]

          --data-dir DIR          keep saves, preferences and the log in DIR
          --size WxH              window size in pixels (default 1280x720)
          --script FILE           play an automation script (exit code 1 when a step fails)
          --frames N              quit after N frames
          --screenshot FILE       save the last frame as a PNG
          --headless              run the engine without a window, paced at 60 frames a second
          --unpaced               headless: step the clock as fast as possible (only for runs that need no server)
          --scene NAME            start in the named scene
          --notification CHANNEL  start as if opened from a reminder of CHANNEL
          --server HOST:PORT      play against this game server
          --services URL          use the HTTP services at URL
          --backend-settings FILE settings of the embedded backend, in its own format (backend.settings.json)
          --help                  show this text
        """;

    public static bool TryParse(IReadOnlyList<string> args, out DesktopOptions options, out string error)
    {
        options = new DesktopOptions();
        error = string.Empty;
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            string? inlineValue = null;
            var equals = name.IndexOf('=', StringComparison.Ordinal);
            if (name.StartsWith("--", StringComparison.Ordinal) && equals > 0)
            {
                inlineValue = name[(equals + 1)..];
                name = name[..equals];
            }

            switch (name)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    continue;
                case "--headless":
                    options = options with { Headless = true };
                    continue;
                case "--unpaced":
                    options = options with { Unpaced = true };
                    continue;
            }

            if (!name.StartsWith("--", StringComparison.Ordinal) || !TakesValue(name))
            {
                error = $"Unknown option \"{args[i]}\".";
                return false;
            }

            var value = inlineValue;
            if (value is null)
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    error = $"Option {name} needs a value.";
                    return false;
                }

                value = args[++i];
            }

            if (string.IsNullOrWhiteSpace(value))
            {
                error = $"Option {name} needs a value.";
                return false;
            }

            if (!Apply(ref options, name, value, out error))
            {
                return false;
            }
        }

        if (options.Unpaced && !options.Headless)
        {
            error = "--unpaced only applies to --headless runs; a window always keeps to real time.";
            return false;
        }

        if (options.BackendSettingsPath is not null && options.ServicesUrl is not null)
        {
            error = "--backend-settings configures the embedded backend; it cannot be combined with --services.";
            return false;
        }

        if (options.Headless && options.ScreenshotPath is not null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless.";
            return false;
        }

        return true;
    }

    private static bool TakesValue(string name) => name is "--data-dir" or "--size" or "--script" or "--frames" or "--screenshot"
        or "--scene" or "--notification" or "--server" or "--services" or "--backend-settings";

    private static bool Apply(ref DesktopOptions options, string name, string value, out string error)
    {
        error = string.Empty;
        switch (name)
        {
            case "--data-dir":
                options = options with { DataDirectory = value };
                return true;
            case "--script":
                options = options with { ScriptPath = value };
                return true;
            case "--screenshot":
                options = options with { ScreenshotPath = value };
                return true;
            case "--scene":
                options = options with { Scene = value };
                return true;
            case "--backend-settings":
                options = options with { BackendSettingsPath = value };
                return true;
            case "--notification":
                options = options with { NotificationChannel = value };
                return true;
            case "--frames":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames < 1)
                {
                    error = $"--frames needs a whole number of at least 1, not \"{value}\".";
                    return false;
                }

                options = options with { Frames = frames };
                return true;
            case "--size":
                if (!TryParseSize(value, out var width, out var height))
                {
                    error = $"--size needs WIDTHxHEIGHT between 160x90 and 7680x4320, such as 1280x720, not \"{value}\".";
                    return false;
                }

                options = options with { Width = width, Height = height };
                return true;
            case "--server":
                if (!TryParseHostPort(value, out var host, out var port))
                {
                    error = $"--server needs HOST:PORT with a port from 1 to 65535, not \"{value}\".";
                    return false;
                }

                options = options with { ServerHost = host, ServerPort = port };
                return true;
            case "--services":
                if (!Uri.TryCreate(value, UriKind.Absolute, out var url) || (url.Scheme != Uri.UriSchemeHttp && url.Scheme != Uri.UriSchemeHttps))
                {
                    error = $"--services needs an http or https address, not \"{value}\".";
                    return false;
                }

                options = options with { ServicesUrl = url };
                return true;
            default:
                error = $"Unknown option \"{name}\".";
                return false;
        }
    }

    private static bool TryParseSize(string value, out int width, out int height)
    {
        width = height = 0;
        var parts = value.ToLowerInvariant().Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 160 and <= 7680
            && height is >= 90 and <= 4320;
    }

    private static bool TryParseHostPort(string value, out string host, out int port)
    {
        host = string.Empty;
        port = 0;
        var colon = value.LastIndexOf(':');
        if (colon <= 0 || colon == value.Length - 1)
        {
            return false;
        }

        host = value[..colon];
        if (host.StartsWith('[') && host.EndsWith(']'))
        {
            host = host[1..^1];
        }

        return int.TryParse(value.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out port)
            && port is >= 1 and <= 65535
            && Uri.CheckHostName(host) != UriHostNameType.Unknown;
    }
}
