/*
 * Publishes the record of a finished match, looked up by room and match number. It asks for no
 * token, so whatever is added to this reply becomes public.
 */
using System.Text.Json.Nodes;
using backend.game;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace backend.services;

/// <summary>"GET /fair/ROOM/MATCH": a finished match's commitment, seed and calls, for anyone to check.</summary>
internal static class FairEndpoints
{
    /// <summary>
    /// The int constraints keep other text from matching the route, so the handler sees only
    /// numbers.
    /// </summary>
    public static void Map(WebApplication app, ServiceContext context) =>
        app.MapGet("/fair/{room:int}/{match:int}", (int room, int match) =>
        {
            // A process without an archive and an unknown match get the same 404.
            if (context.Fair is not { } archive || !archive.TryGet(room, match, out FairMatchRecord record))
                return HttpReplies.Error(StatusCodes.Status404NotFound, "No finished match with that room and number.");
            return HttpReplies.Json(new JsonObject
            {
                ["room"] = record.Room,
                ["match"] = record.Match,
                ["commitment"] = record.Commitment,
                ["seed"] = record.Seed,
                ["calls"] = new JsonArray([.. record.Calls.Select(n => (JsonNode)n)]),
            });
        });
}
