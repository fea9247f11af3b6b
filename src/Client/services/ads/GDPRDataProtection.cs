/*
 * Holds a fixed consent answer; Setup passes itself to the handler, whose overload for this type
 * applies it.
 */
namespace Pitwall.Client.Services.Ads;

public sealed class GDPRDataProtection(bool consent) : IDataProtection
{
    public bool Consent { get; } = consent;

    public void Setup(IDataProtectionHandler handler) => handler.SetDataProtectionPolicy(this);

    public bool IsSamePolicy(IDataProtection? other) => other is GDPRDataProtection g && g.Consent == Consent;
}
