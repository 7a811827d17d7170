/*
 * Checks the socket options that TcpFrameConnection sets on both ways in: Connect, which opens its
 * own socket, and FromSocket, which takes over an accepted one. Both tests end in
 * AssertConfigured, so the two ends are held to the same values.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using ty.core;
using ty.tests.support;

namespace ty.tests.transport;

/// <summary>Both ends of a connection send small frames at once (no Nagle delay) and give up a stuck send after the time-out.</summary>
public sealed class TcpFrameConnectionSettingsTests : IDisposable
{
    private readonly TestListener server = new();

    public void Dispose() => server.Dispose();

    [Fact]
    public void A_connecting_socket_sends_without_delay_and_with_the_send_time_out()
    {
        using var connection = TcpFrameConnection.Connect("127.0.0.1", server.Port);
        using var accepted = server.Accept();
        var watch = Stopwatch.StartNew();
        TransportEvent happening = default;
        // Polls for the first happening and gives up after ten seconds, so a failed connect fails
        // the test instead of hanging it. The socket is inspected only once Connected has been
        // seen.
        while (!connection.TryReceive(out happening) && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            Thread.Sleep(5);
        }

        Assert.Equal(TransportEventType.Connected, happening.Type);
        AssertConfigured(connection.Socket!);
    }

    [Fact]
    public void An_accepted_socket_is_configured_the_same_way()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        using var client = new Socket(SocketType.Stream, ProtocolType.Tcp);
        client.Connect(IPAddress.Loopback, ((IPEndPoint)listener.LocalEndpoint).Port);
        var accepted = listener.AcceptSocket();
        listener.Stop();
        // Shows that the option starts off, so the later check proves that FromSocket turned it
        // on.
        Assert.False(accepted.NoDelay);

        using var connection = TcpFrameConnection.FromSocket(accepted);

        AssertConfigured(accepted);
    }

    private static void AssertConfigured(Socket socket)
    {
        Assert.True(socket.NoDelay);
        Assert.Equal(TcpFrameConnection.SEND_TIMEOUT_MS, socket.SendTimeout);
        // Pins the constant itself; comparing the socket with the constant alone would accept any
        // new value.
        Assert.Equal(5000, TcpFrameConnection.SEND_TIMEOUT_MS);
    }
}
