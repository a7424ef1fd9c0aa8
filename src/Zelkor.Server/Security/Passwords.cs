/*
 * Hash derives a 32-byte key from the password and a fresh salt, and writes all that is needed to
 * repeat the derivation into one text. Verify splits that text, derives again with the same salt
 * and rounds, and compares the results.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Zelkor.Server.Security;

/// <summary>Account passwords: PBKDF2-HMAC-SHA256 with a random salt, stored as "pbkdf2-sha256$rounds$salt$hash".</summary>
internal static class Passwords
{
    private const string Scheme = "pbkdf2-sha256";

    public static string Hash(string password, int iterations)
    {
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, 32);
        // Base64 never contains '$', so splitting on it gives back exactly four parts.
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public static bool Verify(string password, string stored)
    {
        var parts = stored.Split('$');
        if (parts.Length != 4 || parts[0] != Scheme || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var iterations)) return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(parts[2]);
            expected = Convert.FromBase64String(parts[3]);
        }
        catch (FormatException)
        {
            return false;
        }
        // Rounds and length come from the stored text, so changing the configured rounds leaves
        // older hashes verifiable.
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
