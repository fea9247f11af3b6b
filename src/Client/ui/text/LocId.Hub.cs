/*
 * Gives the hub and navigation labels their text ids as shared LocId values; each holds only a
 * number, and Localisation looks up its words in the loaded language table when the text is
 * composed.
 */
namespace Pitwall.Client.UI.Text;

// The hub and its navigation: 9002000 to 9002999.
public readonly partial struct LocId
{
    public static readonly LocId HubSeasonTitle = new(9002001);
    public static readonly LocId HubNextRace = new(9002002);
    public static readonly LocId HubLiveNow = new(9002003);
    public static readonly LocId HubStartsIn = new(9002004);
    public static readonly LocId HubWelcomeBack = new(9002005);
    public static readonly LocId NavHome = new(9002010);
    public static readonly LocId NavSeason = new(9002011);
    public static readonly LocId NavTeam = new(9002012);
    public static readonly LocId NavStore = new(9002013);
    public static readonly LocId NavNews = new(9002014);
}
