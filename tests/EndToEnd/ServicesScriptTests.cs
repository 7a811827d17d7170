using System.Text.Json;
using Microsoft.Data.Sqlite;

namespace EndToEnd;

/// <summary>The services script as a first-time player meets them: videos, analytics with their first-run names, the social account.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class ServicesScriptTests : IDisposable
{
    private readonly ScriptRun run = new("services");

    [Fact]
    public void One_watched_break_pays_once_the_first_run_is_named_so_and_the_backend_holds_the_same_events()
    {
        var code = run.Play("services.txt");

        Assert.True(code == 0, run.Error.ToString());
        var data = run.Data;
        var names = File.ReadAllLines(Path.Combine(data, "analytics.jsonl")).Select(Name).ToList();
        Assert.Equal("ftu_app_open", names[0]);
        Assert.Contains("f_ftu_tut_completed", names);
        Assert.Contains("f_fb_login_success", names);
        // Two breaks were shown; only the one watched to its end paid.
        Assert.Single(names, n => n == "f_VideoAdsFreeCredit");

        using var database = new SqliteConnection($"Data Source={Path.Combine(data, "backend", "backend.db")};Mode=ReadOnly;Pooling=False");
        database.Open();
        using var read = database.CreateCommand();
        read.CommandText = "SELECT json FROM analytics_events ORDER BY seq";
        using var rows = read.ExecuteReader();
        var received = new List<string>();
        while (rows.Read()) received.Add(Name(rows.GetString(0)));
        Assert.Equal(names, received);

        // The social account's picture was fetched once and kept, under its numeric id.
        Assert.Single(Directory.GetFiles(data, "*.png"), f => Path.GetFileNameWithoutExtension(f).All(char.IsAsciiDigit));
    }

    private static string Name(string json)
    {
        using var line = JsonDocument.Parse(json);
        return line.RootElement.GetProperty("name").GetString()!;
    }

    public void Dispose() => run.Dispose();
}
