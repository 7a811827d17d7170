/*
 * Maps the HTTP routes of the social account provider onto the stores held by the service context.
 * Registering and signing in both end in SignedIn, which issues a social token; the profile and
 * invitation routes turn that token back into an account through TryAccount. The picture route
 * only answers with a URL, and the image behind it is generated on first request and kept in a
 * dictionary shared by all requests. Bad input is answered with an error reply before a store is
 * changed, except that a failed sign-in is noted in the limiter.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using backend.imaging;
using backend.social;
using backend.storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace backend.services;

/// <summary>The social account provider: register, sign in, the Graph paths the client reads, pictures and invitations.</summary>
internal static class SocialEndpoints
{
    /// <summary>
    /// Generated PNGs by account id, kept for the life of the process. Requests run in parallel,
    /// hence the concurrent dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<string, byte[]> Pictures = new(StringComparer.Ordinal);

    public static void Map(WebApplication app, ServiceContext context)
    {
        app.MapPost("/social/register", async (HttpRequest request) =>
        {
            var (ok, body, refusal) = await HttpReplies.ReadJsonAsync(request);
            if (!ok)
                return refusal;
            string? name = HttpReplies.Text(body, "name");
            string? password = HttpReplies.Text(body, "password");
            string email = HttpReplies.Text(body, "email") ?? "";
            // Validate refuses a null name or password, which is what makes the null-forgiving
            // operators in the Register call hold.
            if (AccountStore.Validate(name, password) is string invalid)
                return HttpReplies.Error(StatusCodes.Status400BadRequest, invalid);
            if (email.Length > 254)
                return HttpReplies.Error(StatusCodes.Status400BadRequest, "The e-mail address is too long.");
            // Null means the name is taken. Register decides this itself, under the database lock
            // and again on a unique violation, so no separate check is made here that could be
            // outdated by the time of the insert.
            SocialAccount? account = context.Accounts.Register(name!, password!, email);
            if (account is null)
                return HttpReplies.Error(StatusCodes.Status409Conflict, "That name is already taken.");
            return SignedIn(context, account);
        });

        app.MapPost("/social/login", async (HttpRequest request) =>
        {
            var (ok, body, refusal) = await HttpReplies.ReadJsonAsync(request);
            if (!ok)
                return refusal;
            string? name = HttpReplies.Text(body, "name");
            string? password = HttpReplies.Text(body, "password");
            System.Net.IPAddress? from = request.HttpContext.Connection.RemoteIpAddress;
            // Checked before the password, so a guesser past the limit costs no hashing either.
            TimeSpan wait = context.SignIns.WaitBefore(name ?? "", from);
            if (wait > TimeSpan.Zero)
            {
                // Rounded up so that a client waiting exactly this long is not early, and a wait
                // under a second does not become 0. For example, five failures at once empty the
                // account's bucket; 12.5 seconds later 47.5 seconds remain, and the reply says 48.
                int seconds = (int)Math.Ceiling(wait.TotalSeconds);
                request.HttpContext.Response.Headers.RetryAfter = seconds.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return HttpReplies.Error(StatusCodes.Status429TooManyRequests,
                    $"Too many wrong passwords: try again in {seconds} seconds.");
            }
            // A missing name or password, or one longer than registration allows, cannot match an
            // account, so it counts as a wrong password without the cost of a hash.
            SocialAccount? account = name is null || password is null || password.Length > AccountStore.MaxPasswordLength
                ? null
                : context.Accounts.SignIn(name, password);
            if (account is null)
            {
                // The limiter must hear of each refusal, since its buckets only shrink here. A
                // missing name is counted under the empty text, the same key that WaitBefore was
                // asked about.
                context.SignIns.Failed(name ?? "", from);
                return HttpReplies.Error(StatusCodes.Status401Unauthorized, "Wrong name or password.");
            }
            // The name cannot be null here, because a null name gave a null account above.
            context.SignIns.Succeeded(name!);
            return SignedIn(context, account);
        });

        app.MapGet("/social/graph/me", (HttpRequest request, string? fields) =>
        {
            if (!TryAccount(context, request, out SocialAccount account))
                return HttpReplies.Error(StatusCodes.Status401Unauthorized, "A valid social token is required.");
            // Without the parameter the reply holds id and name. Blank parts are dropped, so
            // "id,,email" asks for two fields, and an empty parameter gives an empty object.
            var wanted = (fields ?? "id,name").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
            var reply = new JsonObject();
            foreach (string field in wanted)
            {
                // Unknown field names fall through and are left out of the reply instead of
                // failing the request; a repeated name just sets the same property again.
                switch (field)
                {
                    case "id": reply["id"] = account.Id; break;
                    case "name": reply["name"] = account.Name; break;
                    case "email": reply["email"] = account.Email; break;
                }
            }
            return HttpReplies.Json(reply);
        });

        app.MapGet("/social/graph/{id}/picture", (HttpRequest request, string id) =>
        {
            if (!DatabasePath.IsValidKey(id) || context.Accounts.Find(id) is null)
                return HttpReplies.Error(StatusCodes.Status404NotFound, "Unknown user.");
            // Built from the scheme and host of this request, so the client is sent back to the
            // address it already reached.
            string url = $"{request.Scheme}://{request.Host}/social/pictures/{id}.png";
            return HttpReplies.Json(new JsonObject
            {
                ["data"] = new JsonObject
                {
                    ["url"] = url,
                    ["width"] = ProfilePictureGenerator.Size,
                    ["height"] = ProfilePictureGenerator.Size,
                    ["is_silhouette"] = true,
                },
            });
        });

        app.MapGet("/social/pictures/{id}.png", (string id) =>
        {
            if (!DatabasePath.IsValidKey(id) || context.Accounts.Find(id) is null)
                return HttpReplies.Error(StatusCodes.Status404NotFound, "Unknown user.");
            // The account check comes first, so only ids of existing accounts get an entry. Two
            // first requests at once may both generate the picture, but only one result is kept
            // and served to both.
            byte[] png = Pictures.GetOrAdd(id, ProfilePictureGenerator.Generate);
            return Results.File(png, "image/png");
        });

        app.MapPost("/social/apprequests", async (HttpRequest request) =>
        {
            if (!TryAccount(context, request, out SocialAccount account))
                return HttpReplies.Error(StatusCodes.Status401Unauthorized, "A valid social token is required.");
            var (ok, body, refusal) = await HttpReplies.ReadJsonAsync(request);
            if (!ok)
                return refusal;
            // The lookups by name below need an object: on a JSON array or a plain value the
            // string indexer throws, and a null body has no members.
            if (body is not JsonObject)
                return HttpReplies.Error(StatusCodes.Status400BadRequest, "The invitation must be a JSON object.");
            string message = HttpReplies.Text(body, "message") ?? "";
            if (message.Trim().Length == 0)
                return HttpReplies.Error(StatusCodes.Status400BadRequest, "An invitation needs a message.");
            if (!TryRecipients(body["to"], out List<string> to))
                return HttpReplies.Error(StatusCodes.Status400BadRequest, "\"to\" must be a list of ids or a comma-separated text.");
            string title = HttpReplies.Text(body, "title") ?? "";
            // The store takes text only. A JSON string is kept without its quotes, other values as
            // their JSON text: "abc" is stored as abc, 5 as 5, {"level":3} as {"level":3}; a
            // missing or null value becomes the empty text.
            string data = body["data"] switch
            {
                null => "",
                JsonValue v when v.TryGetValue(out string? s) => s,
                JsonNode other => other.ToJsonString(),
            };
            string id = context.AppRequests.Add(account.Id, to, title, message, data);
            // Echoes the parsed recipients, so the sender sees the list as it was stored, with
            // blank parts gone.
            return HttpReplies.Json(new JsonObject { ["request"] = id, ["to"] = new JsonArray(to.Select(t => (JsonNode?)t).ToArray()) });
        });
    }

    private static IResult SignedIn(ServiceContext context, SocialAccount account) =>
        HttpReplies.Json(new JsonObject
        {
            ["id"] = account.Id,
            ["name"] = account.Name,
            ["token"] = context.Tokens.Issue(account.Id, TokenKind.Social),
        });

    /// <summary>
    /// Finds the account behind the request's bearer token. A token can validate while its account
    /// is not in the store, so both steps must succeed. On false the out value is null despite its
    /// type, and callers must return without touching it.
    /// </summary>
    private static bool TryAccount(ServiceContext context, HttpRequest request, out SocialAccount account)
    {
        account = null!;
        if (!context.Tokens.TryValidate(HttpReplies.Bearer(request), TokenKind.Social, out string uid))
            return false;
        SocialAccount? found = context.Accounts.Find(uid);
        if (found is null)
            return false;
        account = found;
        return true;
    }

    /// <summary>
    /// Accepts a missing value, a comma-separated text or an array of texts: "10, 20,,30" gives
    /// three ids, while ["10", 20] is refused because 20 is a number. A missing value is valid and
    /// gives an empty list. On false the list may be partly filled and must not be used. Duplicates
    /// are kept.
    /// </summary>
    private static bool TryRecipients(JsonNode? node, out List<string> to)
    {
        to = [];
        switch (node)
        {
            case null:
                return true;
            case JsonValue v when v.TryGetValue(out string? text):
                to.AddRange(text.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));
                // True for an empty list as well, so a text holding only commas counts as no
                // recipients.
                return to.All(DatabasePath.IsValidKey);
            case JsonArray a:
                foreach (JsonNode? item in a)
                {
                    if (item is not JsonValue iv || !iv.TryGetValue(out string? s) || !DatabasePath.IsValidKey(s))
                        return false;
                    to.Add(s);
                }
                return true;
            default:
                return false;
        }
    }
}
