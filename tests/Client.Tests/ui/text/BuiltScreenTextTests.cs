/*
 * Boots the client in a given device language and steps it through the hub, the quit confirmation
 * and the message, no-internet and busy dialogs, checking its texts after each step. Two sources
 * are checked together: the strings on active labels and buttons, and the ids that passed through
 * a recording UITexts delegate. That set of ids only grows, so each later step checks the earlier
 * ids again. Localisation is static state, so the theory resets it before booting and again in its
 * finally block. A second test shows that the check really fails on a bare id.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Text;

/// <summary>
/// The client booted with its shipped string tables: every text its screens and dialogs ask for exists, and no
/// label shows the "Not Translated" marker or a bare text id.
/// </summary>
public sealed class BuiltScreenTextTests
{
    private const string MARKER = "Not Translated";

    /// <summary>
    /// Walks the loaded scenes lazily. Inactive components are left out, so a hidden dialog is
    /// judged only at the step that opens it.
    /// </summary>
    private static IEnumerable<(string Where, string Text)> ShownTexts(GameLoop loop)
    {
        foreach (Scene scene in loop.Scenes.Loaded)
        {
            foreach (GameObject root in scene.RootObjects)
            {
                foreach (Label label in root.GetComponentsInChildren<Label>(includeInactive: false))
                    yield return (label.Name, label.Text);
                foreach (ThemeLabel label in root.GetComponentsInChildren<ThemeLabel>(includeInactive: false))
                    yield return (label.Name, label.Text);
                foreach (ActionButton button in root.GetComponentsInChildren<ActionButton>(includeInactive: false))
                    yield return (button.Name, button.Label);
            }
        }
    }

    private static void AssertAllTranslated(ClientHarness h, SortedSet<int> asked, string step)
    {
        h.Frames(3);
        foreach ((string where, string text) in ShownTexts(h.Driver.Loop))
        {
            Assert.False(text.Contains(MARKER, StringComparison.Ordinal), $"{step}: '{where}' shows {text}");
            // An id such as 8000999 has seven digits, so a label made of exactly seven ASCII
            // digits counts as a lookup that found no text. A figure like 250000 passes, but a
            // genuine seven-digit number on a screen would fail here.
            bool bareId = text.Length == 7 && text.All(char.IsAsciiDigit);
            Assert.False(bareId, $"{step}: '{where}' shows the id {text}");
        }
        // Covers ids whose text was asked for but is not on an active label now, which the scan
        // above cannot see.
        foreach (int id in asked)
        {
            Assert.True(Localisation.HasID(id), $"{step}: text {id} is not in the {Localisation.currentLanguage} table");
            Assert.DoesNotContain(MARKER, Localisation.Localise(id), StringComparison.Ordinal);
        }
    }

    [Theory]
    [InlineData(DeviceLanguage.English)]
    [InlineData(DeviceLanguage.Arabic)]
    [InlineData(DeviceLanguage.French)]
    [InlineData(DeviceLanguage.German)]
    [InlineData(DeviceLanguage.Japanese)]
    [InlineData(DeviceLanguage.Korean)]
    public void The_hub_and_its_dialogs_show_only_translated_texts(DeviceLanguage language)
    {
        using var h = new ClientHarness();
        Localisation.ResetForTests();
        h.Text.SystemLanguage = () => language;
        var asked = new SortedSet<int>();
        // Records each id before looking it up. This has to be in place before BootToHub, or the
        // ids asked for during the boot would be missed.
        h.Context.UITexts = new IdTexts(id =>
        {
            asked.Add(id);
            return Localisation.Localise(new LocId(id));
        });
        h.Shell.StartLocalisation = Localisation.Start;
        try
        {
            h.BootToHub();
            // Without this, a boot that ended up in another language would still pass the checks
            // that follow.
            Assert.Equal(language, Localisation.currentLanguage);
            AssertAllTranslated(h, asked, "hub");

            h.Driver.PressBack();
            Assert.True(h.Dialogs.IsDialogOpen<GenericConfirmationDialogBox>());
            AssertAllTranslated(h, asked, "quit confirmation");
            string title = Localisation.Localise(LocId.QuitConfirmTitle);
            Assert.Contains(ShownTexts(h.Driver.Loop), t => t.Text == title);
            h.Dialogs.CloseAll();

            h.Dialogs.GetDialog<GenericMessageDialogBox>()!.Show(LocId.ServerErrorText);
            AssertAllTranslated(h, asked, "message");
            h.Dialogs.CloseAll();

            h.Dialogs.GetDialog<NoInternetDialogBox>()!.Show(null);
            AssertAllTranslated(h, asked, "no internet");
            h.Dialogs.CloseAll();

            h.Dialogs.TalkingToServerDialogBox!.Show(false);
            AssertAllTranslated(h, asked, "busy without connection");
            h.Dialogs.CloseAll();
            h.Dialogs.TalkingToServerDialogBox!.Show();
            h.RunFor(20);
            AssertAllTranslated(h, asked, "busy, slow server");

            // Shows that the recorder was really in use: with an empty set, the loop over asked
            // ids would pass without checking anything.
            Assert.Contains(LocId.QuitConfirmTitle.v, asked);
            Assert.Contains(LocId.NoInternetText.v, asked);
            Assert.Contains(LocId.BusyTalkingToServer.v, asked);
        }
        finally
        {
            Localisation.ResetForTests();
        }
    }

    [Fact]
    public void A_missing_English_text_on_a_built_label_fails_the_check()
    {
        // The check above must see a marker or a bare id where a label shows one.
        using var h = new ClientHarness();
        h.RunUntil(() => h.UI.isReady && h.UI.dialogBoxManager != null);
        // The id is passed as ready-made text, so the label shows seven digits and trips the
        // bare-id rule. The empty set below leaves the id loop nothing to check, so the failure
        // has to come from the label scan.
        h.Dialogs.GetDialog<GenericMessageDialogBox>()!.Show(8000999.ToString(CultureInfo.InvariantCulture));
        Assert.ThrowsAny<Exception>(() => AssertAllTranslated(h, new SortedSet<int>(), "probe"));
    }
}
