/*
 * Checks small pit-stop widgets one at a time on the headless client. The constructor fixes the
 * language to English and starts the localisation, since the round panel's expected texts are
 * English sentences from its tables. Each test builds its widget by hand, wires in only the parts
 * it reads, calls Setup or its like and looks at the resulting state. Only the bar test needs a
 * boot and a planted balance.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Race.CardGame;

/// <summary>The pit-stop widgets on the headless client: the bonus dots, the member row's presence, the old card's action, the round panel's texts.</summary>
public sealed class PitstopWidgetTests : IDisposable
{
    private readonly ClientHarness m_Harness = new();

    public PitstopWidgetTests()
    {
        // The language is set before Start so that the tables are chosen in English whatever the
        // machine speaks. The reset comes first because the localisation is static and may hold
        // another test's state.
        m_Harness.Text.SystemLanguage = () => DeviceLanguage.English;
        Localisation.ResetForTests();
        Localisation.Start();
        m_Harness.Context.UITexts = new LocalisedUITexts();
    }

    public void Dispose()
    {
        m_Harness.Dispose();
        // Clears the static localisation again so that English does not carry over into the next
        // test.
        Localisation.ResetForTests();
    }

    /// <summary>
    /// A dot fills when its threshold is reached, not when it is near: 74 is short of 75 and leaves
    /// two. 400 is past the last threshold and fills all four.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(25, 1)]
    [InlineData(50, 2)]
    [InlineData(74, 2)]
    [InlineData(100, 4)]
    [InlineData(400, 4)]
    public void Four_dots_fill_at_each_quarter_of_the_last_threshold(int points, int filled)
    {
        m_Harness.BootToHub();
        var balance = new BalanceDataDocument();
        // The lists go in under the keys the widget itself names, so it finds them as it would
        // find loaded ones.
        balance.BalanceDataArray[UIPitstopLapEntry.THRESHOLDS] = [25, 50, 75, 100];
        balance.BalanceDataArray[UIPitstopLapEntry.BONUSES] = [0, 5, 10, 15, 20];
        // The harness loads no title documents: the balance is put where the load would leave it.
        typeof(TitleData).GetField("m_BalanceDataDocument", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!.SetValue(Game.instance!.TitleData, balance);
        var root = new RectTransform("Root");
        UIPitstopLapEntry bar = UIPitstopLapEntry.Create(root, 4);
        bar.Setup(points, 0, 9, 3);
        Assert.Equal(filled, bar.m_BarDots.Count(d => d.filled));
        // The bar shows the points themselves up to the last threshold, so 74 stays 74 and 400
        // stops at 100.
        Assert.Equal(Math.Min(100f, points), bar.barValue, 0.01f);
        Assert.Equal("3/15", bar.m_CompletedPitstopCountText!.Text);
        Assert.Equal("2-9", bar.m_LapBonusText!.Text);
    }

    /// <summary>
    /// Builds a row with its objects hung beneath it and only the fields that these checks touch
    /// filled in.
    /// </summary>
    private static UIPitstopContributionsMemberEntry Row()
    {
        var rt = new RectTransform("Row");
        return rt.GameObject.AddComponent(new UIPitstopContributionsMemberEntry
        {
            m_OnlineObject = new GameObject("Online", rt.GameObject), m_LeaderObject = new GameObject("Leader", rt.GameObject),
            m_CompletedPitstopObject = new GameObject("Done", rt.GameObject), m_NameLabel = new RectTransform("Name", rt.GameObject).GameObject.AddComponent(new Label()),
        });
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(false, true, true)]   // a bot is always there
    public void A_member_shows_online_when_present_or_a_bot(bool present, bool bot, bool online)
    {
        UIPitstopContributionsMemberEntry row = Row();
        row.Setup(new TeamsData.TeamMember { UserID = "someone", DisplayName = "<b>Sam</b>", Bot = bot }, 3);
        // Setup alone leaves the row offline, even for a bot; the state appears only with
        // SetPresenceState.
        Assert.False(row.online);
        row.SetPresenceState(present);
        Assert.Equal(online, row.online);
        // Markup typed into a player's name reaches the label's text unchanged, neither stripped
        // nor rewritten.
        Assert.Equal("<b>Sam</b>", row.m_NameLabel!.Text);
        Assert.True(row.m_CompletedPitstopObject!.ActiveSelf);
    }

    [Fact]
    public void The_old_cards_reveal_reports_once_with_its_result()
    {
        var rt = new RectTransform("Card");
        OldUIPitstopCardEntry card = rt.GameObject.AddComponent(new OldUIPitstopCardEntry());
        var results = new List<bool>();
        card.Reveal(7, results.Add, 3, isWin: true);
        var relay = rt.GameObject.AddComponent(new OldUIPitstopCardAnimEvent { m_PitstopCardEntry = card });
        relay.OnRevealFinished();
        // A second finish must not report again; if it did, the list would hold true twice.
        relay.OnRevealFinished();
        Assert.Equal([true], results);
        Assert.Equal(7, card.Number);
    }

    [Fact]
    public void The_round_panel_reads_its_words_from_the_string_tables()
    {
        var rt = new RectTransform("Panel");
        Label L(string name) => new RectTransform(name, rt.GameObject).GameObject.AddComponent(new Label());
        UIRoundCompletePanel panel = rt.GameObject.AddComponent(new UIRoundCompletePanel { m_RoundCompleteLabel = L("Round"), m_PlayNextRoundLabel = L("Next"), m_RiskLabel = L("Risk"), m_CurrentPotLabel = L("Pot") });
        // From these values come the texts below: 2 is the round just finished, the next is 2 + 1
        // = 3, and 0.25 is shown as 25%.
        panel.Setup(0, 2, 0.25f, null, null);
        Assert.Equal("Round 2 Complete!", panel.m_RoundCompleteLabel!.Text);
        Assert.Equal("Play Round 3", panel.m_PlayNextRoundLabel!.Text);
        Assert.Equal("Minimum risk is 25% of total pot", panel.m_RiskLabel!.Text);
        // The Unicode isolate marks U+2066 and U+2069 may surround the figure; they are taken out
        // because a closing mark after the digits would defeat the check of the ending.
        Assert.EndsWith("+0", panel.m_CurrentPotLabel!.Text.Replace("\u2066", "").Replace("\u2069", ""));
    }
}
