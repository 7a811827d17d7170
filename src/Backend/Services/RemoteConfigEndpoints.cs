/*
 * Builds the two configuration documents a client reads to find its game server. Each request
 * clones the configured template, chooses servers through Pick and fills in only the fields the
 * template leaves empty, so values set by the operator win. Pick uses the cluster's list when
 * there is one and otherwise this process's own address. The only state kept between requests is
 * the rotation counter, which both documents share.
 */
using System.Net;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace backend.services;

/// <summary>The two remote configurations, with the game server's address filled in from this process.</summary>
internal static class RemoteConfigEndpoints
{
    public const string DefaultTimePath = "/api/timezone/Asia/Kolkata.txt";

    public static void Map(WebApplication app, ServiceContext context)
    {
        app.MapGet("/config/game-services", (HttpRequest request) => HttpReplies.Json(GameServices(context, request)));
        app.MapGet("/config/cloud", (HttpRequest request) => HttpReplies.Json(Cloud(context, request)));
    }

    /// <summary>
    /// Changed only through Interlocked, because requests run in parallel.
    /// </summary>
    private static int handedOut;

    public static JsonObject GameServices(ServiceContext context, HttpRequest request)
    {
        // The template is shared by all requests, so it is cloned before filling; otherwise the
        // first client's address would stick for everyone.
        var config = (JsonObject)context.Options.GameServicesConfig.DeepClone();
        var ((address, port), _) = Pick(context, request);
        FillText(config, "ip", address);
        FillPort(config, "port", port);
        // Built from the scheme and host the client itself used, so the link leads back by a route
        // it can already reach.
        FillText(config, "time_url", $"{request.Scheme}://{request.Host}{DefaultTimePath}");
        return config;
    }

    public static JsonObject Cloud(ServiceContext context, HttpRequest request)
    {
        var config = (JsonObject)context.Options.CloudConfig.DeepClone();
        var ((address, port), (secondaryAddress, secondaryPort)) = Pick(context, request);
        FillText(config, "ip_address", address);
        FillPort(config, "port", port);
        FillText(config, "secondary_ip", secondaryAddress);
        FillPort(config, "secondary_port", secondaryPort);
        // Tests for the key, not its value, so an explicit null in the template stays.
        if (!config.ContainsKey("mediation_service"))
            config["mediation_service"] = 0;
        return config;
    }

    /// <summary>
    /// The primary and secondary game server. One process has one, so the fallback is the same; a cluster hands each
    /// client the next live silo in turn and the one after it, so players spread and a lost silo's players have
    /// another to move to.
    /// </summary>
    private static ((string Address, int Port) Primary, (string Address, int Port) Secondary) Pick(ServiceContext context, HttpRequest request)
    {
        var own = GameAddress(context, request);
        IReadOnlyList<string> servers = context.GameServers?.Invoke() ?? [];
        if (servers.Count == 0)
            return (own, own);
        // The cast to uint keeps the index in range once the counter overflows to a negative
        // number. With three servers the first call gives turn 1 and secondary 2, the second gives
        // 2 and 0. With a single server both are the same.
        int turn = (int)((uint)Interlocked.Increment(ref handedOut) % (uint)servers.Count);
        return (Split(servers[turn], own), Split(servers[(turn + 1) % servers.Count], own));
    }

    private static (string Address, int Port) Split(string server, (string Address, int Port) fallback)
    {
        // The last colon separates the port, so "[::1]:7000" splits into "[::1]" and 7000. An
        // empty host, or a port with a sign or spaces, gives the fallback instead.
        int colon = server.LastIndexOf(':');
        return colon > 0 && int.TryParse(server.AsSpan(colon + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int port)
            ? (server[..colon], port)
            : fallback;
    }

    private static (string Address, int Port) GameAddress(ServiceContext context, HttpRequest request)
    {
        BackendOptions options = context.Options;
        IPEndPoint? game = context.GameEndPoint;
        string address = options.PublicAddress;
        if (string.IsNullOrEmpty(address))
        {
            // A wildcard is an address to listen on, not one to connect to, so the host name from
            // the client's own request replaces it.
            bool wildcard = options.BindAddress is "0.0.0.0" or "::" or "*" or "+";
            address = wildcard ? request.Host.Host : options.BindAddress;
        }
        // Port 0 means that no game server runs here; FillPort then leaves the field as it is.
        return (address, game?.Port ?? 0);
    }

    private static void FillText(JsonObject config, string key, string value)
    {
        // A missing key, a value that is not a string and an empty string all count as unset.
        if (config[key] is not JsonValue v || !v.TryGetValue(out string? text) || string.IsNullOrEmpty(text))
            config[key] = value;
    }

    private static void FillPort(JsonObject config, string key, int port)
    {
        if (port <= 0)
            return;
        // Zero or a negative number in the template counts as unset, so 0 can serve as a
        // placeholder.
        if (config[key] is not JsonValue v || !v.TryGetValue(out int existing) || existing <= 0)
            config[key] = port;
    }
}
