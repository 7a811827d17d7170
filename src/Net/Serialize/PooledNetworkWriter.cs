namespace ty.entities.serialize;

/// <summary>A writer on loan from <see cref="NetworkWriterPool"/>; disposing it gives it back.</summary>
public sealed class PooledNetworkWriter : NetworkWriter, IDisposable
{
    internal bool InPool { get; set; }

    public void Dispose() => NetworkWriterPool.Recycle(this);
}
