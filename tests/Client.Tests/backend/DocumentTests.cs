/*
 * Checks how the CloudData facade reads documents: which ones come back, what type each becomes,
 * and how missing or unreadable ones are reported. Each test signs in, writes documents straight
 * into the backend, then reads them through the facade and runs frames until a callback has fired.
 * The map from document name to record type is static, so tests that change it depend on Dispose
 * to register the client's types again.
 */
using System.Text.Json;

namespace Pitwall.Client.Tests.Backend;

public sealed class DocumentTests : BackendTestBase
{
    /// <summary>
    /// Gives wrongly shaped JSON something to clash with: "lots" does not fit the int, and 7 does
    /// not fit the list.
    /// </summary>
    public sealed class MiniGamesRecord
    {
        public int PitstopPoints;
        public List<int> Cards = new();
    }

    public sealed class SeasonRecord
    {
        public string DocID = "";
        public int Iteration;
    }

    public DocumentTests(BackendHost backend) : base(backend)
    {
    }

    /// <summary>
    /// Tests here overwrite entries of the static UserDataRecords; registering again keeps their
    /// types from reaching later tests.
    /// </summary>
    public override void Dispose()
    {
        UserData.RegisterRecordTypes();
        base.Dispose();
    }

    /// <summary>
    /// Reads the named documents of one user and fails the test on an error. The entries are copied
    /// inside the callback because the facade refills the same result object on its next collection
    /// read.
    /// </summary>
    private CloudData.GetDataResult ReadUser(string uid, params string[] keys)
    {
        Dictionary<string, object>? copy = null;
        string? error = null;
        CloudData.GetUserData(new CloudData.GetUserDataRequest { ID = uid, Keys = keys.ToList() },
            r => copy = new Dictionary<string, object>(r.Result), e => error = e.ErrorMessage);
        Until(() => copy != null || error != null);
        Assert.Null(error);
        return new CloudData.GetDataResult { Result = copy! };
    }

    [Fact]
    public void A_collection_read_gives_the_asked_documents_by_id_and_leaves_out_missing_and_unlisted_ones()
    {
        string uid = SignInByDevice();
        UserData.RegisterRecordTypes();
        Backend.Write(("Users/" + uid + "/PlayerData/ProfileData", "{\"DisplayName\":\"Ana\"}"),
            ("Users/" + uid + "/PlayerData/Secret", "{\"X\":1}"));

        // GameData is asked for but not written here, while Secret exists and is asked for;
        // neither may come back.
        var result = ReadUser(uid, "ProfileData", "GameData", "Secret");

        Assert.Equal(new[] { "ProfileData" }, result.Result.Keys);
        Assert.Equal("Ana", Assert.IsType<UserData.PlayerProfileData>(result.Result["ProfileData"]).DisplayName);
    }

    [Fact]
    public void A_mini_games_document_of_the_wrong_shape_loads_as_an_empty_record()
    {
        string uid = SignInByDevice();
        // The entry under a document's name decides which type it is converted to.
        FirebaseCloudData.UserDataRecords["MiniGames"] = typeof(MiniGamesRecord);
        Backend.Write(("Users/" + uid + "/PlayerData/MiniGames", "{\"PitstopPoints\":\"lots\"}"));

        var record = Assert.IsType<MiniGamesRecord>(ReadUser(uid, "MiniGames").Result["MiniGames"]);
        Assert.Equal(0, record.PitstopPoints);
    }

    /// <summary>
    /// The counterpart of the mini games test: the same record type under another name must fail,
    /// so the leniency goes with the document's name and not with the type.
    /// </summary>
    [Fact]
    public void Another_unreadable_document_fails_the_read_through_the_error_callback()
    {
        using var expectedLog = LogAssert.Expect("could not be read");
        string uid = SignInByDevice();
        FirebaseCloudData.UserDataRecords["GameData"] = typeof(MiniGamesRecord);
        Backend.Write(("Users/" + uid + "/PlayerData/GameData", "{\"Cards\":7}"));
        string? error = null;
        bool result = false;
        CloudData.GetUserData(new CloudData.GetUserDataRequest { ID = uid, Keys = { "GameData" } }, _ => result = true, e => error = e.ErrorMessage);
        // Waits for either callback, so a read that wrongly succeeds fails the assert at once.
        Until(() => error != null || result);
        Assert.False(result);
        Assert.Contains("GameData", error);
    }

    /// <summary>
    /// Pins down a rule for callers: a result is valid only until the next collection read, so what
    /// is needed later must be copied, as ReadUser does.
    /// </summary>
    [Fact]
    public void The_shared_result_is_refilled_by_the_next_collection_read()
    {
        string uid = SignInByDevice();
        Backend.Write(("Users/" + uid + "/PlayerData/ProfileData", "{}"), ("Shared/News", "{\"Items\":[]}"));
        CloudData.GetDataResult? first = null;
        CloudData.GetUserData(new CloudData.GetUserDataRequest { ID = uid, Keys = { "ProfileData" } }, r => first = r, null);
        Until(() => first != null);
        bool second = false;
        CloudData.GetSharedData(new CloudData.GetDataRequest { Keys = { "News" } }, _ => second = true, null);
        Until(() => second);
        // The object handed out for the profile read now holds only the shared document.
        Assert.Equal(new[] { "News" }, first!.Result.Keys);
    }

    [Fact]
    public void A_single_read_converts_the_document_and_a_missing_one_reports_no_snapshot()
    {
        SignInByDevice();
        Backend.Write(("Seasons/S1", "{\"DocID\":\"S1\",\"Iteration\":4}"));
        SeasonRecord? season = null;
        CloudData.GetSeasonData<SeasonRecord>("S1", s => season = s, null);
        Until(() => season != null);
        Assert.Equal(4, season!.Iteration);

        string? error = null;
        // The success callback does nothing, so only the error callback can end the wait.
        CloudData.GetSeasonData<SeasonRecord>("NoSuchSeason", _ => { }, e => error = e.ErrorMessage);
        Until(() => error != null);
        Assert.Equal(FirebaseCloudData.NO_SNAPSHOT_MESSAGE, error);
    }

    [Fact]
    public void Title_documents_are_read_under_the_running_client_version()
    {
        // Needed before signing in, because the test writes title documents, and Dispose fails a
        // test that changed those of the shared backend.
        UseOwnBackend();
        SignInByDevice();
        // The same document under two versions with different values: reading 1 shows that the
        // 2026.1.0 copy was taken.
        Backend.Write(("TitleData/2026.1.0/Docs/Balance", "{\"BalanceData\":{\"V\":1}}"), ("TitleData/2026.2.0/Docs/Balance", "{\"BalanceData\":{\"V\":2}}"));
        // Whichever test ran first, the balance arrives as its record.
        TitleData.RegisterRecordTypes();
        int? value = null;
        CloudData.GetTitleData(new CloudData.GetDataRequest { Keys = { "Balance" } }, r => value = ((BalanceDataDocument)r.Result["Balance"]).GetInt("V"), null);
        Until(() => value != null);
        Assert.Equal(1, value);
    }

    [Fact]
    public void A_second_start_after_a_restart_does_not_fail()
    {
        SignInByDevice();
        CloudData.Start();
        CloudData.Restart();
        CloudData.Start();
        // Still set after the second start; the version read below then shows that the facade
        // works as well as not throwing.
        Assert.True(Data.persistenceDisabled);
        VersionManager.VersionDocument? version = null;
        CloudData.GetVersionData(v => version = v, null);
        Until(() => version != null);
        Assert.Contains(Pitwall.LocalBackend.Seed.Seeder.CLIENT_VERSION, version!.ValidVersionsAndroid);
    }
}
