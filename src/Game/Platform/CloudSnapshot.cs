using System.Text.Json;

namespace helper.firebase;

/// <summary>A node read from the cloud database: its raw JSON and how many children it has.</summary>
public sealed record CloudSnapshot(string RawJson)
{
    /// <summary>Children of an object or array node; 0 for an absent node or a plain value.</summary>
    public int ChildrenCount
    {
        get
        {
            try
            {
                using var doc = JsonDocument.Parse(RawJson);
                return doc.RootElement.ValueKind switch
                {
                    JsonValueKind.Object => doc.RootElement.EnumerateObject().Count(),
                    JsonValueKind.Array => doc.RootElement.GetArrayLength(),
                    _ => 0,
                };
            }
            catch (JsonException)
            {
                return 0;
            }
        }
    }

    public bool Exists => ChildrenCount > 0;
}
