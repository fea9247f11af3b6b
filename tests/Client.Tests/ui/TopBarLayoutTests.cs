/*
 * Boots the client to the hub through a ClientHarness with a fake navigation source, then measures
 * the live top bar's rectangles in a left-to-right and a mirrored language. One theory opens a
 * screen and hands over to Check, which tests the shown parts against the bar and against each
 * other. The other changes the defend count after boot and follows the number beside the shields.
 * Both depend on Localisation, which is static state: it is reset and started after the language
 * is set and before the hub boots, and reset again in a finally block so a failed assertion cannot
 * leak a language into the next test.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.UI;

/// <summary>The top bar over the screens that show its back button: the buttons' row keeps clear of the counters.</summary>
[Collection(Pitwall.Client.Tests.Text.TextStateCollection.NAME)]
public sealed class TopBarLayoutTests
{
    // The parts of the bar a player reads or presses, while shown.
    private static readonly string[] s_Parts = ["Back", "Continue", "SimBundlesButton", "OptionsButton", "HardCurrency", "Energy", "Protection", "DefendTokens"];

    [Theory]
    [InlineData(nameof(CompetitionsScreen), DeviceLanguage.English)]
    [InlineData(nameof(GlobalLeaderboardScreen), DeviceLanguage.English)]
    [InlineData(nameof(SeasonPassScreen), DeviceLanguage.English)]
    [InlineData(nameof(DailyJackpotScreen), DeviceLanguage.English)]
    [InlineData(nameof(FriendsScreen), DeviceLanguage.English)]
    [InlineData(nameof(OptionsScreen), DeviceLanguage.English)]
    // Mirrored, the buttons' row packs against the other edge, clear of the defend tokens.
    [InlineData(nameof(OptionsScreen), DeviceLanguage.Arabic)]
    [InlineData(nameof(CompetitionsScreen), DeviceLanguage.Arabic)]
    public void The_back_button_sits_clear_of_the_energy_and_coin_counters(string screen, DeviceLanguage language)
    {
        try
        {
            Check(screen, language);
        }
        finally
        {
            Localisation.ResetForTests();
        }
    }

    private static void Check(string screen, DeviceLanguage language)
    {
        using var h = new ClientHarness();
        h.Text.SystemLanguage = () => language;
        Localisation.ResetForTests();
        Localisation.Start();
        h.Context.UITexts = new LocalisedUITexts();
        // Protection 42 minutes ahead, bundles available and two defends give the optional parts
        // something to show, so the bar is checked at its most crowded.
        h.Context.Navigation = new FakeNavigationSource { ProtectionEnd = h.Now.AddMinutes(42), SimulatorBundlesAvailable = true, Defends = 2 };
        h.BootToHub();
        h.UI.ChangeScreen(screen, true);
        // Waiting on the screen's type alone would be too early: the bar is measured only once the
        // UI is ready and the fade has ended.
        h.RunUntil(() => h.UI.currentScreen?.GetType().Name == screen && h.UI.isReady && !h.UI.isScreenFadeActive);
        h.Frames(2);

        UITopBar top = h.UI.navigation!.topBar!;
        Assert.True(top.m_BackButton!.IsShown, screen + " shows the top bar's back button");
        var shown = top.GameObject.GetComponentsInChildren<RectTransform>()
            .Where(rt => s_Parts.Contains(rt.Name))
            .Select(rt => (rt.Name, Rect: rt.ScreenRect))
            .ToList();
        // Without this the loops below would pass on an empty list, for instance after a part is
        // renamed.
        Assert.Contains(shown, p => p.Name == "Back");
        Rect bar = top.GetComponent<RectTransform>()!.ScreenRect;
        foreach ((string name, Rect rect) in shown)
            Assert.True(rect.X >= bar.X && rect.X + rect.Width <= bar.X + bar.Width && rect.Y >= bar.Y && rect.Y + rect.Height <= bar.Y + bar.Height, $"{name} {rect} leaves the bar {bar}");
        // Between any two parts a gap a finger can tell apart.
        for (int i = 0; i < shown.Count; i++)
            for (int j = i + 1; j < shown.Count; j++)
                Assert.False(Grown(shown[i].Rect, Theme.Space2 / 2).Overlaps(Grown(shown[j].Rect, Theme.Space2 / 2)), $"{screen}: {shown[i].Name} {shown[i].Rect} and {shown[j].Name} {shown[j].Rect} touch");
    }

    /// <summary>
    /// Counts of 1 to 9 cover both a row that grows with each defend and a number larger than the
    /// row of shields may hold.
    /// </summary>
    [Theory]
    [InlineData(1, DeviceLanguage.English)]
    [InlineData(3, DeviceLanguage.English)]
    [InlineData(9, DeviceLanguage.English)]
    [InlineData(2, DeviceLanguage.Arabic)]
    [InlineData(9, DeviceLanguage.Arabic)]
    public void The_defend_count_reads_right_after_the_last_shown_shield(int defends, DeviceLanguage language)
    {
        try
        {
            using var h = new ClientHarness();
            h.Text.SystemLanguage = () => language;
            Localisation.ResetForTests();
            Localisation.Start();
            h.Context.UITexts = new LocalisedUITexts();
            var data = new FakeNavigationSource { Defends = 1 };
            h.Context.Navigation = data;
            h.BootToHub();
            h.Frames(2);
            UITopBar top = h.UI.navigation!.topBar!;
            // The count moves with the tokens as they change, not only where it was first laid out.
            data.Defends = defends;
            top.RefreshBlockTokens(0);
            h.Frames(2);

            UIBlockTokenWidget tokens = top.m_BlockTokens!;
            Assert.Equal(defends.ToString(System.Globalization.CultureInfo.InvariantCulture), tokens.m_CountLabel!.Text);
            // When the defends outnumber the token slots, the last slot is the one measured
            // against, while the label still shows the full number. The index below needs at least
            // one defend.
            int shown = Math.Min(defends, tokens.m_Tokens.Length);
            Rect last = tokens.m_Slots[shown - 1].ScreenRect;
            Rect count = tokens.m_CountBox!.ScreenRect;
            bool mirrored = language == DeviceLanguage.Arabic;
            // The gap runs from the last shield's outer edge to the count's near edge. In English
            // a shield at 100 with width 20 and a count at 124 give 4; in Arabic a count at 70
            // with width 20 and a shield at 94 also give 4. An overlap comes out negative and
            // fails the range.
            float gap = mirrored ? last.X - (count.X + count.Width) : count.X - (last.X + last.Width);
            Assert.InRange(gap, 0, Theme.Space2);
            Assert.True(Math.Abs(count.Y + count.Height / 2 - (last.Y + last.Height / 2)) < 1, $"count {count} beside shield {last}");
            // The text hugs the side that faces the shields.
            Assert.Equal(mirrored ? TextAnchor.MiddleRight : TextAnchor.MiddleLeft, tokens.m_CountLabel.Alignment);
        }
        finally
        {
            Localisation.ResetForTests();
        }
    }

    /// <summary>
    /// Pushes each edge out by the margin less half a unit, so two grown rectangles overlap when
    /// the originals are nearer than 2 * by - 1 on both axes. With by = 4, a 20 wide rectangle at
    /// 10 becomes 27 wide at 6.5.
    /// </summary>
    private static Rect Grown(Rect r, float by) => new(r.X - by + 0.5f, r.Y - by + 0.5f, r.Width + 2 * by - 1, r.Height + 2 * by - 1);
}
