/*
 * Runs localisation with the shipped assets, partly through the TextHost that ties it to a frame
 * loop and partly through fake font services. The tests follow the start-up path: the saved
 * language is read, boot texts are ready at once, and the keyed table is announced on a later
 * frame. The others cover fallback fonts, from choosing files by name to loading them into the
 * global list. That list is process-wide, so Dispose empties it.
 */
using System.Text;
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.Text;

namespace Pitwall.Client.Tests.Text;

/// <summary>The text engine on a running loop: the loop's assets and preferences, and the fallback fonts.</summary>
[Collection(TextStateCollection.NAME)]
public sealed class TextHostTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();
    private readonly TextState m_State;
    private readonly ClientContext m_Context;

    public TextHostTests()
    {
        m_State = new TextState(realAssets: true, driver: m_Driver);
        m_Context = m_State.Context;
    }

    public void Dispose()
    {
        Font.SetGlobalFallbacks([]);
        m_State.Dispose();
        m_Driver.Dispose();
    }

    [Fact]
    public void Wired_to_a_loop_the_language_comes_from_its_preferences_and_the_keyed_table_arrives_on_a_later_frame()
    {
        m_Context.Text = new TextHost(m_Driver.Loop, static () => DeviceLanguage.English, static _ => { });
        // Must be stored before Start. The device reports English, so getting French proves that
        // the saved choice wins.
        m_Driver.Loop.Preferences.SetString(Localisation.LANGUAGE_PREF_KEY, "French");
        int changes = 0;
        Localisation.OnLanguageChange += () => changes++;

        Localisation.Start();
        Assert.Equal(DeviceLanguage.French, Localisation.currentLanguage);
        Assert.Equal("Bon retour, Sam !", Localisation.Localise(LocId.HubWelcomeBack));
        // The greeting is already French here although no change has been announced: the first
        // text comes from the table loaded during Start.
        Assert.Equal(0, changes);
        // Waits in real time, up to 20 seconds, because the keyed table arrives from work outside
        // the frame steps.
        m_Driver.RunUntilReal(() => changes == 1, TimeSpan.FromSeconds(20));
        Assert.Equal("Bon retour, Sam !", Localisation.Localise(LocId.HubWelcomeBack));

        Localisation.SetCurrentLanguage(DeviceLanguage.Arabic, true);
        Assert.Equal("Arabic", m_Driver.Loop.Preferences.GetString(Localisation.LANGUAGE_PREF_KEY));
        m_Driver.RunUntilReal(() => changes == 2, TimeSpan.FromSeconds(20));
        Assert.True(Localisation.IsRightToLeft);

        var expected = new StringBuilder();
        GameUtility.GetCurrencyString(ref expected, 1500);
        var money = new StringBuilder();
        TextServices.Current.AppendCurrency(money, 1500);
        Assert.Equal(expected.ToString(), money.ToString());
        // Seeding twice with the same number must repeat the draw, which shows that the host takes
        // its random numbers from EngineRandom.
        EngineRandom.InitState(5);
        int first = TextServices.Current.RandomRange(1000);
        EngineRandom.InitState(5);
        Assert.Equal(first, TextServices.Current.RandomRange(1000));
    }

    [Theory]
    // Each target is taken once, by the first file that holds it; light, bold and emoji cuts are passed over.
    [InlineData("a/Roboto-Light.ttf|a/Roboto-Regular.ttf|b/roboto-condensed.ttf|c/NotoNaskhArabic-Regular.ttf", "1,3")]
    [InlineData("x/NotoColorEmoji.ttf|x/DroidSans.ttf|x/DroidSansFallback.ttf|x/NotoSansHebrew.ttf", "1,3")]
    [InlineData("x/DejaVuSans.ttf|x/Arial.ttf", "")]
    public void Fallback_fonts_are_chosen_by_name_in_file_order(string files, string chosen)
    {
        // The result holds positions in the file list. In the first case 0 is a light cut, 1 takes
        // Roboto, 2 finds that target already taken and 3 takes Arabic, giving "1,3". With no
        // match it is empty.
        Localisation.ChooseFallbackFonts(files.Split('|'), Localisation.androidFontNames);
        Assert.Equal(chosen, string.Join(",", Localisation.fontIndexTargets));
    }

    [Fact]
    public void Fallback_fonts_read_ahead_on_a_worker_are_the_ones_the_platform_list_chooses()
    {
        m_Context.Text = new TextHost(m_Driver.Loop, static () => DeviceLanguage.English, static _ => { });
        IReadOnlyList<string> files = SystemFonts.List();
        Localisation.ChooseFallbackFonts(files, Localisation.androidFontNames);
        // Copies the names now, because fontIndexTargets is shared and the next choice may refill
        // it. On a machine with no matching font both lists are empty and the test still holds.
        string[] expected = Localisation.fontIndexTargets.Select(i => files[i]).ToArray();

        Localisation.PrepareFallbackFonts();
        Localisation.Start();

        Assert.Equal(expected, Font.GlobalFallbacks.Select(f => f.Name));
    }

    [Fact]
    public void Chosen_fallback_fonts_are_loaded_for_every_label_and_a_bad_file_is_skipped()
    {
        string good = Path.Combine(AppContext.BaseDirectory, "assets", Fonts.REGULAR_PATH);
        // Puts a font in the list beforehand, so the single entry at the end shows that Start
        // replaces the old fallbacks.
        Font.SetGlobalFallbacks([Fonts.Mono]);
        m_State.Text.ListSystemFonts = () => ["/fonts/DroidSans.ttf", "/fonts/Roboto-Regular.ttf", "/fonts/notosansthai.ttf"];
        // One file of each kind: Roboto gets the bytes of a real font, Thai gets three bytes that
        // are no font, and Droid gets null. The last two account for the two logged issues.
        m_State.Text.ReadFontFile = path => path.Contains("Roboto", StringComparison.Ordinal) ? File.ReadAllBytes(good)
            : path.Contains("thai", StringComparison.Ordinal) ? [1, 2, 3] : null;

        Localisation.Start();

        Font only = Assert.Single(Font.GlobalFallbacks);
        Assert.Equal("/fonts/Roboto-Regular.ttf", only.Name);
        Assert.Equal(2, m_State.Log.Lines.Count(l => l.Message.StartsWith("Fallback font loading issue", StringComparison.Ordinal)));
        Assert.Contains(m_State.Log.Lines, l => l.Message == "Added 1 fonts:\n/fonts/Roboto-Regular.ttf\n");
    }
}
