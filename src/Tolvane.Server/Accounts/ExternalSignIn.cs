namespace Tolvane.Server.Accounts;

/// <summary>Who an external sign-in provider says the player is.</summary>
public sealed record ExternalIdentity(string Subject, string? Email, string? Name);

/// <summary>Checks Facebook and Apple sign-in tokens with their providers. The service accepts an
/// external sign-in only when a verifier confirms it; with none configured those sign-ins are refused.</summary>
public interface IExternalSignInVerifier
{
    /// <summary>The identity when the access token is valid and belongs to the Facebook user id, else null.</summary>
    Task<ExternalIdentity?> VerifyFacebookAsync(string facebookUserId, string accessToken, CancellationToken ct);

    /// <summary>The identity when the Apple identity token is valid (its subject is the Apple user identifier), else null.</summary>
    Task<ExternalIdentity?> VerifyAppleAsync(string identityToken, CancellationToken ct);
}
