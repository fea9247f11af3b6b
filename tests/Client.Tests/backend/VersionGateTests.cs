
/*
 * Checks the gate that decides at start-up whether this client version may go on.
 * RequiresForcedUpdate and the version parsing are tested with plain values, while Gate runs
 * ValidateVersion against the version document on the backend. A run ends in one of three ways:
 * the callback, an update dialog with its mode, or a reload dialog. Tests that change or delete
 * the document move to a backend of their own first.
 */
namespace Pitwall.Client.Tests.Backend;

public sealed class VersionGateTests : BackendTestBase
{
    private const string PATH = "TitleData/VersionData";
    private List<int> UpdateModes => RecordedDialogs.UpdateModes;

    public VersionGateTests(BackendHost backend) : base(backend)
    {
    }

    private static VersionManager.VersionDocument Doc(params string[] valid) => new() { ValidVersionsAndroid = valid.ToList() };

    /// <summary>
    /// One listed minimum at or below the client is enough: 2024.3.1 passes with 2025.1.0 and
    /// 2023.9.9 because it is above the second. An empty list lets no version through. Parts
    /// compare as numbers, so 2024.10.0 is above 2024.9.5, though text order would say otherwise.
    /// </summary>
    [Theory]
    [InlineData("2024.3.1", new[] { "2024.2.9" }, false)]
    [InlineData("2024.3.1", new[] { "2024.3.2" }, true)]
    [InlineData("2024.3.1", new[] { "2025.1.0", "2024.3.1" }, false)]
    [InlineData("2024.3.1", new string[0], true)]
    [InlineData("2024.10.0", new[] { "2024.9.5" }, false)]
    [InlineData("2024.3.1", new[] { "2025.1.0", "2023.9.9" }, false)]
    public void A_client_passes_when_it_is_at_or_above_any_listed_minimum(string version, string[] valid, bool update)
    {
        Assert.Equal(update, VersionManager.RequiresForcedUpdate(Doc(valid), version));
    }

    /// <summary>
    /// The first row has the bad text in the client version, the second in the listed entry.
    /// </summary>
    [Theory]
    [InlineData("2024.3", "2024.3.0")]
    [InlineData("2024.3.1", "2024.x.0")]
    public void A_version_text_that_is_not_three_integers_is_a_format_error(string version, string entry)
    {
        Assert.Throws<FormatException>(() => VersionManager.RequiresForcedUpdate(Doc(entry), version));
    }

    /// <summary>
    /// The third part becomes the build number and is replaced by 0: 2024.3.17 gives 2024.3.0 and
    /// 17. With only two parts the text stays as it is and the build is -1.
    /// </summary>
    [Theory]
    [InlineData("2024.3.17", "2024.3.0", 17)]
    [InlineData("7.1", "7.1", -1)]
    public void The_client_version_keeps_the_first_two_parts(string application, string client, int build)
    {
        Settings = Settings with { ApplicationVersion = application };
        Assert.Equal(client, VersionUtilities.GetClientVersion());
        Assert.Equal(build, VersionUtilities.clientBuildNumber);
    }

    private bool Gate()
    {
        SignInByDevice();
        bool passed = false;
        VersionManager.ValidateVersion(() => passed = true);
        // Waits for any of the three outcomes, so a stopped gate returns false instead of waiting
        // for a callback that never comes.
        Until(() => passed || UpdateModes.Count > 0 || ReloadDialogs > 0);
        return passed;
    }

    [Fact]
    public void The_seeded_document_lets_the_client_through()
    {
        // The local backend files its title documents under the version the client ships as.
        Assert.Equal(Pitwall.LocalBackend.Seed.Seeder.CLIENT_VERSION, BackendSettings.DEFAULT_APPLICATION_VERSION);
        Assert.True(Gate());
        Assert.Empty(UpdateModes);
    }

    [Theory]
    [InlineData("{\"ValidVersionsAndroid\":[\"0.1.0\"],\"UnderMaintenanceAndroid\":true}", VersionManager.UPDATE_MODE_MAINTENANCE)]
    [InlineData("{\"ValidVersionsAndroid\":[\"2027.1.0\"],\"UnderMaintenanceAndroid\":false}", VersionManager.UPDATE_MODE_VERSION)]
    public void Maintenance_and_old_versions_stop_the_gate_with_their_dialog(string document, int mode)
    {
        // Must come before the write, so that the changed document stays out of the backend the
        // test was given.
        UseOwnBackend();
        Backend.Write((PATH, document));
        Assert.False(Gate());
        Assert.Equal(new[] { mode }, UpdateModes);
    }

    /// <summary>
    /// The rows are a deleted document, an entry that is not made of integers, and a text where a
    /// list is expected.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"ValidVersionsAndroid\":[\"zero.one\"]}")]
    [InlineData("{\"ValidVersionsAndroid\":\"0.1.0\"}")]
    public void A_missing_or_malformed_document_offers_a_reload_instead_of_hanging(string? document)
    {
        using var expectedLog = LogAssert.Expect("The version document");
        UseOwnBackend();
        if (document == null)
            Backend.Delete(PATH);
        else
            Backend.Write((PATH, document));
        Assert.False(Gate());
        Assert.Equal(1, ReloadDialogs);
        Assert.Empty(UpdateModes);
    }
}
