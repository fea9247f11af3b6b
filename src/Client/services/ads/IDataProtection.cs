namespace Pitwall.Client.Services.Ads;

/// <summary>A data-protection policy applied to the network before it starts.</summary>
public interface IDataProtection
{
    void Setup(IDataProtectionHandler handler);
    bool IsSamePolicy(IDataProtection? other);
}

/// <summary>Applies each kind of policy to the network; owned by the network bridge.</summary>
public interface IDataProtectionHandler
{
    void SetDataProtectionPolicy(NoDataProtection policy);
    void SetDataProtectionPolicy(GDPRDataProtection policy);
    void SetDataProtectionPolicy(CCPADataProtection policy);
}
