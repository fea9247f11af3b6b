/*
 * Opens the sign-in sheet once in each supported language and compares its labels with the
 * localised texts. Ask does one full round: it switches the language, shows the sheet, reads four
 * labels and cancels. The constructor boots the client to the hub, because the sheet is looked up
 * by name in the app's object tree.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Backend;

/// <summary>The stand-in provider's sign-in sheet speaks the game's language, and follows a change of it.</summary>
public sealed class SignInSheetTextTests : IDisposable
{
    private readonly ClientHarness m_H = new();

    public SignInSheetTextTests()
    {
        Localisation.Start();
        // The harness context is given texts that go through Localisation, and this happens before
        // the boot so that the whole client uses them.
        m_H.Context.UITexts = new LocalisedUITexts();
        m_H.BootToHub();
    }

    public void Dispose()
    {
        // The language is static state, so it goes back to English for the tests that follow.
        Localisation.SetCurrentLanguage(DeviceLanguage.English, load: true);
        m_H.Dispose();
    }

    private static string Shown(GameObject sheet, string name) => Find(sheet, name, label: true).GetComponent<Label>()!.Text;

    private static GameObject Find(GameObject root, string name, bool label = false) =>
        TryFind(root, name, label) ?? throw new InvalidOperationException(name + " not found");

    /// <summary>
    /// Searches depth first, starting with the object itself, and returns the first match. With
    /// label set, an object of the right name but without a Label is passed over and its children
    /// are still searched.
    /// </summary>
    private static GameObject? TryFind(GameObject o, string name, bool label)
    {
        if (o.Name == name && (!label || o.GetComponent<Label>() != null))
            return o;
        foreach (GameObject c in o.Children)
            if (TryFind(c, name, label) is { } hit)
                return hit;
        return null;
    }

    private (string Hint, string Placeholder, string Cancel, string Continue) Ask(SocialAccountPrompt prompt, DeviceLanguage language)
    {
        Localisation.SetCurrentLanguage(language, load: true);
        m_H.Frames(2);
        prompt.Ask(AuthProvider.Google, _ => { }, () => { });
        m_H.Frames(2);
        GameObject sheet = Find(m_H.App.GameObject, "SocialAccountPrompt");
        // The texts are read into the tuple before Cancel, while the sheet is still up.
        var shown = (Shown(sheet, "Hint"), Shown(sheet, "Placeholder"), Shown(sheet, "CancelLabel"), Shown(sheet, "ContinueLabel"));
        prompt.Cancel();
        return shown;
    }

    [Fact]
    public void Every_shipped_language_gets_the_sheet_in_its_own_words()
    {
        // One prompt serves all languages, so a sheet that kept its earlier words would fail.
        var prompt = new SocialAccountPrompt();
        var english = Ask(prompt, DeviceLanguage.English);
        Assert.Equal(Localisation.Localise(LocId.SignInSheetHint), english.Hint);
        Assert.Equal(Localisation.Localise(LocId.Continue), english.Continue);

        foreach (DeviceLanguage language in Localisation.SupportedLanguages.Where(l => l != DeviceLanguage.English))
        {
            var shown = Ask(prompt, language);
            Assert.Equal(Localisation.Localise(LocId.SignInSheetHint), shown.Hint);
            Assert.Equal(Localisation.Localise(LocId.SignInSheetPlaceholder), shown.Placeholder);
            Assert.Equal(Localisation.Localise(LocId.Cancel), shown.Cancel);
            Assert.Equal(Localisation.Localise(LocId.Continue), shown.Continue);
            // The equality checks above would also pass if a missing translation fell back to
            // English; this one would not. Continue is not compared with English.
            Assert.True(shown.Hint != english.Hint && shown.Placeholder != english.Placeholder && shown.Cancel != english.Cancel, language + ": " + shown);
        }
    }
}
