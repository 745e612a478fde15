namespace Zephyrine.Game.Online;

/// <summary>The cipher of the server's payloads, with the key of this deployment (setting "aesKey").</summary>
public static class AES
{
    /// <summary>The 32-character key shared with the server, or null when it is not set. Never logged.</summary>
    public static string? key => NetworkSetting.Instance.AesKey;

    /// <summary>Null for null or empty input; otherwise the Base64 text of the encrypted UTF-8 bytes.</summary>
    public static string? Encode(string? data)
    {
        if (string.IsNullOrEmpty(data)) return null;
        var result = PayloadCipher.Encrypt(key, data);
        if (result == null) Zephyrine.Engine.Log.Warning("AES: nothing encrypted (no valid key)");
        return result;
    }

    /// <summary>Null for null or empty input, text that is not Base64, bad padding or no valid key.</summary>
    public static string? Decode(string? data)
    {
        if (string.IsNullOrEmpty(data)) return null;
        // The network layer says once when the server's payloads do not decrypt (a key the server does not share).
        var result = PayloadCipher.Decrypt(key, data);
        if (result == null) Zephyrine.Engine.Log.Debug("AES: the payload does not decrypt (" + data.Length + " characters)");
        return result;
    }
}
