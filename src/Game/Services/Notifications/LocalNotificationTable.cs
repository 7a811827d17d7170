using System.Text.Json;
using veltrane.tambola;

namespace helper.notification;

/// <summary>The reminders' texts and pictures, one per channel, read from the data asset notifications.json.</summary>
public static class LocalNotificationTable
{
    public const string FILE_NAME = "notifications.json";

    private sealed record Table(List<LocalNotification>? Notifications);

    /// <summary>The four entries in channel order; a missing or damaged file gives none and the reason.</summary>
    public static bool TryLoad(string path, out IReadOnlyList<LocalNotification> entries, out string? error)
    {
        entries = [];
        try
        {
            var table = JsonSerializer.Deserialize<Table>(File.ReadAllText(path), DataAssetJson.Options);
            if (table?.Notifications is not { Count: 4 } list || list.Any(n => n is null))
            {
                error = $"{path} needs four notifications, one per channel";
                return false;
            }

            entries = list;
            error = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            error = $"notification texts could not be read from {path}: {e.Message}";
            return false;
        }
    }
}
