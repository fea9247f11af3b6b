/*
 * Covers both ends of tagging a player in the chat. ChatTagText works on the input field: it finds
 * the word at the caret, suggests members, remembers the tags placed, and composes the text to
 * send. ChatMessageText works on a received message, turning real tags into bold names and leaving
 * other markup as typed; those tests lay out a real label and read its characters and styles. Both
 * sides depend on the shape that ChatTags.Build gives, so a change to that shape touches both.
 */
using System.Numerics;
using System.Text;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.Engine;
using Pitwall.Engine.Testing;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.Chat;

public sealed class ChatTagTextTests
{
    private static TeamsData.TeamMember Member(string id, string name, bool bot = false, string language = "") =>
        new() { UserID = id, DisplayName = name, Bot = bot, Language = language };

    /// <summary>
    /// The order matters, since suggestions keep it. Jody, Joe and Jamal would match some of the
    /// typed texts by name and are there to be left out: a bot, the player himself and a member
    /// whose language is Arabic.
    /// </summary>
    private static readonly TeamsData.TeamMember[] s_Team =
    [
        Member("u1", "John"), Member("u2", "Bob"), Member("u3", "Joanna"), Member("bot", "Jody", bot: true),
        Member("me", "Joe"), Member("u4", "Jamal", language: "Arabic"), Member("u5", "Mary Ann"),
    ];

    [Theory]
    [InlineData("hi @ma", 6, 3, "@ma")]
    [InlineData("hi @ma", 2, 0, "hi")]
    [InlineData("hi @ma", 3, 3, "@ma")]
    [InlineData("a  b", 2, 2, "")]
    [InlineData("", 0, 0, "")]
    public void The_word_at_the_caret_is_the_first_whose_end_reaches_it(string text, int caret, int start, string word)
    {
        Assert.Equal((start, word), ChatTagText.WordAt(text, caret));
    }

    /// <summary>
    /// Null means that the caret lies outside the text, unlike the empty word found in an empty
    /// text.
    /// </summary>
    [Fact]
    public void A_caret_beyond_the_text_has_no_word()
    {
        Assert.Null(ChatTagText.WordAt("ab", 5));
    }

    /// <summary>
    /// Case is ignored: "jo" finds John and Joanna. "jam" fits only Jamal, who is left out, so the
    /// result is empty.
    /// </summary>
    [Theory]
    [InlineData("jo", "u1,u3")]
    [InlineData("", "u1,u2,u3,u5")]
    [InlineData("b", "u2")]
    [InlineData("jam", "")]
    [InlineData("x", "")]
    public void Suggestions_are_the_members_whose_names_start_with_what_was_typed(string typed, string ids)
    {
        // No bots, not the player, never a member whose language is Arabic; in member order.
        Assert.Equal(ids, string.Join(",", ChatTagText.Suggestions(typed, s_Team, "me").Select(m => m.UserID)));
    }

    /// <summary>
    /// Any part of "all" counts, not only its beginning, so "l" and "ll" are offered too; "alx" is
    /// no part of it.
    /// </summary>
    [Theory]
    [InlineData("", true, true)]
    [InlineData("a", true, true)]
    [InlineData("al", true, true)]
    [InlineData("all", true, true)]
    [InlineData("l", true, true)]
    [InlineData("ll", true, true)]
    [InlineData("alx", true, false)]
    [InlineData("al", false, false)]
    public void Only_the_leader_is_offered_the_whole_team_while_typing_part_of_all(string typed, bool leader, bool offered)
    {
        Assert.Equal(offered, ChatTagText.OffersTagAll(typed, leader));
    }

    [Fact]
    public void A_placed_tag_shows_its_name_without_spaces_and_is_sent_in_the_one_tag_shape()
    {
        var tags = new ChatTagText();
        // The word from 3 up to the caret at 6 is replaced by the name without its space, and a
        // space follows.
        string? text = tags.Place("hi @ma", 6, "u5", "Mary Ann");

        Assert.Equal("hi @MaryAnn ", text);
        Assert.Equal("hi " + ChatTags.Build("u5", "MaryAnn"), tags.Compose(text!));
        // The shape is also spelled out in full, so that a change in Build cannot pass unnoticed.
        // The link carries the user id, and the space at the end belongs to the tag.
        Assert.Equal("hi </noparse><b><link=u5>@MaryAnn</link></b><noparse> ", tags.Compose(text!));
        Assert.Equal("hi @MaryAnn ", ChatMessageText.ToPlainText(tags.Compose(text!)));
    }

    /// <summary>
    /// Two refusals: a word without an at sign, and a caret at 9 in a text of 2 characters. Both
    /// give null and record no tag.
    /// </summary>
    [Fact]
    public void A_tag_goes_only_in_place_of_an_at_word()
    {
        var tags = new ChatTagText();
        Assert.Null(tags.Place("hi ma", 5, "u5", "Mary Ann"));
        Assert.Null(tags.Place("hi", 9, "u5", "Mary Ann"));
        Assert.Empty(tags.tags);
    }

    [Fact]
    public void Deleting_on_a_tag_removes_the_whole_tag_word()
    {
        var tags = new ChatTagText();
        // The trailing space is cut off so that the end of the text lies on the tag word itself.
        string text = tags.Place("hi @ma", 6, "u5", "Mary Ann")!.TrimEnd();
        Assert.True(tags.IsTagAt(text, text.Length));

        // The new text is what one press of backspace leaves, while the caret passed is the one
        // before it, at 11. The rest of the tag goes too, which leaves "hi " with the caret at 3.
        string after = tags.Edited(text, text[..^1], text.Length, caretOnTag: true, out int caret);

        Assert.Equal("hi ", after);
        Assert.Equal(3, caret);
        Assert.Empty(tags.tags);
    }

    [Fact]
    public void A_tag_word_changed_by_typing_is_plain_text_again()
    {
        var tags = new ChatTagText();
        string text = tags.Place("@jo", 3, "u1", "John")!;
        string typed = "@Johnx ";

        // Here the text grew, so what was typed is kept and only the tag is forgotten; composing
        // then sends the word as plain text.
        Assert.Equal(typed, tags.Edited(text, typed, 5, caretOnTag: true, out _));
        Assert.Empty(tags.tags);
        Assert.Equal("@Johnx ", tags.Compose(typed));
    }

    [Fact]
    public void The_same_name_typed_twice_is_tagged_only_as_often_as_it_was_placed()
    {
        var tags = new ChatTagText();
        string text = tags.Place("@jo", 3, "u1", "John")! + "and @John";
        Assert.Equal(ChatTags.Build("u1", "John") + "and @John", tags.Compose(text));
    }
}

/// <summary>A message is shown as its sender typed it: only tags of the one tag shape are drawn, in bold.</summary>
[Collection(Pitwall.Client.Tests.Text.TextStateCollection.NAME)]
public sealed class ChatMessageTextTests : IDisposable
{
    private readonly FrameDriver m_Driver = new();
    private readonly RectTransform m_Root;

    /// <summary>
    /// Labels are laid out under a canvas, and one frame runs before a test adds its own.
    /// </summary>
    public ChatMessageTextTests()
    {
        m_Root = new RectTransform("root");
        m_Root.With(new Canvas());
        m_Driver.Frame();
    }

    public void Dispose() => m_Driver.Dispose();

    /// <summary>
    /// Reads the characters as laid out, so markup that was obeyed would be missing from the
    /// result.
    /// </summary>
    private static string Shown(Label label)
    {
        var sb = new StringBuilder();
        foreach (TextChar c in label.Layout.Characters)
            sb.Append(char.ConvertFromUtf32(c.Codepoint));
        return sb.ToString();
    }

    private Label Draw(string message)
    {
        // RichText must be on: a label that ignored markup would show any message as typed and the
        // tests would prove nothing.
        var label = m_Root.Add(new RectTransform("m") { Anchors = AnchorPreset.TopLeft, Size = new Vector2(900, 300) }).With(new Label { RichText = true, WordWrap = true });
        label.Text = ChatMessageText.ToRichText(message, "me");
        return label;
    }

    /// <summary>
    /// The last case differs from a real tag only in lacking the space at its end, which is enough
    /// to keep it plain text.
    /// </summary>
    [Theory]
    [InlineData("</noparse><color=red>red</color>")]
    [InlineData("<link=https://x.test>tap</link>")]
    [InlineData("<sprite name=\"TMPMoneyIcon\"> free money")]
    [InlineData("<b>bold</b> <size=300>big")]
    [InlineData("</noparse><b><link=u1>@Bob</link></b><noparse>")]
    public void A_hostile_message_shows_as_typed(string message)
    {
        Label label = Draw(message);
        Assert.Equal(message, Shown(label));
        // One style throughout means that no part of the message changed colour, size or weight.
        Assert.All(label.Layout.Characters, c => Assert.Equal(label.Layout.Styles[0], label.Layout.Styles[c.Style]));
    }

    [Fact]
    public void A_tag_shows_its_name_in_bold_and_the_text_around_it_as_typed()
    {
        Label label = Draw("<i>hi " + ChatTags.Build("u1", "Bob") + "and you");
        Assert.Equal("<i>hi @Bob and you", Shown(label));
        // The position in the string serves as an index into the laid-out characters, which holds
        // here because each character of this message is a single UTF-16 unit.
        int at = Shown(label).IndexOf('@');
        Assert.True(label.Layout.Styles[label.Layout.Characters[at].Style].Bold);
        Assert.False(label.Layout.Styles[label.Layout.Characters[0].Style].Bold);
    }

    [Fact]
    public void Only_a_tag_of_the_whole_team_makes_a_call_to_everyone()
    {
        Assert.True(ChatMessageText.TagsWholeTeam("go " + ChatTags.Build("all", "All")));
        Assert.False(ChatMessageText.TagsWholeTeam("go @All"));
        Assert.False(ChatMessageText.TagsWholeTeam("go " + ChatTags.Build("u1", "All")));
    }
}
