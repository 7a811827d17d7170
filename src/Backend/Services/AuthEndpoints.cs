/*
 * Hands out the database tokens that the database and analytics routes ask for. An anonymous
 * caller gets a new random id, while a social caller keeps the id already bound to the social
 * token. Both replies have the same shape, uid and token.
 */
using System.Security.Cryptography;
using System.Text.Json.Nodes;
using backend.storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace backend.services;

/// <summary>Anonymous sign-in and the exchange of a social token for a database token.</summary>
internal static class AuthEndpoints
{
    private const string IdAlphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz0123456789";

    public static void Map(WebApplication app, ServiceContext context)
    {
        app.MapPost("/auth/anonymous", () =>
        {
            // 28 draws from 62 characters give about 166 bits, so ids are not checked for
            // collisions.
            string uid = RandomNumberGenerator.GetString(IdAlphabet, 28);
            return HttpReplies.Json(new JsonObject { ["uid"] = uid, ["token"] = context.Tokens.Issue(uid, TokenKind.Database) });
        });

        app.MapPost("/auth/social", (HttpRequest request) =>
        {
            // The uid comes out of the validated token, never from the request, so a caller cannot
            // ask for another user's id.
            if (!context.Tokens.TryValidate(HttpReplies.Bearer(request), TokenKind.Social, out string uid))
                return HttpReplies.Error(StatusCodes.Status401Unauthorized, "A valid social token is required.");
            return HttpReplies.Json(new JsonObject { ["uid"] = uid, ["token"] = context.Tokens.Issue(uid, TokenKind.Database) });
        });
    }
}
