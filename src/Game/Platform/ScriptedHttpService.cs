namespace helper.network;

/// <summary>A web client for tests: answers come from rules set by the test, or stay open until the test answers them.</summary>
/// <remarks>Time-outs follow the clock handed in (the engine's real time in tests), so a test can step past them.</remarks>
public sealed class ScriptedHttpService : IHttpService
{
    private readonly Func<double> realtime;
    private readonly List<(string Prefix, Action<ScriptedHttpRequest> Answer)> rules = [];

    /// <param name="realtime">Seconds of real time; without it requests never time out.</param>
    public ScriptedHttpService(Func<double>? realtime = null)
    {
        this.realtime = realtime ?? (() => 0);
    }

    /// <summary>Every request started so far, oldest first.</summary>
    public List<ScriptedHttpRequest> Requests { get; } = [];

    /// <summary>Requests not yet done.</summary>
    public IEnumerable<ScriptedHttpRequest> Pending => Requests.Where(r => !r.IsDone);

    /// <summary>Answers every later request whose address starts with the prefix as soon as it starts; the newest matching rule wins.</summary>
    public void When(string urlPrefix, Action<ScriptedHttpRequest> answer) => rules.Add((urlPrefix, answer));

    public void When(string urlPrefix, int statusCode, string body) => When(urlPrefix, r => r.Complete(statusCode, body));

    /// <summary>Forgets the rules; later requests stay open until answered.</summary>
    public void ClearRules() => rules.Clear();

    public IHttpRequest Get(string url, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers = null) =>
        Start("GET", url, timeout, headers, null);

    public IHttpRequest Head(string url, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers = null) =>
        Start("HEAD", url, timeout, headers, null);

    public IHttpRequest Download(string url, string filePath, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers = null) =>
        Start("GET", url, timeout, headers, filePath);

    private ScriptedHttpRequest Start(string method, string url, TimeSpan timeout, IReadOnlyDictionary<string, string>? headers, string? filePath)
    {
        var request = new ScriptedHttpRequest(method, url, timeout, headers, filePath, realtime);
        Requests.Add(request);
        for (var i = rules.Count - 1; i >= 0; i--)
        {
            if (!url.StartsWith(rules[i].Prefix, StringComparison.Ordinal)) continue;
            rules[i].Answer(request);
            break;
        }
        return request;
    }
}
