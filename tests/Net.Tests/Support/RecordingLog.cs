using System.Collections.Concurrent;
using ty.core;

namespace ty.tests.support;

/// <summary>A log sink that keeps every line with its level.</summary>
public sealed class RecordingLog : ITYLogSink
{
    public ConcurrentQueue<string> Lines { get; } = new();

    public void Log(string message) => Lines.Enqueue("info: " + message);

    public void LogWarning(string message) => Lines.Enqueue("warning: " + message);

    public void LogError(string message) => Lines.Enqueue("error: " + message);
}
