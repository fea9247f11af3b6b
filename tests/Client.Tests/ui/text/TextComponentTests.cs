/*
 * Runs text components on a real frame loop under one root canvas, with small English and Arabic
 * tables held in memory. The constructor loads the tables and starts localisation; tests then add
 * nodes with Node, change language with SwitchTo and send taps through the frame driver. BuildHelp
 * assembles a whole help screen for the panel tests. Localisation is process-wide, so the class
 * belongs to the collection that does not run in parallel, and Dispose puts the state back.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Text;

/// <summary>A screen that stays as built, to hold help panels.</summary>
public sealed class HelpHostScreen : UIScreen
{
    protected override void Awake()
    {
    }
}

public sealed class RecordingHelpScript : TextHelpInfoScript
{
    /// <summary>
    /// Static, so it is shared by every instance and outlives a test; BuildHelp clears it before
    /// use.
    /// </summary>
    public static readonly List<string> Calls = new();

    public override void Setup() => Calls.Add(Name);
}

/// <summary>Self-localising labels, right-to-left overrides, help panels and text links on a running loop.</summary>
[Collection(TextStateCollection.NAME)]
public sealed class TextComponentTests : IDisposable
{
    private const string SALAAM = "سلام";

    private readonly FrameDriver m_Driver = new();
    private readonly TextState m_State;
    private readonly RectTransform m_Root;

    public TextComponentTests()
    {
        // Handing over the driver makes labels and texts share one loop, and leaves this class
        // responsible for disposing it. Both tables must be stored before Localisation.Start,
        // which loads the one for the current language.
        m_State = new TextState(driver: m_Driver);
        m_State.SetTable("English", TextState.Entry(7000101, "Hello"), TextState.Entry(7000102, "Bye"));
        m_State.SetTable("Arabic", TextState.Entry(7000101, SALAAM), TextState.Entry(7000102, "مع السلامة"));
        Localisation.Start();
        m_Root = new RectTransform("root");
        m_Root.With(new Canvas());
        m_Driver.Frame();
    }

    public void Dispose()
    {
        // The state goes first because its Dispose still removes a log sink from the driver's
        // loop.
        m_State.Dispose();
        m_Driver.Dispose();
    }

    /// <summary>
    /// Positions count right and down from the parent's top-left corner, so a 100 by 50 node at
    /// (10, 10) has its centre at (60, 35). Without a parent the node hangs under the root canvas.
    /// </summary>
    private RectTransform Node(string name, float x = 0, float y = 0, float width = 300, float height = 80, RectTransform? parent = null) =>
        (parent ?? m_Root).Add(new RectTransform(name) { Anchors = AnchorPreset.TopLeft, AnchoredPosition = new(x, y), Size = new(width, height) });

    private void SwitchTo(DeviceLanguage language)
    {
        Localisation.SetCurrentLanguage(language, true);
        // The keyed copy of the table arrives on a later frame, then the change is announced.
        m_Driver.Frames(2);
    }

    [Fact]
    public void A_label_follows_language_changes_and_a_disabled_one_catches_up_when_enabled()
    {
        RectTransform a = Node("a"), b = Node("b", y: 100);
        Label labelA = a.With(new Label());
        var localA = a.With(new UILocaliseLabel { ID = 7000101 });
        Label labelB = b.With(new Label());
        b.With(new UILocaliseLabel { ID = 7000102 });
        m_Driver.Frame();
        Assert.Equal("Hello", labelA.Text);
        Assert.Equal("Bye", labelB.Text);
        Assert.True(localA.isSet);

        // While its object is inactive, b misses the announcement and keeps "Bye". Enabling it and
        // running a frame must fetch the Arabic text, although no second change is announced.
        b.GameObject.SetActive(false);
        SwitchTo(DeviceLanguage.Arabic);
        Assert.Equal(SALAAM, labelA.Text);
        Assert.Equal("Bye", labelB.Text);
        b.GameObject.SetActive(true);
        m_Driver.Frame();
        Assert.Equal("مع السلامة", labelB.Text);
    }

    [Fact]
    public void An_id_the_table_lacks_leaves_the_label_alone_and_a_destroyed_label_stops_listening()
    {
        RectTransform a = Node("a");
        Label label = a.With(new Label("kept"));
        var local = a.With(new UILocaliseLabel());
        m_Driver.Frame();
        Assert.Equal("kept", label.Text);
        Assert.False(local.isSet);

        // This id is in neither table: the label's text stays, yet the component still stores the
        // number.
        local.SetTextFromID(8000999);
        Assert.Equal("kept", label.Text);
        Assert.Equal(8000999, local.id.v);
        local.SetTextFromID(7000102);
        Assert.Equal("Bye", local.text);
        local.ClearLocId();
        Assert.False(local.isSet);

        // Sets a valid id again so the component is in use when it is destroyed. A listener left
        // behind would then act on a dead label during the switch; the check is indirect, through
        // the absence of error lines in the log.
        local.SetTextFromID(7000101);
        a.GameObject.DestroyImmediate();
        SwitchTo(DeviceLanguage.Arabic);
        Assert.DoesNotContain(m_State.Log.Lines, l => l.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The second case starts with a reversed row and another scale, so the override has to flip
    /// what it finds and restore it exactly: true becomes false in Arabic, and 0.8 becomes -0.8.
    /// </summary>
    [Theory]
    [InlineData(false, 1f)]
    [InlineData(true, 0.8f)]
    public void A_mirror_override_flips_scale_and_row_for_right_to_left_and_restores_them(bool reversedAtStart, float scale)
    {
        RectTransform row = Node("row");
        row.LocalScale = new Vector2(scale, 0.5f);
        var layout = row.With(new HorizontalLayoutGroup { ReverseArrangement = reversedAtStart });
        var rtl = row.With(new UIRtlOverride { HorizontalLayout = layout });
        RectTransform plain = Node("plain");
        // With ReverseScale off and no layout given, this node must keep its scale in Arabic.
        plain.With(new UIRtlOverride { ReverseScale = false });

        // Nothing changes in a left-to-right language.
        Assert.Equal(new Vector2(scale, 0.5f), row.LocalScale);
        Assert.Equal(reversedAtStart, layout.ReverseArrangement);

        SwitchTo(DeviceLanguage.Arabic);
        Assert.Equal(new Vector2(-scale, 0.5f), row.LocalScale);
        Assert.Equal(!reversedAtStart, layout.ReverseArrangement);
        Assert.Equal(Vector2.One, plain.LocalScale);
        // Left is the direction the text runs towards, so it stands for a right-to-left language.
        Assert.Equal(Localisation.TextDirection.Left, rtl.cachedDirection);

        SwitchTo(DeviceLanguage.English);
        Assert.Equal(new Vector2(scale, 0.5f), row.LocalScale);
        Assert.Equal(reversedAtStart, layout.ReverseArrangement);

        // Forcing the direction mirrors every override at once, without a new table.
        Localisation.ToggleForceTextDirection();
        Assert.Equal(new Vector2(-scale, 0.5f), row.LocalScale);
        // The language is English by now, so the first toggle forced the mirrored direction and
        // this one takes it back. No frame runs in between.
        Localisation.ToggleForceTextDirection();
        Assert.Equal(new Vector2(scale, 0.5f), row.LocalScale);
    }

    /// <summary>
    /// Builds a screen with an opener, a panel, two recording scripts and the help itself, then
    /// returns the point to tap. The opener is either a button or a toggle, and the other reference
    /// stays null.
    /// </summary>
    private (HelpHostScreen Screen, TextHelpInfo Help, GameObject Panel, Vector2 ButtonAt) BuildHelp(bool autoClose, bool withToggle = false)
    {
        RectTransform screenNode = Node("screen", width: 800, height: 600);
        var screen = screenNode.With(new HelpHostScreen());
        RectTransform buttonNode = Node("open", 10, 10, 100, 50, screenNode);
        buttonNode.With(new Image());
        Button? button = withToggle ? null : buttonNode.With(new Button());
        Toggle? toggle = withToggle ? buttonNode.With(new Toggle()) : null;
        RectTransform panel = Node("panel", 10, 300, 200, 100, screenNode);
        RectTransform scripts = Node("scripts", parent: screenNode);
        RecordingHelpScript first = scripts.With(new RecordingHelpScript()), second = Node("second", parent: scripts).With(new RecordingHelpScript());
        // The null between the two scripts checks that a hole in the list is skipped without
        // stopping the ones after it.
        var help = Node("help", parent: screenNode).With(new TextHelpInfo
        {
            openButton = button,
            openToggle = toggle,
            openPanel = panel.GameObject,
            scriptsToTrigger = [first, null, second],
            autoClose = autoClose,
        });
        RecordingHelpScript.Calls.Clear();
        // The help hides its panel during this frame, so callers begin with it closed.
        m_Driver.Frame();
        return (screen, help, panel.GameObject, new Vector2(60, 35));
    }

    [Fact]
    public void A_help_panel_opened_by_a_tap_stays_open_that_frame_and_closes_on_the_next_release()
    {
        var (screen, help, panel, buttonAt) = BuildHelp(autoClose: true);
        Assert.False(panel.ActiveSelf);
        Assert.Contains(help, screen.textHelpInfos);

        // The release of the opening tap must not count as the release that closes the panel, or
        // it would shut at once.
        m_Driver.Tap(buttonAt);
        Assert.True(help.isActive);
        Assert.True(panel.ActiveSelf);
        // Each script is set up once, in list order.
        Assert.Equal(["scripts", "second"], RecordingHelpScript.Calls);

        m_Driver.Frames(3);
        Assert.True(panel.ActiveSelf);
        // This point lies on the 800 by 600 screen but outside both the button and the panel,
        // which covers 10-210 across and 300-400 down.
        m_Driver.Tap(new Vector2(700, 500));
        Assert.False(panel.ActiveSelf);
        Assert.False(help.isActive);

        // Destroying the help must also take it off the screen's list, or the screen would keep a
        // dead entry.
        help.GameObject.DestroyImmediate();
        Assert.DoesNotContain(help, screen.textHelpInfos);
    }

    [Fact]
    public void Without_auto_close_only_the_button_or_toggle_closes_the_panel()
    {
        var (_, help, panel, buttonAt) = BuildHelp(autoClose: false);
        m_Driver.Tap(buttonAt);
        m_Driver.Tap(new Vector2(700, 500));
        Assert.True(panel.ActiveSelf);
        m_Driver.Tap(buttonAt);
        Assert.False(panel.ActiveSelf);

        // The second screen lies over the first at the same coordinates. The tap must reach its
        // toggle and not the earlier button, which is why the first help is checked again at the
        // end.
        var (_, toggled, togglePanel, toggleAt) = BuildHelp(autoClose: false, withToggle: true);
        m_Driver.Tap(toggleAt);
        Assert.True(toggled.isActive);
        Assert.True(togglePanel.ActiveSelf);
        // Changed from code, with no tap, so the panel has to follow the toggle's value.
        toggled.openToggle!.IsOn = false;
        Assert.False(togglePanel.ActiveSelf);
        Assert.False(help.isActive);
    }

    [Fact]
    public void A_help_without_its_own_panel_shows_and_hides_its_own_object()
    {
        RectTransform buttonNode = Node("open", 10, 10, 100, 50);
        buttonNode.With(new Image());
        var button = buttonNode.With(new Button());
        RectTransform helpNode = Node("help", 10, 300);
        // With no openPanel, the help switches its own object on and off, so the button must still
        // reach it while that object is inactive. autoClose is left unset, and the later tap
        // elsewhere shows that it is on by default.
        var help = helpNode.With(new TextHelpInfo { openButton = button });
        m_Driver.Frame();
        Assert.False(helpNode.GameObject.ActiveSelf);

        m_Driver.Tap(new Vector2(60, 35));
        Assert.True(helpNode.GameObject.ActiveSelf);
        m_Driver.Tap(new Vector2(700, 500));
        Assert.False(helpNode.GameObject.ActiveSelf);
        Assert.False(help.isActive);
    }

    [Theory]
    [InlineData("0", "https://terms")]
    [InlineData("1", "https://privacy")]
    [InlineData("3", "https://deletion")]
    [InlineData("2", null)]
    [InlineData("help", null)]
    public void A_tapped_text_link_opens_its_page(string linkId, string? expected)
    {
        var opened = new List<string>();
        // Collects the addresses in a list, so no browser is started.
        m_State.Text.OpenUrl = opened.Add;
        m_State.Context.ShellSettings = m_State.Context.ShellSettings with
        {
            TermsOfServiceUrl = "https://terms",
            PrivacyPolicyUrl = "https://privacy",
            AccountDeletionHelpUrl = "https://deletion",
        };
        RectTransform node = Node("legal", width: 600, height: 60);
        // The link covers the middle of the line, so half the laid-out width falls on it and x = 3
        // falls on the first letter.
        Label label = node.With(new Label("Read <link=\"" + linkId + "\">this page</link> now") { FontSize = 30 });
        node.With(new UITextLinkOpener());
        m_Driver.Frame();
        TextLine line = label.Layout.Lines[0];
        m_Driver.Tap(new Vector2(label.Layout.Width * 0.5f, line.Top + line.Height / 2));
        // Off the link: nothing.
        m_Driver.Tap(new Vector2(3, line.Top + line.Height / 2));

        Assert.Equal(expected == null ? [] : [expected], opened);
        // "2" is a number with no page and is ignored silently; only "help", which cannot be
        // parsed, leaves a message in the log.
        Assert.Equal(linkId == "help", m_State.Log.Lines.Any(l => l.Message.Contains("not a number", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_legal_pages_default_to_the_games_own_addresses()
    {
        // Untouched settings, unlike those in the link test, so UrlOf returns the built-in
        // defaults.
        var settings = new ShellSettings();
        Assert.Equal("https://www.pitwall.game/terms", UITextLinkOpener.UrlOf(settings, UITextLinkOpener.TERMS_OF_SERVICE_LINK));
        Assert.Equal("https://www.pitwall.game/privacy", UITextLinkOpener.UrlOf(settings, UITextLinkOpener.PRIVACY_POLICY_LINK));
        Assert.Equal("https://help.pitwall.game/account-deletion", UITextLinkOpener.UrlOf(settings, UITextLinkOpener.ACCOUNT_DELETION_LINK));
    }
}
