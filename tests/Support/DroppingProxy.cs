using System.Net;
using System.Net.Sockets;

namespace TestSupport;

/// <summary>A loopback TCP relay in front of the game server that can cut every connection, as a server-side drop would.</summary>
public sealed class DroppingProxy : IDisposable
{
    private readonly TcpListener listener;
    private readonly IPEndPoint upstream;
    private readonly List<TcpClient> sockets = [];
    private readonly CancellationTokenSource stop = new();
    private int accepted;

    /// <param name="port">The port to listen on; a free one by default.</param>
    public DroppingProxy(IPEndPoint upstream, int port = 0)
    {
        this.upstream = upstream;
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Server.SetSocketOption(SocketOptionLevel.Socket, SocketOptionName.ReuseAddress, true);
        listener.Start();
        _ = AcceptLoop();
    }

    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;

    /// <summary>How long a new connection waits before it reaches the server (the client already sees it open).</summary>
    public TimeSpan UpstreamDelay { get; set; }

    /// <summary>Connections accepted so far.</summary>
    public int Accepted => Volatile.Read(ref accepted);

    /// <summary>Closes every relayed connection on both sides.</summary>
    public void DropAll()
    {
        lock (sockets)
        {
            foreach (var socket in sockets) socket.Dispose();
            sockets.Clear();
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        DropAll();
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            Interlocked.Increment(ref accepted);
            _ = Relay(client, UpstreamDelay);
        }
    }

    private async Task Relay(TcpClient client, TimeSpan delay)
    {
        var server = new TcpClient();
        lock (sockets)
        {
            sockets.Add(client);
            sockets.Add(server);
        }
        try
        {
            if (delay > TimeSpan.Zero) await Task.Delay(delay, stop.Token);
            await server.ConnectAsync(upstream, stop.Token);
            var toServer = client.GetStream().CopyToAsync(server.GetStream(), stop.Token);
            var toClient = server.GetStream().CopyToAsync(client.GetStream(), stop.Token);
            await Task.WhenAny(toServer, toClient);
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException or InvalidOperationException)
        {
        }
        finally
        {
            client.Dispose();
            server.Dispose();
        }
    }
}
