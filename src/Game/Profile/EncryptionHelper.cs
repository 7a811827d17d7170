using System.Security.Cryptography;
using System.Text;

namespace veltrane.encryption;

/// <summary>Password-based text encryption shared by the save file, the stored database endpoint and the daily quests.</summary>
/// <remarks>
/// The format is fixed by files already on players' devices: PBKDF2-HMAC-SHA1 (1000 iterations, fixed salt)
/// gives 48 bytes split into the AES-256 key and the CBC initialisation vector; the plain text is UTF-16LE.
/// </remarks>
public static class EncryptionHelper
{
    private const int Iterations = 1000;
    private const int KeyBytes = 32;
    private const int IvBytes = 16;

    // ASCII bytes of "Tarn Quelbrix".
    private static readonly byte[] Salt = "Tarn Quelbrix"u8.ToArray();

    /// <summary>Encrypts <paramref name="clearText"/> and returns the cipher bytes as Base64.</summary>
    public static string Encrypt(string clearText, string EncryptionKey)
    {
        ArgumentNullException.ThrowIfNull(clearText);
        using var aes = CreateCipher(EncryptionKey);
        var plain = Encoding.Unicode.GetBytes(clearText);
        var cipher = aes.EncryptCbc(plain, aes.IV, PaddingMode.PKCS7);
        return Convert.ToBase64String(cipher);
    }

    /// <summary>Decrypts Base64 cipher text made by <see cref="Encrypt"/>; spaces are read as "+".</summary>
    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="CryptographicException">Wrong password or damaged cipher text.</exception>
    public static string Decrypt(string cipherText, string EncryptionKey)
    {
        ArgumentNullException.ThrowIfNull(cipherText);
        // Cipher text that passed through a URL or query string may have had its "+" turned into spaces.
        var bytes = Convert.FromBase64String(cipherText.Replace(' ', '+'));
        using var aes = CreateCipher(EncryptionKey);
        var plain = aes.DecryptCbc(bytes, aes.IV, PaddingMode.PKCS7);
        return Encoding.Unicode.GetString(plain);
    }

    /// <summary>Like <see cref="Decrypt"/>, but reports failure instead of throwing.</summary>
    public static bool TryDecrypt(string cipherText, string EncryptionKey, out string clearText)
    {
        try
        {
            clearText = Decrypt(cipherText, EncryptionKey);
            return true;
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            clearText = string.Empty;
            return false;
        }
    }

    private static Aes CreateCipher(string password)
    {
        ArgumentNullException.ThrowIfNull(password);
        var derived = Rfc2898DeriveBytes.Pbkdf2(
            Encoding.UTF8.GetBytes(password), Salt, Iterations, HashAlgorithmName.SHA1, KeyBytes + IvBytes);
        var aes = Aes.Create();
        aes.Key = derived.AsSpan(0, KeyBytes).ToArray();
        aes.IV = derived.AsSpan(KeyBytes, IvBytes).ToArray();
        return aes;
    }
}
