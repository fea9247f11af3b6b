using System.Text.RegularExpressions;

namespace Pitwall.BackendSdk.Vocabulary;

/// <summary>
/// The one shape a member tag has inside a chat message: a bold link whose target is a member's user id (or "all"
/// for the whole team) around "@" and the name without spaces, closing and reopening the message's literal text.
/// Everything outside a tag of exactly this shape is the player's own text, shown as typed.
/// </summary>
public static partial class ChatTags
{
    public const string OPEN = "</noparse><b><link=";
    public const string CLOSE = "</link></b><noparse> ";
    public const string TAG_ALL = "all";

    /// <summary>The longest message the chat keeps, in characters of its text with tags.</summary>
    public const int MAX_MESSAGE_LENGTH = 600;

    /// <summary>A tag of the one shape: group "id" the target, group "name" the visible name after "@".</summary>
    public static Regex Tag => TagRegex();

    /// <summary>The tag markup for a target and a name (spaces and angle brackets of the name left out).</summary>
    public static string Build(string target, string name) => OPEN + target + ">@" + CleanName(name) + CLOSE;

    /// <summary>A name as a tag shows it: no spaces, nothing that could read as markup.</summary>
    public static string CleanName(string name)
    {
        var b = new System.Text.StringBuilder(name.Length);
        foreach (char c in name)
        {
            if (c != ' ' && c != '<' && c != '>' && !char.IsControl(c))
                b.Append(c);
        }
        return b.ToString();
    }

    [GeneratedRegex("</noparse><b><link=(?<id>[A-Za-z0-9_\\-]{1,128})>@(?<name>[^<>\\s]{0,64})</link></b><noparse> ", RegexOptions.CultureInvariant)]
    private static partial Regex TagRegex();
}
