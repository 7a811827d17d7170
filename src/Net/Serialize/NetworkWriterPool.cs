namespace ty.entities.serialize;

/// <summary>Recycles writers so that sending a message allocates no writer once the pool is warm.</summary>
public static class NetworkWriterPool
{
    // Per thread, so the client's main thread and an in-process server never share a stack.
    [ThreadStatic]
    private static Stack<PooledNetworkWriter>? threadPool;

    private static Stack<PooledNetworkWriter> pool => threadPool ??= new Stack<PooledNetworkWriter>();

    /// <summary>Idle writers on the calling thread.</summary>
    public static int Count => pool.Count;

    /// <summary>An empty writer: a recycled one if any is idle, otherwise a new one.</summary>
    public static PooledNetworkWriter GetWriter()
    {
        if (pool.TryPop(out var writer))
        {
            writer.InPool = false;
            writer.SetLength(0);
            return writer;
        }
        return new PooledNetworkWriter();
    }

    /// <summary>Gives a writer back; a second give-back of the same loan is ignored so two users never share it.</summary>
    public static void Recycle(PooledNetworkWriter writer)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (writer.InPool)
        {
            return;
        }
        writer.InPool = true;
        pool.Push(writer);
    }
}
