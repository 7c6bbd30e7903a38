/*
 * Derives a slow hash and packs scheme, iteration count, salt and hash into one text joined by
 * '$'. Hash uses the constructor's count, while the static Verify relies only on what the stored
 * text says.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Tolvane.Server.Accounts;

/// <summary>PBKDF2-SHA256 with a random salt. The stored text carries its iteration count, so
/// raising the setting keeps older hashes readable.</summary>
public sealed class PasswordHasher(int iterations)
{
    private const string Scheme = "pbkdf2-sha256";
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    public string Hash(string password)
    {
        // A fresh salt makes two hashes of the same password differ, so they can be compared only
        // through Verify.
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
        return string.Join('$', Scheme, iterations.ToString(CultureInfo.InvariantCulture), Convert.ToBase64String(salt), Convert.ToBase64String(hash));
    }

    public static bool Verify(string password, string? stored)
    {
        var parts = stored?.Split('$');
        // Null, a wrong number of parts, another scheme or a count below 1 means no match rather
        // than an error. Base64 contains no '$', so the split stays unambiguous.
        if (parts is not [Scheme, var iterationText, var saltText, var hashText]
            || !int.TryParse(iterationText, NumberStyles.None, CultureInfo.InvariantCulture, out var storedIterations)
            || storedIterations < 1)
            return false;
        var expected = Convert.FromBase64String(hashText);
        var actual = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), Convert.FromBase64String(saltText), storedIterations, HashAlgorithmName.SHA256, expected.Length);
        return CryptographicOperations.FixedTimeEquals(actual, expected);
    }
}
