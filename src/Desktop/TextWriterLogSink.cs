using engine;

namespace desktop;

/// <summary>Writes log lines to a text writer (the console's error stream), keeping standard output for results.</summary>
public sealed class TextWriterLogSink : ILogSink
{
    private readonly TextWriter writer;

    public TextWriterLogSink(TextWriter writer)
    {
        this.writer = writer;
    }

    public void Write(in LogEntry entry) => writer.WriteLine(entry.Format());
}
