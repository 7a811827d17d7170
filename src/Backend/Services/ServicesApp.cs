/*
 * Builds the web host, maps the HTTP endpoint groups and starts listening, either on a socket
 * handed in through the options or on the configured address and port. StartAsync sets up logging,
 * lifetime and Kestrel limits, builds the app, puts ErrorReplies in place ahead of the endpoint
 * groups and then starts it. The URL is worked out only after the start, and the caller gets it
 * together with the running app.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace backend.services;

/// <summary>Builds and starts the HTTP services on Kestrel.</summary>
internal static class ServicesApp
{
    public static async Task<(WebApplication App, Uri Url)> StartAsync(ServiceContext context, ILoggerFactory loggerFactory, CancellationToken ct)
    {
        BackendOptions options = context.Options;
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            ApplicationName = "Backend",
            ContentRootPath = AppContext.BaseDirectory,
            Args = [],
        });
        builder.Logging.ClearProviders();
        // Registered after the builder's own factory, so this one wins when a logger factory is
        // resolved and the host's log lines go through the wrapper to the caller's factory.
        builder.Services.AddSingleton<ILoggerFactory>(new RejectionLogThrottle(loggerFactory));
        builder.Services.AddSingleton<Microsoft.Extensions.Hosting.IHostLifetime, PassiveLifetime>();
        // Parsed even when a listening socket was handed in, so the text must be valid in both
        // cases; a bad one throws before anything is built.
        IPAddress bind = ParseBind(options.BindAddress);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = HttpReplies.MaxJsonBodyBytes;
            // Past the cap Kestrel closes a newcomer at once, so HTTP traffic never takes the descriptors the game
            // server and the runtime need; idle and slow connections give theirs back sooner than by default.
            kestrel.Limits.MaxConcurrentConnections = backend.game.DescriptorBudget.HttpConnectionCap(options.MaxHttpConnections);
            // Kestrel counts upgraded connections such as WebSockets apart from ordinary ones, so
            // they need a limit of their own.
            kestrel.Limits.MaxConcurrentUpgradedConnections = kestrel.Limits.MaxConcurrentConnections;
            kestrel.Limits.KeepAliveTimeout = TimeSpan.FromSeconds(30);
            kestrel.Limits.RequestHeadersTimeout = TimeSpan.FromSeconds(10);
            if (options.HttpListenSocket is { } socket)
            {
                kestrel.ListenHandle((ulong)socket.Handle);
            }
            else
            {
                kestrel.Listen(bind, options.HttpPort);
            }
        });

        WebApplication app = builder.Build();
        ErrorReplies.Use(app, loggerFactory.CreateLogger("backend.services"));
        HealthEndpoints.Map(app);
        PrivacyEndpoints.Map(app);
        WorldTimeEndpoints.Map(app, options.Clock);
        RemoteConfigEndpoints.Map(app, context);
        AuthEndpoints.Map(app, context);
        DatabaseEndpoints.Map(app, context);
        SocialEndpoints.Map(app, context);
        ContentEndpoints.Map(app, context);
        FairEndpoints.Map(app, context);
        AnalyticsEndpoints.Map(app, context);

        await app.StartAsync(ct);
        if (options.HttpListenSocket is { LocalEndPoint: IPEndPoint handed } listening)
        {
            // Kestrel owns the handle now and closes it when it stops.
            listening.SafeHandle.SetHandleAsInvalid();
            return (app, new UriBuilder("http", handed.Address.ToString(), handed.Port, "/").Uri);
        }

        string address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var bound = new Uri(address);
        string host = IPAddress.Any.Equals(bind) || IPAddress.IPv6Any.Equals(bind) ? "127.0.0.1" : bound.Host;
        var url = new UriBuilder(bound.Scheme, host, bound.Port, "/").Uri;
        return (app, url);
    }

    public static IPAddress ParseBind(string text) =>
        text is "*" or "+" ? IPAddress.Any
        : text == "localhost" ? IPAddress.Loopback
        : IPAddress.TryParse(text, out IPAddress? address) ? address
        : throw new ArgumentException($"The bind address '{text}' is not an IP address.");
}
