using Gyrodial.Server.Web;

namespace Gyrodial.Server.Accounts;

/// <summary>Checks a provider sign-in ("auth", "refresh") with the provider itself. None ships: a
/// route without a verifier is refused, because the client's report alone proves nothing.</summary>
public interface ISignInVerifier
{
    /// <summary>The identity the provider confirms for this request, or null when it does not.</summary>
    Task<VerifiedIdentity?> VerifyAsync(ApiRequest request);
}
