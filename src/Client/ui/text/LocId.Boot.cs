/*
 * Names the text ids of the loading, login and sign-in sheet screens, so code can refer to a text
 * by name instead of by number.
 */
namespace Pitwall.Client.UI.Text;

// Boot screens: 9000000 to 9000999.
public readonly partial struct LocId
{
    public static readonly LocId LoadingTitle = new(9000001);
    public static readonly LocId LoadingHint = new(9000002);
    /// <summary>
    /// Login ids start at 9000010; 9000003 to 9000009 are not assigned here.
    /// </summary>
    public static readonly LocId LoginTitle = new(9000010);
    public static readonly LocId LoginSubtitle = new(9000011);
    public static readonly LocId LoginGuest = new(9000012);
    public static readonly LocId LoginGoogle = new(9000013);
    public static readonly LocId LoginFacebook = new(9000014);
    public static readonly LocId LoginApple = new(9000015);
    public static readonly LocId SignInSheetHint = new(9000016);
    public static readonly LocId SignInSheetPlaceholder = new(9000017);
}
