namespace ty.entities.serialize;

/// <summary>Recycles readers so that receiving a message allocates no reader once the pool is warm.</summary>
public static class NetworkReaderPool
{
    // Per thread, so the client's main thread and an in-process server never share a stack.
    [ThreadStatic]
    private static Stack<PooledNetworkReader>? threadPool;

    private static Stack<PooledNetworkReader> pool => threadPool ??= new Stack<PooledNetworkReader>();

    /// <summary>Idle readers on the calling thread.</summary>
    public static int Count => pool.Count;

    /// <summary>A reader at position 0 over the segment: a recycled one if any is idle, otherwise a new one.</summary>
    public static PooledNetworkReader GetReader(ArraySegment<byte> segment)
    {
        if (pool.TryPop(out var reader))
        {
            reader.InPool = false;
            reader.SetBuffer(segment);
            return reader;
        }
        return new PooledNetworkReader(segment);
    }

    public static PooledNetworkReader GetReader(byte[] bytes) => GetReader(new ArraySegment<byte>(bytes));

    /// <summary>Gives a reader back; a second give-back of the same loan is ignored so two users never share it.</summary>
    public static void Recycle(PooledNetworkReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        if (reader.InPool)
        {
            return;
        }
        reader.InPool = true;
        // Drop the reference to the message so a pooled reader does not keep it alive.
        reader.SetBuffer(ArraySegment<byte>.Empty);
        pool.Push(reader);
    }
}
