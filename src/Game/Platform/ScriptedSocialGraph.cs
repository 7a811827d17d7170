using System.Text.Json.Nodes;
using helper.firebase;

namespace helper.fb;

/// <summary>A Graph service that answers from a table, for tests and offline runs: the path's object, or a failure.</summary>
public sealed class ScriptedSocialGraph : ISocialGraph
{
    /// <summary>Answers by Graph path; a path without an entry fails.</summary>
    public Dictionary<string, string> Answers { get; } = [];

    /// <summary>Pictures by address.</summary>
    public Dictionary<string, byte[]> Pictures { get; } = [];

    /// <summary>Every path, download and invitation asked for, in order.</summary>
    public List<string> Requests { get; } = [];

    public CloudOperation<JsonObject> Get(string path, string token)
    {
        Requests.Add("GET " + path);
        return Answers.TryGetValue(path, out var json) && JsonNode.Parse(json) is JsonObject answer
            ? CloudOperation<JsonObject>.Completed(answer)
            : CloudOperation<JsonObject>.Failed("The social service refused (404).");
    }

    public CloudOperation<byte[]> Download(Uri address)
    {
        Requests.Add("DOWNLOAD " + address);
        return Pictures.TryGetValue(address.ToString(), out var png)
            ? CloudOperation<byte[]>.Completed(png)
            : CloudOperation<byte[]>.Failed("The picture could not be loaded (404).");
    }

    public CloudOperation<string> AppRequest(string token, string title, string message)
    {
        Requests.Add($"INVITE {title}: {message}");
        return CloudOperation<string>.Completed("1");
    }
}
