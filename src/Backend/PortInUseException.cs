namespace backend;

/// <summary>A port the backend was told to listen on is taken by another program; names the port and the setting that chose it.</summary>
public sealed class PortInUseException : IOException
{
    public PortInUseException(string service, string address, int port, string option, string setting, Exception inner)
        : base($"The {service} port {port} on {address} is already in use.", inner)
    {
        Port = port;
        Option = option;
        Setting = setting;
    }

    public int Port { get; }

    /// <summary>The command-line option that sets this port.</summary>
    public string Option { get; }

    /// <summary>The settings file key that sets this port.</summary>
    public string Setting { get; }
}
