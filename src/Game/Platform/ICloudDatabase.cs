namespace helper.firebase;

/// <summary>The hosted JSON-tree database: read, write and remove nodes by path ("Users/123/Gems").</summary>
public interface ICloudDatabase
{
    /// <summary>The database endpoint every call goes to, e.g. "http://host/db/primary".</summary>
    string Endpoint { get; set; }

    CloudOperation<CloudSnapshot> Read(string path);

    /// <summary>Replaces the node with a JSON text.</summary>
    CloudOperation<bool> WriteRaw(string path, string json);

    /// <summary>Replaces the node with one plain value (number, text or bool).</summary>
    CloudOperation<bool> WriteValue(string path, object value);

    CloudOperation<bool> Remove(string path);
}
