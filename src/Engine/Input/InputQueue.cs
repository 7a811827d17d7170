namespace engine.input;

/// <summary>
/// Raw input events waiting for the next frame's dispatch. Hosts and scripts enqueue; the input system drains it
/// once per frame. Safe to enqueue from another thread; storage is reused so steady state allocates nothing.
/// </summary>
public sealed class InputQueue
{
    private readonly Lock gate = new();
    private InputEvent[] pending = new InputEvent[64];
    private int count;

    public int Count
    {
        get
        {
            lock (gate)
            {
                return count;
            }
        }
    }

    public void Enqueue(in InputEvent inputEvent)
    {
        lock (gate)
        {
            if (count == pending.Length)
            {
                Array.Resize(ref pending, pending.Length * 2);
            }

            pending[count++] = inputEvent;
        }
    }

    /// <summary>Types every character of <paramref name="text"/> as text events.</summary>
    public void EnqueueText(ReadOnlySpan<char> text)
    {
        foreach (var c in text)
        {
            Enqueue(InputEvent.Text(c));
        }
    }

    /// <summary>A key press and release in one go.</summary>
    public void EnqueueKeyPress(Key key)
    {
        Enqueue(InputEvent.KeyDown(key));
        Enqueue(InputEvent.KeyUp(key));
    }

    /// <summary>Moves the queued events into <paramref name="buffer"/> (grown as needed) and returns how many.</summary>
    public int Drain(ref InputEvent[] buffer)
    {
        lock (gate)
        {
            if (buffer.Length < count)
            {
                Array.Resize(ref buffer, Math.Max(count, buffer.Length * 2));
            }

            Array.Copy(pending, buffer, count);
            var drained = count;
            count = 0;
            return drained;
        }
    }
}
