
/*
 * Guards the numeric enumerations that client and backend exchange. Each row of CODES feeds one
 * theory run, which turns both types into name-and-number lists and compares them. A separate fact
 * checks that the backend's country names line up with the client's country numbers.
 */
namespace Pitwall.Contract.Tests;

using Voc = Pitwall.BackendSdk.Vocabulary;

/// <summary>The client's enumerations that travel as numbers hold exactly the vocabulary's members.</summary>
public sealed class WireCodeTests
{
    /// <summary>(client enumeration, vocabulary enumeration); the backend uses the vocabulary's directly.</summary>
    public static readonly TheoryData<Type, Type> CODES = new()
    {
        { typeof(TeamsData.TeamActionResponseCode), typeof(Voc.TeamActionResponseCode) },
        { typeof(TeamsData.RecruitmentState), typeof(Voc.RecruitmentState) },
        { typeof(TeamsData.MemberRemoveReason), typeof(Voc.MemberRemoveReason) },
        { typeof(TeamsData.MemberWarnReason), typeof(Voc.MemberWarnReason) },
        { typeof(SeasonsData.RaceEvent), typeof(Voc.RaceEvent) },
        { typeof(SeasonsData.Tier), typeof(Voc.Tier) },
        { typeof(SeasonsData.MatchResult), typeof(Voc.MatchResult) },
        { typeof(CupsBalanceData.CupType), typeof(Voc.CupType) },
        { typeof(UserData.LicenseType), typeof(Voc.LicenseType) },
        { typeof(PresenceState), typeof(Voc.PresenceState) },
        { typeof(AuthProvider), typeof(Voc.AuthProvider) },
        { typeof(RewardType), typeof(Voc.RewardType) },
    };

    [Theory]
    [MemberData(nameof(CODES))]
    public void A_client_code_means_what_the_vocabulary_says(Type client, Type vocabulary)
    {
        // Each member becomes text such as "A=1", so a renamed member and a renumbered one both
        // show up. Enum.GetNames sorts by value, so declaration order does not matter.
        static IEnumerable<string> Members(Type type) => Enum.GetNames(type).Select(n => n + "=" + Convert.ToInt64(Enum.Parse(type, n)));
        Assert.Equal(Members(vocabulary), Members(client));
    }

    [Fact]
    public void Every_nationality_a_player_may_choose_has_the_backends_name_for_its_national_team()
    {
        // Count's own number must equal the size of the backend's list.
        Assert.Equal((int)Nationality.Country.Count, Pitwall.LocalBackend.World.CountryNames.Count);
        // Equal lengths would not reveal shifted entries, so two countries are also looked up by
        // number.
        Assert.Equal("United Kingdom", Pitwall.LocalBackend.World.CountryNames.Of((int)Nationality.Country.UK));
        Assert.Equal("Zimbabwe", Pitwall.LocalBackend.World.CountryNames.Of((int)Nationality.Country.Zimbabwe));
    }
}
