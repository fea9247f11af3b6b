/*
 * Tests how TitleData takes in a server reply and how DataDocumentUtils stores documents on disk.
 * The reply tests build a result with Reply, pass it straight to OnTitleDataResponse and check
 * readiness, the callback and the stored records. The disk test points the client context at a
 * temporary folder and saves and loads documents there. Each test gets its own context, fake app
 * links and folder, and Dispose clears them up.
 */
using System.Text.Json;
using Pitwall.Client.Tests.Backend;

namespace Pitwall.Client.Tests.Data;

public sealed class TitleDataTests : IDisposable
{
    private readonly Pitwall.Engine.Testing.FrameDriver m_Driver = new();
    private readonly FakeAppLinks m_App = new();
    private readonly string m_Folder = BackendHost.NewDirectory();
    private readonly ClientContext m_Context;

    public TitleDataTests()
    {
        // TitleData is created without arguments, so the context made here is its way to the fake
        // app links whose reloads are counted.
        m_Context = TestContexts.Create(m_Driver.Loop, app: m_App);
    }

    public void Dispose()
    {
        m_Driver.Dispose();
        // The version state is static and would outlast this test, so it is reset for whichever
        // test runs next.
        VersionUtilities.ResetForTests();
        Directory.Delete(m_Folder, true);
    }

    /// <summary>
    /// Files each record under its document id. A repeated id keeps the later record, and no
    /// arguments give the empty reply.
    /// </summary>
    private static CloudData.GetDataResult Reply(params (string Id, object Record)[] documents)
    {
        var result = new CloudData.GetDataResult();
        foreach (var (id, record) in documents)
            result.Result[id] = record;
        return result;
    }

    [Fact]
    public void The_seven_start_documents_in_their_order()
    {
        // The comparison is by sequence, so a changed order fails as well as a missing key.
        Assert.Equal(["Balance", "CardBalance", "Tiers", "Cups", "Store", "TutorialBalance", "DailyJackpotBalance"], TitleData.TITLE_DATA_KEYS);
        Assert.All(TitleData.TITLE_DATA_KEYS, id => Assert.True(TitleData.RECORD_TYPES.ContainsKey(id), id));
    }

    [Fact]
    public void A_reply_with_only_the_balance_still_makes_the_data_ready()
    {
        using var expectedLog = LogAssert.Expect("[Game] The balance document lacks required values");
        // Only the start of the message is given, because the document's name follows the quote.
        using var expectedLog2 = LogAssert.Expect("[Game] The title document \"");
        var title = new TitleData();
        int calls = 0;
        // Must be set before the reply is handled, since that is when the callback runs.
        SetCallback(title, () => calls++);
        var balance = new BalanceDataDocument();
        // SeasonPass and BotsBalance lie outside the seven start documents. The other six start
        // documents are absent, and they stay null without holding up isReady.
        title.OnTitleDataResponse(Reply(("Balance", balance), ("SeasonPass", new SeasonPassDataDocument()), ("BotsBalance", new BotBalance())));
        Assert.True(title.isReady);
        Assert.Equal(1, calls);
        Assert.Same(balance, title.BalanceData);
        Assert.Null(title.CardGameData);
        Assert.Null(title.TierGameData);
        Assert.Null(title.CupsData);
        Assert.Null(title.StoreData);
        Assert.Null(title.TutorialData);
        Assert.Null(title.DailyJackpotData);
        Assert.Equal(0, m_App.Reloads);
    }

    [Fact]
    public void An_empty_reply_asks_for_a_reload_and_calls_back_once()
    {
        using var expectedLog = LogAssert.Expect("[Game] The title data read found no documents; reloading.");
        var title = new TitleData();
        int calls = 0;
        SetCallback(title, () => calls++);
        title.OnTitleDataResponse(Reply());
        Assert.Equal(1, m_App.Reloads);
        Assert.Equal(1, calls);
        // Even with nothing loaded the data counts as ready and the callback runs, so whoever
        // waits on it is not left hanging.
        Assert.True(title.isReady);
        Assert.Null(title.BalanceData);
    }

    [Fact]
    public void A_later_reply_keeps_documents_it_lacks_and_a_wrong_record_stores_none()
    {
        using var expectedLog = LogAssert.Expect("[Game] The title document \"");
        var title = new TitleData();
        var tiers = new TiersDataDocument();
        title.OnTitleDataResponse(Reply(("Tiers", tiers), ("Cups", new CupsDataDocument())));
        // A raw JsonElement is not a CupsDataDocument. It must clear the cups record stored by the
        // first reply, while Tiers, which this reply does not mention, is kept.
        var result = Reply(("Cups", JsonDocument.Parse("{}").RootElement));
        title.OnTitleDataResponse(result);
        Assert.Same(tiers, title.TierGameData);
        Assert.Null(title.CupsData);
        result.Result.Clear();   // the document service reuses its map; the records stay
        Assert.Same(tiers, title.TierGameData);
    }

    /// <summary>
    /// Sets the private field by reflection. Its name is a plain string here, so renaming the field
    /// in TitleData still compiles but makes these tests fail with a null reference.
    /// </summary>
    private static void SetCallback(TitleData title, Action callback) =>
        typeof(TitleData).GetField("m_DataFetchedCallback", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!
            .SetValue(title, callback);

    [Fact]
    public void Local_copies_live_under_the_client_version()
    {
        ClientContext.Require().DocumentFolder = m_Folder;
        m_Context.BackendSettings = m_Context.BackendSettings with { ApplicationVersion = "1.4.7" };
        // The version was changed after the context was created, so the static state is reset
        // before any path is built.
        VersionUtilities.ResetForTests();
        // Version 1.4.7 gives the folder 1.4.0: the last part is zeroed. The shared path below has
        // no version in it.
        Assert.Equal(Path.Combine(m_Folder, "GameData", "1.4.0", "TitleData", "BalanceDoc.json"), DataDocumentUtils.GetPath(DataDocument.BALANCE_DOC));
        Assert.Equal(Path.Combine(m_Folder, "GameData", "Shared", "NewsDoc.json"), DataDocumentUtils.GetSharedPath(DataDocument.NEWS_DOC));

        // No file has been saved yet, and loading must give an empty document and not throw.
        Assert.Empty(DataDocumentUtils.LoadJSON<BalanceDataDocument>(DataDocument.BALANCE_DOC).BalanceData);
        var balance = new BalanceDataDocument { BalanceData = { ["SecondsBetweenLaps"] = 90 }, EnergyBalance = new EnergyBalance { EnergyCap = 30 } };
        DataDocumentUtils.SaveJSON(balance, DataDocument.BALANCE_DOC);
        var back = DataDocumentUtils.LoadJSON<BalanceDataDocument>(DataDocument.BALANCE_DOC);
        Assert.Equal((90, 30), (back.GetInt("SecondsBetweenLaps"), back.EnergyBalance!.EnergyCap));
        // Checks the text itself for the exact key and for compact output; indented JSON would put
        // a space after the colon.
        Assert.Contains("\"SecondsBetweenLaps\":90", File.ReadAllText(DataDocumentUtils.GetPath(DataDocument.BALANCE_DOC)));

        DataDocumentUtils.SaveJSON(new NewsDocument(), DataDocument.NEWS_DOC, sharedData: true);
        Assert.Empty(DataDocumentUtils.LoadJSON<NewsDocument>(DataDocument.NEWS_DOC, sharedData: true).NewsItems);
        // WriteAllText creates no folders, so it relies on the folder being there by now. Unlike a
        // missing file, a damaged one must throw.
        File.WriteAllText(DataDocumentUtils.GetPath(DataDocument.TIERS_DOC), "{ not json");
        Assert.ThrowsAny<JsonException>(() => DataDocumentUtils.LoadJSON<TiersDataDocument>(DataDocument.TIERS_DOC));
    }
}
