/*
 * Carries a consent flag as a policy; two policies match when both have this type and equal
 * consent.
 */
namespace Pitwall.Client.Services.Ads;

public sealed class CCPADataProtection(bool consent) : IDataProtection
{
    public bool Consent { get; } = consent;

    public void Setup(IDataProtectionHandler handler) => handler.SetDataProtectionPolicy(this);

    public bool IsSamePolicy(IDataProtection? other) => other is CCPADataProtection c && c.Consent == Consent;
}
