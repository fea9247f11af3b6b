/*
 * Boots the client in one language, switches through the language dialog and looks for texts left
 * behind. WholeTexts reads both string sources from the repository, and their difference gives the
 * set of stale strings that only the first language uses. Texts collects what the built labels and
 * buttons hold before and after the switch. Before it, many stale strings must be found;
 * afterwards, none.
 */
using System.Text;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Text;

/// <summary>
/// The client booted in one language and switched to another: every screen and dialog built in the first, shown
/// or hidden, shows the second's words, as a player switching back from French expects.
/// </summary>
public sealed class LanguageFollowTests
{
    // Whole texts (no inserted value) of a language's source, by id.
    private static Dictionary<int, string> WholeTexts(string language)
    {
        // Reads the string sources from the checkout, so the test has to run inside the
        // repository.
        string? root = StringTableCompilerTests.FindRepositoryRoot();
        Assert.NotNull(root);
        string source = File.ReadAllText(Path.Combine(root, "assets-src", "strings", language + ".txt"), Encoding.UTF8);
        // Entries with several variants, inserted values or empty text are dropped, since what
        // they show cannot be matched by plain equality.
        return StringTableCompiler.ParseSource(source, language)
            .Where(e => e.Variants.Count == 1 && e.Variants[0].Inserts.Count == 0 && e.Variants[0].Text.Length > 0)
            .ToDictionary(e => e.Id, e => e.Variants[0].Text);
    }

    /// <summary>
    /// Inactive components are included, because a dialog that was built and then hidden must also
    /// follow the change. The root's name helps to locate a leftover.
    /// </summary>
    private static IEnumerable<(string Where, string Text)> Texts(GameLoop loop)
    {
        foreach (Scene scene in loop.Scenes.Loaded)
        {
            foreach (GameObject root in scene.RootObjects)
            {
                foreach (Label label in root.GetComponentsInChildren<Label>(includeInactive: true))
                    yield return (root.Name + "/" + label.Name, label.Text);
                foreach (ActionButton button in root.GetComponentsInChildren<ActionButton>(includeInactive: true))
                    yield return (root.Name + "/" + button.Name, button.Label);
            }
        }
    }

    [Theory]
    [InlineData(DeviceLanguage.French, "French", DeviceLanguage.English, "English")]
    [InlineData(DeviceLanguage.English, "English", DeviceLanguage.Arabic, "Arabic")]
    public void Every_built_text_follows_a_language_change(DeviceLanguage first, string firstTable, DeviceLanguage second, string secondTable)
    {
        Dictionary<int, string> before = WholeTexts(firstTable), after = WholeTexts(secondTable);
        // Words only the first language writes: a label still showing one did not follow.
        var stale = new HashSet<string>(before.Where(t => after.TryGetValue(t.Key, out string? now) && now != t.Value).Select(t => t.Value));
        // A string may change under one id yet be a proper text of the second language under
        // another. Keeping it would report a correctly updated label as stale.
        stale.ExceptWith(after.Values);

        using var h = new ClientHarness();
        Localisation.ResetForTests();
        h.Text.SystemLanguage = () => first;
        h.Context.UITexts = new LocalisedUITexts();
        h.Shell.StartLocalisation = Localisation.Start;
        try
        {
            h.BootToHub();
            Assert.Equal(first, Localisation.currentLanguage);
            string[] shownBefore = Texts(h.Driver.Loop).Select(t => t.Text).Where(stale.Contains).ToArray();
            // Guards against an empty success: if hardly any stale strings were visible before the
            // switch, finding none afterwards would mean nothing.
            Assert.True(shownBefore.Length > 20, "the check must see the first language's texts: " + shownBefore.Length);

            LanguageSelectDialogBox dialog = h.Dialogs.GetDialog<LanguageSelectDialogBox>()!;
            dialog.Show(null);
            dialog.ChangeLanguage(second);
            // The change is not taken as finished when ChangeLanguage returns; the texts are read
            // only once both the language dialog and the busy box have closed.
            h.RunUntil(() => !dialog.IsActive() && !h.Dialogs.TalkingToServerDialogBox!.IsActive());
            Assert.Equal(second, Localisation.currentLanguage);

            // Distinct merges labels that share root, name and text, so a repeated row is reported
            // once.
            string[] left = Texts(h.Driver.Loop).Where(t => stale.Contains(t.Text)).Select(t => $"{t.Where}: {t.Text}").Distinct().ToArray();
            Assert.True(left.Length == 0, $"still in {firstTable}:\n" + string.Join("\n", left));
        }
        finally
        {
            Localisation.ResetForTests();
        }
    }
}
