using System.Text.Json.Nodes;
using helper.firebase;

namespace helper.fb;

/// <summary>The social network's data over its Graph paths, with the signed-in player's token: who they are, pictures, invitations.</summary>
public interface ISocialGraph
{
    /// <summary>GET of a Graph path ("/me?fields=id,name,email"): the answer's object, or the reason it failed.</summary>
    CloudOperation<JsonObject> Get(string path, string token);

    /// <summary>Downloads a picture from an address the Graph gave.</summary>
    CloudOperation<byte[]> Download(Uri address);

    /// <summary>Sends a game invitation; completes with the request's id.</summary>
    CloudOperation<string> AppRequest(string token, string title, string message);
}
