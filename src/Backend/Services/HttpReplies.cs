using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Http;

namespace backend.services;

/// <summary>JSON replies and bearer-token reading shared by the endpoints.</summary>
internal static class HttpReplies
{
    public const int MaxJsonBodyBytes = 1 << 20;

    public static IResult Json(JsonNode? node, int status = StatusCodes.Status200OK) =>
        Results.Text(node?.ToJsonString() ?? "null", "application/json; charset=utf-8", System.Text.Encoding.UTF8, status);

    public static IResult Error(int status, string message) => Json(new JsonObject { ["error"] = message }, status);

    /// <summary>The token of an "Authorization: Bearer ..." header, or null.</summary>
    public static string? Bearer(HttpRequest request)
    {
        string header = request.Headers.Authorization.ToString();
        const string prefix = "Bearer ";
        return header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? header[prefix.Length..].Trim() : null;
    }

    /// <summary>Reads the body as JSON; when it cannot, the refusal to send back (413 when too large, else 400).</summary>
    public static async Task<(bool Ok, JsonNode? Value, IResult Refusal)> ReadJsonAsync(HttpRequest request)
    {
        IResult tooLarge = Error(StatusCodes.Status413PayloadTooLarge, "The body is too large.");
        if (request.ContentLength > MaxJsonBodyBytes)
            return (false, null, tooLarge);
        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int read;
        try
        {
            while ((read = await request.Body.ReadAsync(chunk)) > 0)
            {
                if (buffer.Length + read > MaxJsonBodyBytes)
                    return (false, null, tooLarge);
                buffer.Write(chunk, 0, read);
            }
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            // Kestrel's own limit caught a body sent without a length.
            return (false, null, tooLarge);
        }
        try
        {
            return (true, JsonNode.Parse(buffer.ToArray()), Results.Empty);
        }
        catch (System.Text.Json.JsonException e)
        {
            return (false, null, Error(StatusCodes.Status400BadRequest, "The body is not valid JSON: " + e.Message));
        }
    }

    public static string? Text(JsonNode? body, string key) =>
        body is JsonObject o && o[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
