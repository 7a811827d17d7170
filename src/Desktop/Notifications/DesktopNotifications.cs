using System.Diagnostics;
using System.Text.Json;
using engine;
using helper.notification;

namespace desktop.notifications;

/// <summary>
/// The desktop's local notifications: channels and reminders kept in "notifications.json" in the data folder. A
/// reminder whose time comes while the game runs is shown through the desktop's notification service
/// (notify-send) when there is one, else only recorded as shown; the game itself is opened "from" a reminder with
/// --notification CHANNEL. A desktop has no service that wakes a closed game, so a reminder whose time passed
/// while the game was closed is dropped at the next start rather than shown late.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications, IDisposable
{
    public const string FILE_NAME = "notifications.json";
    public static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(30);

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };
    private readonly object gate = new();
    private readonly IClock clock;
    private readonly Log log;
    private readonly string? notifySend;
    private readonly Timer? timer;
    private ReminderFile state;

    public DesktopNotifications(string dataDirectory, string? openedFromChannel, IClock clock, Log log, string? notifySend = null, bool poll = true)
    {
        FilePath = Path.Combine(dataDirectory, FILE_NAME);
        OpenedFromChannel = string.IsNullOrWhiteSpace(openedFromChannel) ? null : openedFromChannel.Trim();
        this.clock = clock;
        this.log = log;
        this.notifySend = notifySend ?? FindOnPath("notify-send");
        state = Read();
        lock (gate)
        {
            if (state.Scheduled.RemoveAll(r => r.FireUtc <= clock.UtcNow) > 0) Save();
        }

        if (poll) timer = new Timer(_ => ShowDue(), null, PollInterval, PollInterval);
    }

    public string FilePath { get; }

    public string? OpenedFromChannel { get; }

    /// <summary>The reminders waiting, in the order they were scheduled.</summary>
    public IReadOnlyList<Reminder> Scheduled
    {
        get { lock (gate) return [.. state.Scheduled]; }
    }

    public IReadOnlyList<Channel> Channels
    {
        get { lock (gate) return [.. state.Channels]; }
    }

    /// <summary>The reminders shown (or recorded as shown) in this run.</summary>
    public List<Reminder> Shown { get; } = [];

    public void RegisterChannel(string id, string name, string description, int importance)
    {
        lock (gate)
        {
            state.Channels.RemoveAll(c => c.Id == id);
            state.Channels.Add(new Channel(id, name, description, importance));
            Save();
        }
    }

    public void Schedule(string channelId, string title, string text, string smallIcon, string largeIcon, DateTime fireUtc)
    {
        lock (gate)
        {
            state.Scheduled.Add(new Reminder(channelId, title, text, smallIcon, largeIcon, DateTime.SpecifyKind(fireUtc, DateTimeKind.Utc)));
            Save();
        }
    }

    public void CancelAllScheduled()
    {
        lock (gate)
        {
            if (state.Scheduled.Count == 0) return;
            state.Scheduled.Clear();
            Save();
        }
    }

    // notify-send's bubbles close themselves; there is nothing left on screen to take back.
    public void CancelAllDisplayed()
    {
    }

    /// <summary>Shows every reminder whose time has come.</summary>
    public void ShowDue()
    {
        List<Reminder> due;
        lock (gate)
        {
            var now = clock.UtcNow;
            due = state.Scheduled.Where(r => r.FireUtc <= now).ToList();
            if (due.Count == 0) return;
            state.Scheduled.RemoveAll(due.Contains);
            Save();
            Shown.AddRange(due);
        }

        foreach (var reminder in due) Show(reminder);
    }

    public void Dispose() => timer?.Dispose();

    private void Show(Reminder reminder)
    {
        if (notifySend is null)
        {
            log.Info($"Reminder on {reminder.Channel} recorded (no desktop notification service): {reminder.Title}");
            return;
        }

        try
        {
            // Arguments go one by one, never through a shell, so a name with quotes stays a name.
            var start = new ProcessStartInfo(notifySend) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var argument in new[] { "--app-name=Bingo", "--", reminder.Title, reminder.Text }) start.ArgumentList.Add(argument);
            using var process = Process.Start(start);
            process?.WaitForExit(5000);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning("The desktop notification could not be shown: " + e.Message);
        }
    }

    private ReminderFile Read()
    {
        try
        {
            if (!File.Exists(FilePath)) return new ReminderFile([], []);
            var read = JsonSerializer.Deserialize<ReminderFile>(File.ReadAllText(FilePath), Json);
            return read is { Channels: not null, Scheduled: not null } ? read : new ReminderFile([], []);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"The reminders in {FilePath} cannot be read ({e.Message}); starting with none.");
            return new ReminderFile([], []);
        }
    }

    // The caller holds the gate.
    private void Save()
    {
        try
        {
            var temporary = FilePath + ".tmp";
            OwnerOnly.WriteAllText(temporary, JsonSerializer.Serialize(state, Json));
            File.Move(temporary, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The reminders cannot be written to {FilePath}: {e.Message}");
        }
    }

    private static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate)) return candidate;
        }

        return null;
    }

    public sealed record Channel(string Id, string Name, string Description, int Importance);

    public sealed record Reminder(string Channel, string Title, string Text, string SmallIcon, string LargeIcon, DateTime FireUtc);

    private sealed record ReminderFile(List<Channel> Channels, List<Reminder> Scheduled);
}
