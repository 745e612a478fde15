using System.Security.Cryptography;
using System.Text;

namespace Zephyrine.Game.Online;

/// <summary>
/// The payload cipher the game server speaks: AES-256 in ECB mode with PKCS#7 padding, the key
/// being the UTF-8 bytes of a 32-character text, the cipher text in standard Base64. No other
/// dependency, so the development server compiles the same file.
/// </summary>
#if ZEPHYRINE_DEV_SERVER
internal
#else
public
#endif
static class PayloadCipher
{
    public const int KeyLength = 32;

    /// <summary>Whether <paramref name="key"/> makes a 256-bit key (32 characters, 32 UTF-8 bytes).</summary>
    public static bool IsValidKey(string? key) => key != null && key.Length == KeyLength && Encoding.UTF8.GetByteCount(key) == KeyLength;

    /// <summary>Base64 of the encrypted UTF-8 bytes of <paramref name="text"/>; null for null or empty text or a bad key.</summary>
    public static string? Encrypt(string? key, string? text)
    {
        if (string.IsNullOrEmpty(text) || !IsValidKey(key)) return null;
        using var aes = Create(key!);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7));
    }

    /// <summary>The text of Base64 cipher text; null for null or empty input, bad Base64, a bad key or bad padding.</summary>
    public static string? Decrypt(string? key, string? base64)
    {
        if (string.IsNullOrEmpty(base64) || !IsValidKey(key)) return null;
        try
        {
            using var aes = Create(key!);
            var plain = aes.DecryptEcb(Convert.FromBase64String(base64), PaddingMode.PKCS7);
            return new UTF8Encoding(false, true).GetString(plain);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or ArgumentException)
        {
            return null;
        }
    }

    private static Aes Create(string key)
    {
        var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return aes;
    }
}
