namespace Pitwall.BackendSdk;

/// <summary>Facts about the backend SDK.</summary>
public static class SdkInfo
{
    public const string NAME = "Pitwall.BackendSdk";
}
