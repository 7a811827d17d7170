/*
 * Maps REST calls onto the JSON tree store, one node per path. HandleAsync first settles the
 * instance, the token, the path and the user's right to that path, and each failure ends the
 * request with its own status. GET and DELETE are then answered at once, while PUT and PATCH go on
 * to read and check a body before writing. Limits that the store itself enforces arrive as
 * exceptions and become error replies.
 */
using System.Text.Json.Nodes;
using backend.storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace backend.services;

/// <summary>The JSON tree database over REST: a token may touch only "Users/uid" of the user it was issued for.</summary>
internal static class DatabaseEndpoints
{
    public static readonly string[] Instances = ["primary", "secondary"];

    /// <summary>
    /// The catch-all segment lets the path hold slashes. A missing path becomes the empty string,
    /// which fails the ".json" test and gets 400.
    /// </summary>
    public static void Map(WebApplication app, ServiceContext context) =>
        app.MapMethods("/db/{instance}/{**path}", ["GET", "PUT", "PATCH", "DELETE"],
            (HttpRequest request, string instance, string? path) => HandleAsync(context, request, instance, path ?? ""));

    private static async Task<IResult> HandleAsync(ServiceContext context, HttpRequest request, string instance, string path)
    {
        if (!Instances.Contains(instance))
            return HttpReplies.Error(StatusCodes.Status404NotFound, "Unknown database instance.");
        if (!context.Tokens.TryValidate(HttpReplies.Bearer(request), TokenKind.Database, out string uid))
            return HttpReplies.Error(StatusCodes.Status401Unauthorized, "A valid database token is required.");
        // The suffix is removed before parsing, and so are slashes left at the end:
        // "Users/abc.json" and "Users/abc/.json" both name Users/abc.
        if (!path.EndsWith(".json", StringComparison.Ordinal) || !DatabasePath.TryParse(path[..^".json".Length].TrimEnd('/'), out DatabasePath node))
            return HttpReplies.Error(StatusCodes.Status400BadRequest, "Malformed path.");
        // The check uses the parsed node, not the raw text, so it judges the same path the store
        // is given.
        if (!node.IsWithinUser(uid))
            return HttpReplies.Error(StatusCodes.Status403Forbidden, "Permission denied.");

        // These two methods need no body and return here, so the code below deals only with PUT
        // and PATCH.
        switch (request.Method)
        {
            case "GET":
                return HttpReplies.Json(context.Tree.Get(instance, node));
            case "DELETE":
                context.Tree.Delete(instance, node);
                return HttpReplies.Json(null);
        }

        var (ok, body, refusal) = await HttpReplies.ReadJsonAsync(request);
        if (!ok)
            return refusal;
        // Keys are checked at every depth before the write, so a body with one bad key changes
        // nothing.
        if (!KeysValid(body))
            return HttpReplies.Error(StatusCodes.Status400BadRequest, "A key of the body is not a valid path segment.");
        try
        {
            if (request.Method == "PUT")
            {
                context.Tree.Put(instance, node, body);
                return HttpReplies.Json(body);
            }
            // A JSON null or an array is acceptable to PUT but not here, since a patch needs named
            // children.
            if (body is not JsonObject children)
                return HttpReplies.Error(StatusCodes.Status400BadRequest, "PATCH needs a JSON object.");
            context.Tree.Patch(instance, node, children);
            return HttpReplies.Json(children);
        }
        catch (JsonTreeStore.NodeTooLargeException e)
        {
            // Too large is 413, whereas too deep, below, is 400: the second concerns the shape of
            // the data, not its size.
            return HttpReplies.Error(StatusCodes.Status413PayloadTooLarge, e.Message);
        }
        catch (JsonTreeStore.NodeTooDeepException e)
        {
            return HttpReplies.Error(StatusCodes.Status400BadRequest, e.Message);
        }
    }

    /// <summary>Object keys become path segments later, so they obey the same rule.</summary>
    private static bool KeysValid(JsonNode? node) => node switch
    {
        JsonObject o => o.All(p => DatabasePath.IsValidKey(p.Key) && KeysValid(p.Value)),
        JsonArray a => a.All(KeysValid),
        _ => true,
    };
}
