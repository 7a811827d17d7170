/*
 * Stores each invitation as one database row and counts the rows of a sender. Both methods hold
 * the database's lock while their command runs, as the account and analytics stores do.
 */
using System.Security.Cryptography;
using System.Text.Json;
using backend.storage;

namespace backend.social;

/// <summary>Keeps the game invitations that signed-in players send.</summary>
public sealed class AppRequestStore(SqlDatabase database, TimeProvider clock)
{
    public string Add(string sender, IReadOnlyList<string> recipients, string title, string message, string data)
    {
        // Nine random digits followed by seven. The lower bounds rule out leading zeros and the
        // upper ones are exclusive, so the id has exactly 16 digits.
        string id = RandomNumberGenerator.GetInt32(100_000_000, 1_000_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture)
                    + RandomNumberGenerator.GetInt32(1_000_000, 10_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture);
        lock (database.Gate)
        {
            // The recipients share one column as a JSON array, so no recipients are stored as
            // "[]".
            using var command = database.Command(
                "INSERT INTO app_requests (id, sender, recipients, title, message, data, created) " +
                "VALUES ($id, $sender, $recipients, $title, $message, $data, $created)",
                ("$id", id), ("$sender", sender), ("$recipients", JsonSerializer.Serialize(recipients)),
                ("$title", title), ("$message", message), ("$data", data), ("$created", clock.GetUtcNow().ToUnixTimeSeconds()));
            command.ExecuteNonQuery();
        }
        return id;
    }

    public int CountFrom(string sender)
    {
        lock (database.Gate)
        {
            using var command = database.Command("SELECT COUNT(*) FROM app_requests WHERE sender = $sender", ("$sender", sender));
            // The scalar comes back as an object whose number type is up to the provider, so it is
            // converted instead of cast; a sender without rows gives 0.
            return Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
