/*
 * Pins down the text encryption format from several sides: cipher length, round trips, fixed
 * cipher texts and a second derivation with the .NET primitives. Together they hold Encrypt and
 * Decrypt to one exact format, so a change to the key derivation, text encoding or padding fails
 * here even if the two still agree with each other.
 */
using System.Security.Cryptography;
using System.Text;
using veltrane.encryption;

namespace Game.Tests.Profile;

public class EncryptionHelperTests
{
    private const string Password = "Lw3!gaQ$vv_Ne8%zuM5hT";

    /// <summary>
    /// Seven characters are 14 bytes in UTF-16 and pad to one 16-byte block, which is 24 base64
    /// characters. Eight characters fill a block, so PKCS7 adds a whole further one: 32 bytes, or
    /// 44 characters.
    /// </summary>
    [Theory]
    [InlineData("", 24)]
    [InlineData("a", 24)]
    [InlineData("1234567", 24)]
    [InlineData("12345678", 44)]
    public void Cipher_text_length_follows_the_utf16_block_count(string clear, int base64Length)
    {
        var cipher = EncryptionHelper.Encrypt(clear, Password);

        Assert.Equal(base64Length, cipher.Length);
        Assert.Equal(clear, EncryptionHelper.Decrypt(cipher, Password));
    }

    [Theory]
    [InlineData("{\"UserName\":\"Guest123\",\"Gems\":1000}")]
    [InlineData("ünïcødé ✓ and 𝄞 outside the basic plane")]
    public void Round_trips_and_is_deterministic(string clear)
    {
        // Equal outputs are part of the format: key and IV both come from the password, with no
        // random part.
        var first = EncryptionHelper.Encrypt(clear, Password);
        var second = EncryptionHelper.Encrypt(clear, Password);

        Assert.Equal(first, second);
        Assert.Equal(clear, EncryptionHelper.Decrypt(first, Password));
    }

    /// <summary>
    /// Base64 uses the plus sign, which form decoding turns into a space; Decrypt must undo that.
    /// </summary>
    [Fact]
    public void Decrypt_reads_spaces_as_plus()
    {
        // Search for a text whose cipher text contains a "+", so the substitution is really exercised.
        var clear = Enumerable.Range(0, 500).Select(i => "text " + i)
            .First(t => EncryptionHelper.Encrypt(t, Password).Contains('+'));
        var mangled = EncryptionHelper.Encrypt(clear, Password).Replace('+', ' ');

        Assert.Equal(clear, EncryptionHelper.Decrypt(mangled, Password));
    }

    // Written outside .NET: PBKDF2 by Python's hashlib, AES-256-CBC by the openssl command, over the UTF-16LE
    // bytes of the text, so a fault shared by the helper and the .NET calls it uses shows here.
    [Theory]
    [InlineData("{\"UserName\":\"Anna\",\"Gems\":500}", "QrZDb0bDfmY5aiSn0PclV3qRM03fr7fxptaENm16vP2t1yRCMxnXwHLDv2Ka7xPlV/DR1GKwxCqobHAdSbxx3A==")]
    [InlineData("Bingo €5 ✓", "MvqyHykFzeRkabRprUChkFgcCThTer3KnM8tHQVJaZg=")]
    public void Matches_cipher_texts_written_by_an_independent_implementation(string clear, string cipher)
    {
        Assert.Equal(cipher, EncryptionHelper.Encrypt(clear, Password));
        Assert.Equal(clear, EncryptionHelper.Decrypt(cipher, Password));
    }

    [Fact]
    public void Matches_an_independent_implementation_of_the_format()
    {
        const string clear = "Bingo!";
        // One derivation of 48 bytes supplies both the 32-byte key and the 16-byte IV that follows
        // it.
        var derived = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(Password), Encoding.ASCII.GetBytes("Tarn Quelbrix"),
            1000, HashAlgorithmName.SHA1, 48);
        using var aes = Aes.Create();
        aes.Key = derived[..32];
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.IV = derived[32..48];
        using var encryptor = aes.CreateEncryptor();
        var plain = Encoding.Unicode.GetBytes(clear);
        var expected = Convert.ToBase64String(encryptor.TransformFinalBlock(plain, 0, plain.Length));

        Assert.Equal(expected, EncryptionHelper.Encrypt(clear, Password));
    }

    /// <summary>
    /// The first text is not base64. The second decodes to 16 bytes, a full AES block, so only the
    /// decryption itself can reject it.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]
    public void Decrypt_fails_on_bad_input_and_TryDecrypt_reports_it(string cipher)
    {
        Assert.ThrowsAny<Exception>(() => EncryptionHelper.Decrypt(cipher, Password));
        Assert.False(EncryptionHelper.TryDecrypt(cipher, Password, out _));
    }

    [Fact]
    public void A_wrong_password_does_not_yield_the_text()
    {
        var cipher = EncryptionHelper.Encrypt("secret progress", Password);

        var ok = EncryptionHelper.TryDecrypt(cipher, "Hb4%nuRe_9wKj", out var clear);

        // A wrong key usually breaks the padding, but roughly one time in 256 the padding looks
        // valid by chance. Success with other text is therefore accepted; only recovering the real
        // text fails the test.
        Assert.False(ok && clear == "secret progress");
    }
}
