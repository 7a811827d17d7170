namespace backend.tests.support;

/// <summary>A monotonic clock that moves only when the test steps it, in whole milliseconds.</summary>
public sealed class SteppedClock : TimeProvider
{
    private long ms;

    public override long TimestampFrequency => 1000;

    public override long GetTimestamp() => Interlocked.Read(ref ms);

    public void Advance(long milliseconds) => Interlocked.Add(ref ms, milliseconds);
}
