/*
 * Feeds names that look like markup through the labels that display them and checks that the
 * player sees exactly the characters typed. Each name reaches a label by RichText.Escape, by a
 * component's Setup method, by an inserted localisation value or through an input field. Shown
 * then rebuilds the visible string from the laid-out characters, and AnyStyled reports styling
 * that a name's tags would have caused. The localised label and the input field need a frame of
 * the shared driver before their label can be read.
 */
using System.Numerics;
using System.Text;
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Text;

/// <summary>Names and other player text show as typed on every kind of label, and the game's own tags around them still work.</summary>
[Collection(TextStateCollection.NAME)]
public sealed class PlayerTextMarkupTests : IDisposable
{
    /// <summary>
    /// Its text is "&lt;b&gt;&lt;/b&gt;!" with the name inserted at index 3, directly behind
    /// "&lt;b&gt;", so the name stands inside the bold pair and the "!" outside it.
    /// </summary>
    private const int GREETING = 7000201;
    private readonly FrameDriver m_Driver = new();
    private readonly TextState m_State;
    private readonly RectTransform m_Root;

    /// <summary>
    /// Covers closed pairs, tags left open, a sprite, a size, a link and a tag within stray
    /// brackets, where removing only "&lt;i&gt;" would leave "&lt;&gt;".
    /// </summary>
    public static readonly TheoryData<string> NAMES = new() { "<b>Max</b>", "<color=red>Red", "<sprite name=\"TMPMoneyIcon\">", "<size=200>Big", "a<b>c", "<link=x>tap</link>", "<<i>>" };

    public PlayerTextMarkupTests()
    {
        m_State = new TextState(driver: m_Driver);
        // The game's own text wraps the name in bold.
        m_State.SetTable("English", TextState.Entry(GREETING, "<b></b>!", (3, "PlayerName")));
        Localisation.Start();
        m_Root = new RectTransform("root");
        m_Root.With(new Canvas());
        m_Driver.Frame();
    }

    public void Dispose()
    {
        // The text state was built on the driver, so it goes first.
        m_State.Dispose();
        m_Driver.Dispose();
    }

    private RectTransform Node(string name) =>
        m_Root.Add(new RectTransform(name) { Anchors = AnchorPreset.TopLeft, Size = new Vector2(900, 120) });

    /// <summary>
    /// Reads the layout and not Label.Text, since the text still holds the tags and escapes. A
    /// codepoint may need two chars, hence ConvertFromUtf32.
    /// </summary>
    private static string Shown(Label label)
    {
        var sb = new StringBuilder();
        foreach (TextChar c in label.Layout.Characters)
            sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    /// <summary>
    /// Style 0 is the label's base style, and size and colour are compared with it. Bold is left
    /// out because the game's own tags may set it, so the tests check it separately.
    /// </summary>
    private static bool AnyStyled(Label label) =>
        label.Layout.Characters.Any(c => c.Style != 0 && label.Layout.Styles[c.Style] is { Sprite: not null } or { Italic: true } or { Link: >= 0 }
            || label.Layout.Styles[c.Style].Size != label.Layout.Styles[0].Size || label.Layout.Styles[c.Style].Color != label.Layout.Styles[0].Color);

    [Theory]
    [MemberData(nameof(NAMES))]
    public void A_name_inside_the_games_own_tags_shows_as_typed_and_keeps_the_games_bold(string name)
    {
        var label = Node("label").With(new Label { RichText = true });
        label.Text = "<b>" + RichText.Escape(name) + "</b>";
        Assert.Equal(name, Shown(label));
        Assert.All(label.Layout.Characters, c => Assert.True(label.Layout.Styles[c.Style].Bold));
        Assert.False(AnyStyled(label));

        var builder = new StringBuilder("<b>");
        // The appending form must produce the same string as Escape and hand back the builder so
        // that calls can be chained.
        RichText.AppendEscaped(builder, name).Append("</b>");
        Assert.Equal(label.Text, builder.ToString());
        // Stripping tags from an escaped name has to return the name itself, not lose the parts
        // that look like tags.
        Assert.Equal(name, RichText.StripTags(RichText.Escape(name)));
    }

    [Theory]
    [MemberData(nameof(NAMES))]
    public void Every_label_kind_that_shows_a_players_name_shows_it_as_typed(string name)
    {
        // A plain rich label, set through the player-text setter (player and team headers).
        var headerLabel = Node("header").With(new Label { RichText = true });
        var header = headerLabel.GameObject.AddComponent(new UITeamDetails { m_TeamName = headerLabel });
        // Setup receives the raw name. The header adds no bold of its own, so any bold character
        // could only come from a tag in the name.
        header.Setup(name, null);
        Assert.Equal(name, Shown(headerLabel));
        Assert.False(AnyStyled(headerLabel));
        Assert.DoesNotContain(headerLabel.Layout.Characters, c => headerLabel.Layout.Styles[c.Style].Bold);

        // A theme label (leaderboard rows).
        GlobalLeaderboardEntry row = GlobalLeaderboardEntry.Create(m_Root.GameObject, 0);
        row.Setup(0, "t1", name, 10, 1, 0, 10, 0, [0, 0, 0, 0, 0], false);
        Assert.Equal(name, Shown(row.m_TeamNameLabel!));
        Assert.DoesNotContain(row.m_TeamNameLabel!.Layout.Characters, c => row.m_TeamNameLabel.Layout.Styles[c.Style].Bold);

        // A self-localising label whose text takes the name: the game's bold holds, the name's tags do not.
        m_State.Variables.DisplayName = name;
        var localisedLabel = Node("localised").With(new Label());
        var localised = localisedLabel.GameObject.AddComponent(new UILocaliseLabel { ID = GREETING });
        // The component fills its label during a frame, so isSet and the text are checked only
        // after one.
        m_Driver.Frame();
        Assert.True(localised.isSet);
        Assert.Equal(name + "!", Shown(localisedLabel));
        // Only the characters of the name are taken, because the "!" behind them is not bold.
        Assert.All(localisedLabel.Layout.Characters.Take(name.Length), c => Assert.True(localisedLabel.Layout.Styles[c.Style].Bold));
        Assert.False(AnyStyled(localisedLabel));

        // A team row of the transfer lists.
        UITransferTeamEntry entry = UITransferTeamEntry.Create(Node("entry"));
        entry.Setup(new TeamsData.TeamData { ID = "t1", TeamName = name, TeamCosmetics = [0, 0, 0, 0, 0] });
        Assert.Equal(name, Shown(entry.m_TeamName!));
        Assert.False(AnyStyled(entry.m_TeamName!));

        // A text field as the player types the name.
        RectTransform fieldNode = Node("field");
        var fieldText = fieldNode.With(new Label());
        var field = fieldNode.GameObject.AddComponent(new InputField { TextComponent = fieldText });
        field.Text = name;
        // The field passes its text on to the label during a frame.
        m_Driver.Frame();
        Assert.Equal(name, Shown(fieldText));
        Assert.False(AnyStyled(fieldText));
    }
}
