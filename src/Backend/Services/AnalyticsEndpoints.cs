/*
 * Serves one route that stores and returns a user's analytics events. HandleAsync runs its checks
 * from the general to the specific: whether a store exists, the token, the form of the id, then
 * whether token and id name the same user. Only after these does it touch the store or read the
 * body. Events are kept as JSON text, serialised on the way in and parsed again on the way out.
 */
using System.Text.Json.Nodes;
using backend.storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace backend.services;

/// <summary>
/// The game's analytics events, per user: POST appends (one event object or an array of them), GET reads them back.
/// The access rule is the database's: a database token may touch only its own user.
/// </summary>
internal static class AnalyticsEndpoints
{
    public static void Map(WebApplication app, ServiceContext context) =>
        app.MapMethods("/analytics/{uid}", ["GET", "POST"], (HttpRequest request, string uid) => HandleAsync(context, request, uid));

    private static async Task<IResult> HandleAsync(ServiceContext context, HttpRequest request, string uid)
    {
        // The store is optional, so a process without one answers 404 to both methods, before
        // looking at the token.
        if (context.Analytics is not { } store)
            return HttpReplies.Error(StatusCodes.Status404NotFound, "Analytics are not kept here.");
        if (!context.Tokens.TryValidate(HttpReplies.Bearer(request), TokenKind.Database, out string tokenUid))
            return HttpReplies.Error(StatusCodes.Status401Unauthorized, "A valid database token is required.");
        if (!DatabasePath.IsValidKey(uid))
            return HttpReplies.Error(StatusCodes.Status400BadRequest, "Malformed user id.");
        if (tokenUid != uid)
            return HttpReplies.Error(StatusCodes.Status403Forbidden, "Permission denied.");

        if (request.Method == "GET")
        {
            var all = new JsonArray();
            foreach (var json in store.Read(uid)) all.Add(JsonNode.Parse(json));
            return HttpReplies.Json(all);
        }

        var (ok, body, refusal) = await HttpReplies.ReadJsonAsync(request);
        if (!ok)
            return refusal;
        // A single object is treated as a batch of one; a bare number, string or null becomes a
        // null list and is refused below.
        var events = body switch
        {
            JsonArray array => array.ToList(),
            JsonObject single => [single],
            _ => null,
        };
        // One bad event refuses the whole batch before anything is stored: a second event with
        // "name": 5 also turns away a valid first one. Null array elements fail here too, which is
        // what lets the serialising below assume non-null events.
        if (events is null || events.Count == 0 || events.Any(e => e is not JsonObject o || o["name"] is not JsonValue name || name.GetValueKind() != System.Text.Json.JsonValueKind.String))
            return HttpReplies.Error(StatusCodes.Status400BadRequest, "Events are JSON objects with a \"name\".");
        // The batch goes to the store in one call, and a refusal is reported as 413.
        if (!store.TryAppend(uid, [.. events.Select(e => e!.ToJsonString())]))
            return HttpReplies.Error(StatusCodes.Status413PayloadTooLarge, "The analytics quota of this user is reached.");
        return HttpReplies.Json(new JsonObject { ["stored"] = events.Count });
    }
}
