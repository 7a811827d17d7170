namespace engine;

/// <summary>How serious a line in the engine log is; lines below a logger's minimum level are dropped.</summary>
public enum LogLevel
{
    Debug = 0,
    Info = 1,
    Warning = 2,
    Error = 3,
}
