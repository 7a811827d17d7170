using helper.firebase;

namespace Game.Tests.Profile;

/// <summary>Cloud services whose calls fail while the cloud is down; once <see cref="Up"/>, a node store that answers them.</summary>
internal sealed class OfflineCloud : ICloudAuth, ICloudDatabase
{
    public bool Available { get; init; }

    /// <summary>False (the default) fails every read, write and removal.</summary>
    public bool Up { get; set; }

    /// <summary>The nodes by path, as JSON; read and written while <see cref="Up"/>.</summary>
    public Dictionary<string, string> Nodes { get; } = [];

    /// <summary>When above zero, whole-record writes finish on the thread pool this long after they start.</summary>
    public TimeSpan WriteDelay { get; set; }

    public CloudUser? CurrentUser => null;

    public string Endpoint { get; set; } = string.Empty;

    public List<string> Calls { get; } = [];

    public CloudOperation<bool> CheckAvailability() => CloudOperation<bool>.Completed(Available);

    public CloudOperation<CloudUser> SignInAnonymously() => CloudOperation<CloudUser>.Failed("offline");

    public Task<string?> TokenForAsync(string uid, CancellationToken cancellationToken) => Task.FromResult<string?>(null);

    public CloudOperation<CloudSnapshot> Read(string path) =>
        Call("read " + path, () => new CloudSnapshot(Nodes.GetValueOrDefault(path, "null")));

    public CloudOperation<bool> WriteRaw(string path, string json)
    {
        if (!Up || WriteDelay <= TimeSpan.Zero)
        {
            return Call("write " + path, () => Store(path, json));
        }
        Calls.Add("write " + path);
        return CloudOperation<bool>.Run(async () =>
        {
            await Task.Delay(WriteDelay);
            return Store(path, json);
        });
    }

    public string? Node(string path)
    {
        lock (Nodes)
        {
            return Nodes.GetValueOrDefault(path);
        }
    }

    private bool Store(string path, string json)
    {
        lock (Nodes)
        {
            Nodes[path] = json;
        }
        return true;
    }

    public CloudOperation<bool> WriteValue(string path, object value) => Call($"value {path}={value}", () => true);

    public CloudOperation<bool> Remove(string path) => Call("remove " + path, () => Nodes.Remove(path));

    private CloudOperation<T> Call<T>(string call, Func<T> answer)
    {
        Calls.Add(call);
        return Up ? CloudOperation<T>.Completed(answer()) : CloudOperation<T>.Failed("offline");
    }
}
