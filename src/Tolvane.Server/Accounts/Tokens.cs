/*
 * Draws identifiers and secrets from the system's cryptographic generator and turns secrets into
 * SHA-256 digests.
 */
using System.Security.Cryptography;
using System.Text;

namespace Tolvane.Server.Accounts;

/// <summary>Random identifiers: player and game tokens, session cookie values, picture names.</summary>
public static class Tokens
{
    public static string NewIdentifier() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));

    /// <summary>
    /// 32 bytes become 43 characters of the URL alphabet, because the one padding '=' is dropped.
    /// </summary>
    public static string NewSecret() => Convert.ToBase64String(RandomNumberGenerator.GetBytes(32))
        .TrimEnd('=').Replace('+', '-').Replace('/', '_');

    public static string Digest(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));
}
