/*
 * Drives the language dialog inside a client booted to the hub: which toggles light, what a
 * confirmed pick reports through the shell's UpdateLanguage delegate, and how the open bars change
 * afterwards. The constructor starts English texts and points the delegate at a list, so a test
 * reads the reported languages without a backend. A change runs over several frames, so the tests
 * run the harness until the dialog is inactive before they check the result. Localisation is
 * static, so it is reset both before and after each test.
 */
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.UI;

public sealed class LanguageDialogTests : IDisposable
{
    private readonly ClientHarness m_Harness;
    private readonly List<DeviceLanguage> m_Sent = new();

    public LanguageDialogTests()
    {
        m_Harness = new ClientHarness();
        m_Harness.Text.SystemLanguage = () => DeviceLanguage.English;
        // The system language is chosen above before Start, and leftovers of an earlier test go
        // first; the tests count on English being current from here on.
        Localisation.ResetForTests();
        Localisation.Start();
        m_Harness.Context.UITexts = new LocalisedUITexts();
        m_Harness.Context.Navigation = new FakeNavigationSource();
        m_Harness.BootToHub();
        m_Harness.Frames(3);
        // Attached after the boot, so the list holds what a test causes and nothing from starting
        // up.
        m_Harness.Shell.UpdateLanguage = m_Sent.Add;
    }

    public void Dispose()
    {
        m_Harness.Dispose();
        Localisation.ResetForTests();
    }

    private LanguageSelectDialogBox Dialog => m_Harness.Dialogs.GetDialog<LanguageSelectDialogBox>()!;

    /// <summary>
    /// Stands for the panel that opened the dialog and counts how often it is told to set its
    /// language up again.
    /// </summary>
    private sealed class Panel : ILanguagePanel
    {
        public int Setups;

        public void SetupLanguage() => Setups++;
    }

    /// <summary>
    /// Indices of the toggles whose on container is active. Single throws when a toggle has no on
    /// container or several, so the lookup also holds each toggle to exactly one.
    /// </summary>
    private int[] Highlighted()
    {
        ToggleKRV[] toggles = Dialog.m_LanguageToggles;
        return Enumerable.Range(0, toggles.Length).Where(i => toggles[i].onContainers.Single()!.ActiveSelf).ToArray();
    }

    [Fact]
    public void Opening_marks_the_current_language_only_and_confirming_it_closes_without_telling_anyone()
    {
        LanguageSelectDialogBox dialog = Dialog;
        dialog.Show(null);
        int english = Localisation.SupportedLanguages.ToList().IndexOf(DeviceLanguage.English);
        Assert.Equal([english], Enumerable.Range(0, dialog.m_LanguageToggles.Length).Where(i => dialog.m_LanguageToggles[i].IsOn));
        Assert.Equal([english], Enumerable.Range(0, dialog.m_CurrentObjects.Length).Where(i => dialog.m_CurrentObjects[i].ActiveSelf));
        // The highlight is each toggle's on set: it follows the toggle set quietly on opening, then a pick.
        Assert.Equal([english], Highlighted());
        int french = Localisation.SupportedLanguages.ToList().IndexOf(DeviceLanguage.French);
        dialog.m_LanguageToggles[french].IsOn = true;
        Assert.Equal([french], Highlighted());
        // Shown again without a confirm, the French pick is dropped and the mark returns to the
        // language in use.
        dialog.Show(null);
        Assert.Equal([english], Highlighted());
        Assert.Equal("Français", dialog.m_ToggleLabels[Localisation.SupportedLanguages.ToList().IndexOf(DeviceLanguage.French)]);

        // Confirming the language already in use closes in the same call, with no frame run and
        // nothing added to the list.
        dialog.m_ConfirmButton!.Click();
        Assert.False(dialog.IsActive());
        Assert.Empty(m_Sent);
    }

    [Fact]
    public void Changing_to_arabic_waits_behind_the_busy_overlay_then_every_open_text_switches_and_the_frame_mirrors()
    {
        LanguageSelectDialogBox dialog = Dialog;
        var panel = new Panel();
        UIBottomBar bottom = m_Harness.UI.navigation!.bottomBar!;
        int season = Array.FindIndex(bottom.m_ToggleData, d => d.Screen == nameof(SeasonScreen));
        Assert.Equal("Season", bottom.m_ToggleLabels[season].Text);

        dialog.Show(panel);
        dialog.m_LanguageToggles[Localisation.SupportedLanguages.ToList().IndexOf(DeviceLanguage.Arabic)].IsOn = true;
        dialog.OnConfirmButton();
        // No frame has run since the confirm: the language is already reported, while the dialog
        // stays open under the overlay until the change is done.
        Assert.True(dialog.isChanging);
        Assert.True(dialog.IsActive());
        Assert.True(m_Harness.Dialogs.TalkingToServerDialogBox!.IsActive());
        Assert.Equal([DeviceLanguage.Arabic], m_Sent);

        m_Harness.RunUntil(() => !dialog.IsActive(), 120);
        Assert.False(m_Harness.Dialogs.TalkingToServerDialogBox.IsActive());
        // The panel handed to Show hears of the change once, after the texts have switched.
        Assert.Equal(1, panel.Setups);
        Assert.Equal("Arabic", TextServices.Current.GetPrefString(Localisation.LANGUAGE_PREF_KEY, ""));
        Assert.Equal("الموسم", bottom.m_ToggleLabels[season].Text);
        Assert.True(bottom.m_ToggleLabels[season].RightToLeft);
        // Mirroring is checked in two places: the toggles' layout group lays out in reverse, and
        // the top bar carries its own mirror component.
        Assert.True(bottom.m_Toggles[0].RectTransform.Parent!.GameObject.GetComponent<HorizontalLayoutGroup>()!.ReverseArrangement);
        Assert.True(m_Harness.UI.navigation!.topBar!.GameObject.GetComponent<UIMirrorLayout>()!.isMirrored);
        Assert.Equal("رجوع", Back());

        string Back() => bottom.m_BackButton!.Label;
    }

    [Fact]
    public void The_change_is_sent_to_the_backend_through_the_players_data()
    {
        ICloudFunctionsService old = CloudFunctions.service;
        var functions = new RecordingFunctions();
        // The service is static, so the finally block puts the old one back even when an assertion
        // throws.
        CloudFunctions.service = functions;
        // Replaces the list with the sender that goes through the player's data, so the call can
        // be seen at the cloud functions.
        m_Harness.Shell.UpdateLanguage = LanguageSelectDialogBox.SendToPlayerData;
        try
        {
            Dialog.Show(null);
            Dialog.ChangeLanguage(DeviceLanguage.German);
            Assert.Single(functions.Called, f => f.Contains(UserData.UPDATE_LANGUAGE_DATA, StringComparison.Ordinal));
            // The change finishes while the recording service is still in place.
            m_Harness.RunUntil(() => !Dialog.IsActive(), 120);
        }
        finally
        {
            CloudFunctions.service = old;
        }
    }

    [Fact]
    public void Without_a_ready_session_the_language_changes_here_only()
    {
        // With the game destroyed there is no session to report to: the list stays empty although
        // the current language still becomes French.
        Game.DestroyGame();
        Dialog.Show(null);
        Dialog.ChangeLanguage(DeviceLanguage.French);
        m_Harness.RunUntil(() => !Dialog.IsActive(), 120);
        Assert.Empty(m_Sent);
        Assert.Equal(DeviceLanguage.French, Localisation.currentLanguage);
    }
}
