using Tolvane.Server.Accounts;

namespace Tolvane.Server.Tests.Support;

/// <summary>Stands in for Facebook and Apple: a Facebook token is valid when it reads "fb-ok:" + the
/// user id, an Apple identity token when it reads "apple-ok:" + the Apple user identifier.</summary>
public sealed class FakeSignInVerifier : IExternalSignInVerifier
{
    public Task<ExternalIdentity?> VerifyFacebookAsync(string facebookUserId, string accessToken, CancellationToken ct) =>
        Task.FromResult(accessToken == "fb-ok:" + facebookUserId ? new ExternalIdentity(facebookUserId, $"{facebookUserId}@fb.example.com", "Facebook Person") : null);

    public Task<ExternalIdentity?> VerifyAppleAsync(string identityToken, CancellationToken ct) =>
        Task.FromResult(identityToken.StartsWith("apple-ok:", StringComparison.Ordinal) ? new ExternalIdentity(identityToken["apple-ok:".Length..], null, null) : null);
}
