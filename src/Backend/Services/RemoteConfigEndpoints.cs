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

    public static JsonObject GameServices(ServiceContext context, HttpRequest request)
    {
        var config = (JsonObject)context.Options.GameServicesConfig.DeepClone();
        var (address, port) = GameAddress(context, request);
        FillText(config, "ip", address);
        FillPort(config, "port", port);
        FillText(config, "time_url", $"{request.Scheme}://{request.Host}{DefaultTimePath}");
        return config;
    }

    public static JsonObject Cloud(ServiceContext context, HttpRequest request)
    {
        var config = (JsonObject)context.Options.CloudConfig.DeepClone();
        var (address, port) = GameAddress(context, request);
        FillText(config, "ip_address", address);
        FillPort(config, "port", port);
        // One server: the fallback address is the same one.
        FillText(config, "secondary_ip", address);
        FillPort(config, "secondary_port", port);
        if (!config.ContainsKey("mediation_service"))
            config["mediation_service"] = 0;
        return config;
    }

    private static (string Address, int Port) GameAddress(ServiceContext context, HttpRequest request)
    {
        BackendOptions options = context.Options;
        IPEndPoint? game = context.GameEndPoint;
        string address = options.PublicAddress;
        if (string.IsNullOrEmpty(address))
        {
            bool wildcard = options.BindAddress is "0.0.0.0" or "::" or "*" or "+";
            address = wildcard ? request.Host.Host : options.BindAddress;
        }
        return (address, game?.Port ?? 0);
    }

    private static void FillText(JsonObject config, string key, string value)
    {
        if (config[key] is not JsonValue v || !v.TryGetValue(out string? text) || string.IsNullOrEmpty(text))
            config[key] = value;
    }

    private static void FillPort(JsonObject config, string key, int port)
    {
        if (port <= 0)
            return;
        if (config[key] is not JsonValue v || !v.TryGetValue(out int existing) || existing <= 0)
            config[key] = port;
    }
}
