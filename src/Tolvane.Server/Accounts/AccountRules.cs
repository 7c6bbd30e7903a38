/*
 * Checks and normalises account text before it is stored or looked up. Email and Username return
 * the cleaned value or throw, so callers must go on with the result and not with the raw input.
 */
using System.Text.RegularExpressions;
using Tolvane.Server.Api;

namespace Tolvane.Server.Accounts;

/// <summary>What makes an e-mail address, a username and a password acceptable.</summary>
public static partial class AccountRules
{
    public const int MinUsernameLength = 4;
    public const int MaxUsernameLength = 24;

    // The same address pattern the game's sign-in screen checks.
    [GeneratedRegex(@"^[a-z0-9!#$%&'*+/=?^_`{|}~-]+(\.[a-z0-9!#$%&'*+/=?^_`{|}~-]+)*@([a-z0-9]([a-z0-9-]*[a-z0-9])?\.)+[a-z0-9]([a-z0-9-]*[a-z0-9])?$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant)]
    private static partial Regex EmailPattern();

    public static string Email(string text)
    {
        var email = text.Trim().ToLowerInvariant();
        return EmailPattern().IsMatch(email) ? email : throw new ServiceException(ServiceCodes.InvalidEmail, "Please enter a valid email address");
    }

    public static string Username(string text)
    {
        var username = text.Trim();
        // Length is measured after trimming, and both limits are inclusive: 4 and 24 characters
        // pass, 3 and 25 do not.
        if (username.Length < MinUsernameLength)
            throw new ServiceException(ServiceCodes.UsernameTooShort, "Your username is too short. Please enter a username with at least 4 characters");
        if (username.Length > MaxUsernameLength || username.Any(char.IsControl))
            throw new ServiceException(ServiceCodes.InvalidUsername, $"Please enter a username of at most {MaxUsernameLength} characters");
        return username;
    }

    /// <summary>
    /// Makes uniqueness ignore case: "DartFan" and "dartfan" share a key, while the username column
    /// keeps the typed spelling.
    /// </summary>
    public static string UsernameKey(string username) => username.ToLowerInvariant();
}
