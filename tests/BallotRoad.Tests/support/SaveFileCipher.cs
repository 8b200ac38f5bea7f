using System.Security.Cryptography;
using System.Text;
using BallotRoad.Frame;

namespace BallotRoad.Tests;

/// <summary>The save file's cipher rebuilt from plain AES, apart from the game's code, to write and check files by hand.</summary>
public static class SaveFileCipher
{
    public static byte[] KeyOf(string keyText) => Encoding.Unicode.GetBytes(keyText);

    public static byte[] Encrypt(byte[] plain, string? keyText = null)
    {
        var key = KeyOf(keyText ?? GameManager.ENCRYPT_KEY);
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(plain, key, PaddingMode.PKCS7);
    }

    public static byte[] Decrypt(byte[] cipher, string? keyText = null)
    {
        var key = KeyOf(keyText ?? GameManager.ENCRYPT_KEY);
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.DecryptCbc(cipher, key, PaddingMode.PKCS7);
    }

    /// <summary>A save file holding <paramref name="text"/> as UTF-8, with or without the byte-order mark.</summary>
    public static byte[] EncryptText(string text, bool bom = true) =>
        Encrypt([.. (bom ? new byte[] { 0xEF, 0xBB, 0xBF } : []), .. Encoding.UTF8.GetBytes(text)]);
}
