/*
 * Answers a fixed "ok" without consulting any store, so it shows only that the HTTP server
 * responds.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace backend.services;

/// <summary>The connectivity probe.</summary>
internal static class HealthEndpoints
{
    public static void Map(WebApplication app) =>
        app.MapMethods("/health", ["GET", "HEAD"], () => Results.Text("ok", "text/plain"));
}
