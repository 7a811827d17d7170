/*
 * Issue hands the caller a random token and stores its hash with the user, kind and expiry;
 * TryValidate hashes a presented token the same way and looks for a live row. Statements run under
 * the database's Gate, and times are whole Unix seconds from the injected clock.
 */
using System.Security.Cryptography;
using System.Text;

namespace backend.storage;

/// <summary>Issues and checks bearer tokens; only their SHA-256 hashes are stored.</summary>
public sealed class TokenStore(SqlDatabase database, TimeProvider clock, TimeSpan lifetime)
{
    public string Issue(string uid, TokenKind kind)
    {
        // 32 random bytes become 43 characters once the padding is trimmed. This is the only
        // moment the plain token exists here; it cannot be read back later.
        string token = Base64Url(RandomNumberGenerator.GetBytes(32));
        long expires = clock.GetUtcNow().Add(lifetime).ToUnixTimeSeconds();
        lock (database.Gate)
        {
            using var command = database.Command(
                "INSERT INTO tokens (hash, uid, kind, expires) VALUES ($hash, $uid, $kind, $expires)",
                ("$hash", Hash(token)), ("$uid", uid), ("$kind", (int)kind), ("$expires", expires));
            command.ExecuteNonQuery();
        }
        return token;
    }

    /// <summary>The user id the token was issued for, when it is known, unexpired and of the given kind.</summary>
    public bool TryValidate(string? token, TokenKind kind, out string uid)
    {
        uid = "";
        // Issued tokens are far shorter than 256 characters, so longer input is refused before any
        // hashing or query.
        if (string.IsNullOrEmpty(token) || token.Length > 256)
            return false;
        lock (database.Gate)
        {
            using var command = database.Command(
                "SELECT uid FROM tokens WHERE hash = $hash AND kind = $kind AND expires > $now",
                ("$hash", Hash(token)), ("$kind", (int)kind), ("$now", clock.GetUtcNow().ToUnixTimeSeconds()));
            if (command.ExecuteScalar() is not string found)
                return false;
            uid = found;
            return true;
        }
    }

    /// <summary>Forgets the tokens that have expired.</summary>
    public void PurgeExpired()
    {
        lock (database.Gate)
        {
            // Exact complement of the check in TryValidate: a token expiring at 1000 is refused
            // and deletable from second 1000 on.
            using var command = database.Command("DELETE FROM tokens WHERE expires <= $now", ("$now", clock.GetUtcNow().ToUnixTimeSeconds()));
            command.ExecuteNonQuery();
        }
    }

    internal static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>
    /// Lookups compare this uppercase hex text exactly, so changing its form would orphan the
    /// stored tokens.
    /// </summary>
    private static string Hash(string token) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
}
