using System.Security.Cryptography;
using backend.storage;
using System.Data.Common;

namespace backend.social;

/// <summary>Registers and signs in the accounts of the social provider.</summary>
public sealed class AccountStore(SqlDatabase database, TimeProvider clock, int iterations)
{
    public const int MaxNameLength = 32;
    public const int MinPasswordLength = 6;
    public const int MaxPasswordLength = 128;

    // Signing in with an unknown name still derives a hash, so the answer time does not tell names apart.
    private static readonly byte[] DummySalt = RandomNumberGenerator.GetBytes(PasswordHasher.SaltBytes);

    /// <summary>A reason the name or password cannot be used, or null when both are fine.</summary>
    public static string? Validate(string? name, string? password)
    {
        if (string.IsNullOrWhiteSpace(name))
            return "A name is required.";
        if (name.Trim().Length > MaxNameLength)
            return $"The name may have at most {MaxNameLength} characters.";
        if (name.Any(char.IsControl))
            return "The name may not hold control characters.";
        if (password is null || password.Length < MinPasswordLength)
            return $"The password needs at least {MinPasswordLength} characters.";
        if (password.Length > MaxPasswordLength)
            return $"The password may have at most {MaxPasswordLength} characters.";
        return null;
    }

    /// <summary>Creates the account; null when the name is taken (names compare without case).</summary>
    public SocialAccount? Register(string name, string password, string email)
    {
        name = name.Trim();
        var (salt, hash) = PasswordHasher.Hash(password, iterations);
        lock (database.Gate)
        {
            using (var taken = database.Command("SELECT 1 FROM accounts WHERE " + database.EqualsIgnoringCase("name", "$name"), ("$name", name)))
            {
                if (taken.ExecuteScalar() is not null)
                    return null;
            }
            for (int attempt = 0; ; attempt++)
            {
                string id = NewId();
                using var insert = database.Command(
                    "INSERT INTO accounts (id, name, email, salt, hash, iterations, created) " +
                    "VALUES ($id, $name, $email, $salt, $hash, $iterations, $created)",
                    ("$id", id), ("$name", name), ("$email", email), ("$salt", salt), ("$hash", hash),
                    ("$iterations", iterations), ("$created", clock.GetUtcNow().ToUnixTimeSeconds()));
                try
                {
                    insert.ExecuteNonQuery();
                    return new SocialAccount(id, name, email);
                }
                catch (DbException e) when (database.IsUniqueViolation(e) && attempt < 5)
                {
                    // Another silo took the name meanwhile, or the random id collided: then draw again.
                    using var takenNow = database.Command("SELECT 1 FROM accounts WHERE " + database.EqualsIgnoringCase("name", "$name"), ("$name", name));
                    if (takenNow.ExecuteScalar() is not null)
                        return null;
                }
            }
        }
    }

    /// <summary>The account when the name and password match, else null.</summary>
    public SocialAccount? SignIn(string name, string password)
    {
        SocialAccount? found = null;
        byte[] salt = DummySalt, hash = new byte[PasswordHasher.HashBytes];
        int rounds = iterations;
        lock (database.Gate)
        {
            using var command = database.Command(
                "SELECT id, name, email, salt, hash, iterations FROM accounts WHERE " + database.EqualsIgnoringCase("name", "$name"), ("$name", name.Trim()));
            using var reader = command.ExecuteReader();
            if (reader.Read())
            {
                found = new SocialAccount(reader.GetString(0), reader.GetString(1), reader.GetString(2));
                salt = (byte[])reader[3];
                hash = (byte[])reader[4];
                rounds = reader.GetInt32(5);
            }
        }
        // The slow hash runs outside the lock, so sign-ins do not stall every other database request.
        bool matches = PasswordHasher.Verify(password, salt, hash, rounds);
        return matches ? found : null;
    }

    public SocialAccount? Find(string id)
    {
        lock (database.Gate)
        {
            using var command = database.Command("SELECT id, name, email FROM accounts WHERE id = $id", ("$id", id));
            using var reader = command.ExecuteReader();
            return reader.Read() ? new SocialAccount(reader.GetString(0), reader.GetString(1), reader.GetString(2)) : null;
        }
    }

    // Social ids are numeric texts, as the client's social ids have always been.
    private static string NewId() =>
        "10" + RandomNumberGenerator.GetInt32(100_000_000, 1_000_000_000).ToString(System.Globalization.CultureInfo.InvariantCulture)
             + RandomNumberGenerator.GetInt32(10_000, 100_000).ToString(System.Globalization.CultureInfo.InvariantCulture);
}
