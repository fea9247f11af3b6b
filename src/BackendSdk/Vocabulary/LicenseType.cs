namespace Pitwall.BackendSdk.Vocabulary;

/// <summary>A player's racing licence (the profile's "License").</summary>
public enum LicenseType
{
    None = -1,
    BLicense = 0,
    ALicense = 1,
    SuperLicense = 2,
    Complete = 3,
}
