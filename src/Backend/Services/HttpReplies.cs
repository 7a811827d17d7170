using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Unicode;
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
        return TryParseJson(buffer.GetBuffer().AsSpan(0, (int)buffer.Length), out JsonNode? value, out string? problem)
            ? (true, value, Results.Empty)
            : (false, null, Error(StatusCodes.Status400BadRequest, problem));
    }

    /// <summary>
    /// Parses a body strictly: invalid UTF-8 (which the reader would let through as U+FFFD) and repeated keys at
    /// any depth (which would otherwise fail later, when the object is first read) are refused here.
    /// </summary>
    public static bool TryParseJson(ReadOnlySpan<byte> utf8, out JsonNode? value, [NotNullWhen(false)] out string? problem)
    {
        value = null;
        if (!Utf8.IsValid(utf8))
        {
            problem = "The body is not valid UTF-8.";
            return false;
        }
        try
        {
            value = JsonNode.Parse(utf8, documentOptions: StrictDocument);
            problem = null;
            return true;
        }
        catch (JsonException e)
        {
            problem = "The body is not valid JSON: " + e.Message;
            return false;
        }
    }

    private static readonly JsonDocumentOptions StrictDocument = new() { AllowDuplicateProperties = false };

    public static string? Text(JsonNode? body, string key) =>
        body is JsonObject o && o[key] is JsonValue v && v.TryGetValue(out string? s) ? s : null;
}
