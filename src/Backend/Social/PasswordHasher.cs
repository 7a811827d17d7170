/*
 * Turns passwords into salted hashes and checks them by deriving again with the stored salt and
 * iteration count.
 */
using System.Security.Cryptography;
using System.Text;

namespace backend.social;

/// <summary>Salted PBKDF2 (HMAC-SHA256) password hashes for the social account provider.</summary>
public static class PasswordHasher
{
    public const int SaltBytes = 16;
    public const int HashBytes = 32;

    public static (byte[] Salt, byte[] Hash) Hash(string password, int iterations)
    {
        byte[] salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return (salt, Derive(password, salt, iterations));
    }

    /// <summary>
    /// The iteration count must be the one the hash was made with, which is why accounts store it.
    /// An expected hash of another length gives false.
    /// </summary>
    public static bool Verify(string password, byte[] salt, byte[] expected, int iterations) =>
        CryptographicOperations.FixedTimeEquals(Derive(password, salt, iterations), expected);

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
