using System.Net;
using System.Net.Sockets;
using ty.core;

namespace ty.tests.support;

/// <summary>A loopback server for transport tests: accepts connections and speaks raw bytes or frames.</summary>
public sealed class TestListener : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly List<Socket> accepted = [];

    public TestListener()
    {
        listener.Start();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    public Socket Accept()
    {
        var task = listener.AcceptSocketAsync();
        if (!task.Wait(Patience))
        {
            throw new TimeoutException("No client connected to the test listener");
        }
        task.Result.NoDelay = true;
        task.Result.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        accepted.Add(task.Result);
        return task.Result;
    }

    /// <summary>True if a connection is waiting to be accepted.</summary>
    public bool HasPending => listener.Pending();

    public static byte[] ReadFrame(Socket socket)
    {
        socket.ReceiveTimeout = (int)Patience.TotalMilliseconds;
        using var stream = new NetworkStream(socket, ownsSocket: false);
        return MessageFraming.ReadFrame(stream) ?? throw new EndOfStreamException("Client closed the connection");
    }

    public void Dispose()
    {
        foreach (var socket in accepted)
        {
            socket.Dispose();
        }
        listener.Stop();
        listener.Dispose();
    }

    /// <summary>Updates the client until the condition holds; the time-out only guards against a hang.</summary>
    public static void Pump(TYClient client, Func<bool> until)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!until())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The expected network happening never came");
            }
            client.Update();
            Thread.Sleep(1);
        }
    }

    /// <summary>Waits until the transport has queued at least this many happenings, without taking them.</summary>
    public static void WaitPending(TcpMessageTransport transport, int count)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (transport.PendingCount < count)
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException("The transport never queued the expected happenings");
            }
            Thread.Sleep(1);
        }
    }
}
