/*
 * Gives loader tests control over when a fetch completes and with what, so the order of results
 * does not depend on timing.
 */
using veltrane.tambola;

namespace Game.Tests.Profile;

/// <summary>A remote configuration service whose fetches stay open until the test answers them.</summary>
public sealed class ScriptedConfigSource : IRemoteConfigSource
{
    public sealed class Pending
    {
        public RemoteConfigResponse? Response { get; private set; }

        public bool Released { get; set; }

        public void Answer(ConfigOrigin origin, string json = "{}")
        {
            Assert.True(RemoteConfigValues.TryParse(json, out var values, out _));
            Response = new RemoteConfigResponse(origin, values);
        }
    }

    public List<Pending> Fetches { get; } = [];

    /// <summary>
    /// The returned fetch polls Response, which stays null until Answer is called, and its second
    /// callback records the release.
    /// </summary>
    public RemoteConfigFetch Fetch()
    {
        var pending = new Pending();
        Fetches.Add(pending);
        return new RemoteConfigFetch(() => pending.Response, () => pending.Released = true);
    }
}
