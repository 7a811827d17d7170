using System.Net.Sockets;

namespace backend.game;

/// <summary>
/// A few descriptors held back for the moment the process runs out anyway (another part of the process took the
/// last ones): freeing them lets the server take the waiting clients and tell them why they cannot play, and gives
/// the runtime room to start a thread, which needs descriptors too. Used by the accept loop only.
/// </summary>
public sealed class DescriptorReserve(int count) : IDisposable
{
    private readonly Stack<Socket> held = new();

    /// <summary>Whether the error means the process or the system is out of descriptors or socket memory.</summary>
    public static bool IsShortage(SocketError error) =>
        error is SocketError.TooManyOpenSockets or SocketError.NoBufferSpaceAvailable;

    /// <summary>Gives the descriptors back to the process; false when none was held.</summary>
    public bool Release()
    {
        if (held.Count == 0)
            return false;
        while (held.TryPop(out Socket? socket))
            socket.Dispose();
        return true;
    }

    /// <summary>Holds the descriptors again; false when not all of them are free.</summary>
    public bool TryTake()
    {
        while (held.Count < count)
        {
            try
            {
                held.Push(new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp));
            }
            catch (SocketException)
            {
                return false;
            }
        }
        return true;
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
