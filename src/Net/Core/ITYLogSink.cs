namespace ty.core;

/// <summary>Where the network library's log lines go: the game plugs in the engine's log.</summary>
public interface ITYLogSink
{
    void Log(string message);

    void LogWarning(string message);

    void LogError(string message);
}
