using helper.firebase;

namespace Game.Tests.Profile;

/// <summary>Cloud services that never answer "available" and fail every call, for tests of the local side.</summary>
internal sealed class OfflineCloud : ICloudAuth, ICloudDatabase
{
    public bool Available { get; init; }

    public CloudUser? CurrentUser => null;

    public string Endpoint { get; set; } = string.Empty;

    public List<string> Calls { get; } = [];

    public CloudOperation<bool> CheckAvailability() => CloudOperation<bool>.Completed(Available);

    public CloudOperation<CloudUser> SignInAnonymously() => CloudOperation<CloudUser>.Failed("offline");

    public Task<string?> TokenForAsync(string uid, CancellationToken cancellationToken) => Task.FromResult<string?>(null);

    public CloudOperation<CloudSnapshot> Read(string path) => Fail<CloudSnapshot>("read " + path);

    public CloudOperation<bool> WriteRaw(string path, string json) => Fail<bool>("write " + path);

    public CloudOperation<bool> WriteValue(string path, object value) => Fail<bool>($"value {path}={value}");

    public CloudOperation<bool> Remove(string path) => Fail<bool>("remove " + path);

    private CloudOperation<T> Fail<T>(string call)
    {
        Calls.Add(call);
        return CloudOperation<T>.Failed("offline");
    }
}
