using System.Globalization;
using System.Security.Cryptography;

namespace Zelkor.Game.Core;

// The earlier save format, read once by the migration and never written by the game:
// Base64 of (salt bytes, DES-CBC/PKCS#7 ciphertext), the key derived with PBKDF2-HMAC-SHA1.
public static partial class ZPlayerPrefs
{
    private const int DesKeyBytes = 8;

    // Every lookup of the walk derives from the same password and salt: keep the last derivation.
    private static string? _oldKeyPassword;
    private static byte[]? _oldKeySalt;
    private static byte[]? _oldKey;

    private static void ResetOldFormatCache()
    {
        _oldKeyPassword = null;
        _oldKeySalt = null;
        _oldKey = null;
    }

    /// <summary>The salt's UTF-8 bytes; its first 8 bytes are the IV.</summary>
    public static byte[] GetIV() => Xxtea.StrictUtf8.GetBytes(strSalt);

    // The writer exists so the name lookup can find the earlier entries; the game never stores this format.
    public static string Encrypt_old(string strPlain, string password)
    {
        try
        {
            var salt = GetIV();
            using var des = CreateDes(password, salt);
            var cipher = des.EncryptCbc(Xxtea.StrictUtf8.GetBytes(strPlain), salt.AsSpan(0, 8), PaddingMode.PKCS7);
            return Convert.ToBase64String([.. salt, .. cipher]);
        }
        catch (Exception e)
        {
            HDebug.Warning("Encrypt Exception: " + e.Message);
            return strPlain;
        }
    }

    public static string Decrypt_old(string strEncript, string password)
    {
        try
        {
            var data = Convert.FromBase64String(strEncript);
            var saltLength = GetIV().Length;
            if (data.Length < saltLength || saltLength < 8) throw new CryptographicException("The stored text is shorter than its salt.");
            var salt = data.AsSpan(0, saltLength).ToArray();
            using var des = CreateDes(password, salt);
            var plain = des.DecryptCbc(data.AsSpan(saltLength), salt.AsSpan(0, 8), PaddingMode.PKCS7);
            return Xxtea.StrictUtf8.GetString(plain);
        }
        catch (Exception e)
        {
            HDebug.Warning("Decrypt Exception: " + e.Message);
            return strEncript;
        }
    }

    public static bool HasKey_old(string key) => Store.HasKey(Encrypt_old(key, strPassword_old));

    public static string GetRowString_old(string key) => Store.GetString(Encrypt_old(key, strPassword_old), "");

    public static string GetString_old(string key) => Decrypt_old(GetRowString_old(key), strPassword_old);

    public static int GetInt_old(string key, int defaultValue) => ParseInt(GetString_old(key), defaultValue);

    // Earlier releases wrote floats in the device's culture; accept a decimal comma too.
    public static float GetFloat_old(string key, float defaultValue)
    {
        var text = GetString_old(key);
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return v;
        if (text.Count(c => c == ',') == 1 && !text.Contains('.')) return ParseFloat(text.Replace(',', '.'), defaultValue);
        return defaultValue;
    }

#pragma warning disable CA5351 // DES only to read saves of earlier releases.
    private static DES CreateDes(string password, byte[] salt)
    {
        var des = DES.Create();
        des.Key = DeriveOldKey(password, salt);
        return des;
    }
#pragma warning restore CA5351

    private static byte[] DeriveOldKey(string password, byte[] salt)
    {
        if (_oldKey is not null && _oldKeyPassword == password && _oldKeySalt.AsSpan().SequenceEqual(salt)) return _oldKey;
        var key = Rfc2898DeriveBytes.Pbkdf2(Xxtea.StrictUtf8.GetBytes(password), salt, Iterations, HashAlgorithmName.SHA1, DesKeyBytes);
        (_oldKeyPassword, _oldKeySalt, _oldKey) = (password, salt, key);
        return key;
    }
}
