using System.Text;
using Pitwall.BackendSdk.Vocabulary;

namespace Pitwall.Client.Chat;

/// <summary>
/// The tags of the message being typed. The input shows a tag as its visible word ("@MaryAnn"); this keeps which
/// words are tags and whom they name, keeps each tag whole while the text is edited (a deletion on a tag removes
/// the whole word; a tag word changed by typing is plain text again) and writes the tag markup when the message
/// is sent.
/// </summary>
public sealed class ChatTagText
{
    /// <summary>A placed tag: whom it names and the word the input shows for it.</summary>
    public readonly record struct Tag(string Target, string Word);

    private readonly List<Tag> m_Tags = new();

    public IReadOnlyList<Tag> tags => m_Tags;

    public void Clear() => m_Tags.Clear();

    /// <summary>
    /// The word at a caret index: the text split at every space, empty words included, the first word whose end
    /// reaches the index. Null when none does (an index beyond the text).
    /// </summary>
    public static (int Start, string Word)? WordAt(string text, int index)
    {
        int start = 0;
        while (true)
        {
            int end = text.IndexOf(' ', start);
            if (end < 0)
                end = text.Length;
            if (end >= index)
                return (start, text[start..end]);
            if (end >= text.Length)
                return null;
            start = end + 1;
        }
    }

    /// <summary>The typed part of an "@" word, lower-cased; null for a word that does not start with "@".</summary>
    public static string? TypedName(string? word) =>
        word != null && word.StartsWith('@') ? word[1..].ToLowerInvariant() : null;

    /// <summary>
    /// The members an "@" word offers, in member order: no bots, not the player himself, no member whose language
    /// is Arabic (the tags are not shown in Arabic), names starting with what was typed.
    /// </summary>
    public static List<TeamsData.TeamMember> Suggestions(string typed, IEnumerable<TeamsData.TeamMember> members, string selfId)
    {
        var offered = new List<TeamsData.TeamMember>();
        foreach (TeamsData.TeamMember member in members)
        {
            if (member.Bot || member.UserID == selfId || member.Language == "Arabic")
                continue;
            if (member.DisplayName.ToLowerInvariant().StartsWith(typed, StringComparison.Ordinal))
                offered.Add(member);
        }
        return offered;
    }

    /// <summary>The leader is offered the whole-team tag while what he typed is part of "all".</summary>
    public static bool OffersTagAll(string typed, bool isLeader) => isLeader && ChatTags.TAG_ALL.Contains(typed, StringComparison.Ordinal);

    /// <summary>The word at the index is a placed tag.</summary>
    public bool IsTagAt(string text, int index) => WordAt(text, index) is { } w && IsTag(w.Word);

    public bool IsTag(string word) => word.Length > 0 && m_Tags.Any(t => t.Word == word);

    /// <summary>
    /// Puts a tag in place of the "@" word at the index, followed by a space. Null (nothing changes) when the word
    /// there does not start with "@".
    /// </summary>
    public string? Place(string text, int index, string target, string name)
    {
        if (WordAt(text, index) is not { } w || !w.Word.StartsWith('@'))
            return null;
        string word = "@" + ChatTags.CleanName(name);
        m_Tags.Add(new Tag(target, word));
        return text[..w.Start] + word + " " + text[(w.Start + w.Word.Length)..];
    }

    /// <summary>
    /// The text after an edit. A deletion while the caret stood on a tag takes the whole tag word out of the text
    /// as it was; otherwise the text stands, and tags whose word is no longer whole in it are plain text again.
    /// </summary>
    public string Edited(string before, string after, int caretBefore, bool caretOnTag, out int caret)
    {
        caret = -1;
        string text = after;
        if (after.Length < before.Length && caretOnTag && WordAt(before, caretBefore) is { } w && IsTag(w.Word))
        {
            text = before.Remove(w.Start, w.Word.Length);
            caret = w.Start;
            RemoveOne(w.Word);
        }
        Prune(text);
        return text;
    }

    /// <summary>The message to send: each tag word becomes the tag markup, the rest is the text as typed.</summary>
    public string Compose(string text)
    {
        var pending = new List<Tag>(m_Tags);
        string[] words = text.Split(' ');
        var b = new StringBuilder(text.Length + 64 * pending.Count);
        for (int i = 0; i < words.Length; i++)
        {
            int t = pending.FindIndex(x => x.Word == words[i]);
            if (t >= 0)
            {
                // The markup ends with its own space, which stands for the separator after the word.
                b.Append(ChatTags.Build(pending[t].Target, pending[t].Word[1..]));
                pending.RemoveAt(t);
                continue;
            }
            b.Append(words[i]);
            if (i < words.Length - 1)
                b.Append(' ');
        }
        return b.ToString();
    }

    private void RemoveOne(string word)
    {
        int i = m_Tags.FindIndex(t => t.Word == word);
        if (i >= 0)
            m_Tags.RemoveAt(i);
    }

    // Each tag needs a whole word of its own in the text.
    private void Prune(string text)
    {
        var words = text.Split(' ').ToList();
        var kept = new List<Tag>();
        foreach (Tag tag in m_Tags)
        {
            int i = words.IndexOf(tag.Word);
            if (i < 0)
                continue;
            words.RemoveAt(i);
            kept.Add(tag);
        }
        m_Tags.Clear();
        m_Tags.AddRange(kept);
    }
}
