using System.Net.Sockets;

namespace backend.game;

/// <summary>
/// One descriptor held back for the moment the process runs out: freeing it lets the server take the waiting client
/// and tell it why it cannot play, instead of leaving it to time out. Used by the accept loop only.
/// </summary>
public sealed class DescriptorReserve : IDisposable
{
    private Socket? held;

    public DescriptorReserve() => TryTake();

    /// <summary>Whether the error means the process or the system is out of descriptors or socket memory.</summary>
    public static bool IsShortage(SocketError error) =>
        error is SocketError.TooManyOpenSockets or SocketError.NoBufferSpaceAvailable;

    /// <summary>Gives the descriptor back to the process; false when none was held.</summary>
    public bool Release()
    {
        if (held is null)
            return false;
        held.Dispose();
        held = null;
        return true;
    }

    /// <summary>Holds a descriptor again; false when none is free.</summary>
    public bool TryTake()
    {
        if (held is not null)
            return true;
        try
        {
            held = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>Sends the frame without waiting (it fits any empty socket buffer) and closes the socket.</summary>
    public static void Refuse(Socket socket, byte[] frame)
    {
        try
        {
            socket.Blocking = false;
            socket.Send(frame, SocketFlags.None, out _);
            socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException)
        {
            // The client is gone already; nothing more to tell it.
        }
        finally
        {
            socket.Dispose();
        }
    }

    public void Dispose() => Release();
}
