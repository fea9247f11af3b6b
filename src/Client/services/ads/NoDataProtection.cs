/*
 * Stateless data-protection policy: any two instances count as the same policy, null does not.
 */
namespace Pitwall.Client.Services.Ads;

public sealed class NoDataProtection : IDataProtection
{
    public void Setup(IDataProtectionHandler handler) => handler.SetDataProtectionPolicy(this);

    public bool IsSamePolicy(IDataProtection? other) => other is NoDataProtection;
}
