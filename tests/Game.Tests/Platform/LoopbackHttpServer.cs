/*
 * Accepts requests on a free loopback port and passes each to the handler that a test mapped to
 * its path. The constructor starts the listener and then the accept loop, which runs every request
 * in its own task. Tests may map paths while requests are running, so the route table is used only
 * under its lock. Dispose cancels the shared stop token, which releases silent handlers, and
 * closes the listener, which ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Game.Tests.Platform;

/// <summary>A tiny HTTP server on 127.0.0.1 for tests: each path answers with a handler set by the test.</summary>
public sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Dictionary<string, Func<HttpListenerContext, Task>> routes = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource stop = new();
    private readonly Task loop;
    private int hits;

    public LoopbackHttpServer()
    {
        // HttpListener needs a fixed port: take one the system says is free, and retry on the rare clash.
        for (var attempt = 0; ; attempt++)
        {
            var port = FreePort();
            BaseUrl = $"http://127.0.0.1:{port}";
            listener.Prefixes.Clear();
            listener.Prefixes.Add(BaseUrl + "/");
            // Once attempt reaches 5 the filter no longer matches, so a start that keeps failing
            // reaches the test instead of looping forever.
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
            }
        }
        // Started only after the listener runs, because GetContextAsync throws on a listener that
        // has not been started.
        loop = Task.Run(ServeAsync);
    }

    public string BaseUrl { get; private set; } = "";

    /// <summary>Requests served so far.</summary>
    public int Hits => Volatile.Read(ref hits);

    public void Map(string path, Func<HttpListenerContext, Task> handler)
    {
        // Mapping a path again replaces its handler.
        lock (routes) routes[path] = handler;
    }

    public void MapText(string path, int status, string body, string contentType = "text/plain") => Map(path, async context =>
    {
        var bytes = Encoding.UTF8.GetBytes(body);
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        // Counts encoded bytes, not characters; the two differ as soon as the body holds non-ASCII
        // text.
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes);
        context.Response.Close();
    });

    /// <summary>Never answers until the server stops, so the client's time-out decides.</summary>
    public void MapSilent(string path) => Map(path, async context =>
    {
        try
        {
            await Task.Delay(Timeout.Infinite, stop.Token);
        }
        catch (OperationCanceledException)
        {
        }
        context.Response.Abort();
    });

    public void Dispose()
    {
        // Cancelling comes first, so the loop condition and the silent handlers see it. Stopping
        // the listener then makes a pending GetContextAsync throw, which ends the loop, and stop
        // is disposed only after the wait for it.
        stop.Cancel();
        listener.Stop();
        listener.Close();
        try
        {
            loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        stop.Dispose();
    }

    private async Task ServeAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }
            // Counted before the route is looked up, so requests answered with 404 are included.
            Interlocked.Increment(ref hits);
            // Not awaited, so a silent path cannot hold up the requests that come after it.
            _ = Task.Run(() => HandleAsync(context));
        }
    }

    private async Task HandleAsync(HttpListenerContext context)
    {
        Func<HttpListenerContext, Task>? handler;
        // AbsolutePath leaves out the query string, and the ordinal comparer makes paths
        // case-sensitive.
        lock (routes) routes.TryGetValue(context.Request.Url!.AbsolutePath, out handler);
        try
        {
            if (handler is null)
            {
                context.Response.StatusCode = 404;
                context.Response.Close();
                return;
            }
            await handler(context);
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException or InvalidOperationException)
        {
        }
    }

    private static int FreePort()
    {
        // The port is released again on return so that the listener can take it; another process
        // may grab it in between, hence the retry.
        using var socket = new TcpListener(IPAddress.Loopback, 0);
        socket.Start();
        return ((IPEndPoint)socket.LocalEndpoint).Port;
    }
}
