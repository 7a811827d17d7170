namespace ty.entities.serialize;

/// <summary>A reader on loan from <see cref="NetworkReaderPool"/>; disposing it gives it back.</summary>
public sealed class PooledNetworkReader : NetworkReader, IDisposable
{
    internal PooledNetworkReader(ArraySegment<byte> segment) : base(segment)
    {
    }

    internal bool InPool { get; set; }

    public void Dispose() => NetworkReaderPool.Recycle(this);
}
