/*
 * Names the text ids of shared buttons and of the busy, connection, server error, update,
 * maintenance, quit and session dialogs. One dialog may mix ids from both number ranges, so a
 * field's number doesn't tell which dialog it serves.
 */
namespace Pitwall.Client.UI.Text;

// Dialogs: the game's fixed ids, and ours in 9001000 to 9001999.
public readonly partial struct LocId
{
    /// <summary>
    /// Ok, ConfirmOk and MessageOk are separate ids, so they can't be swapped on the assumption
    /// that they share one entry.
    /// </summary>
    public static readonly LocId Ok = new(7000058);
    public static readonly LocId Cancel = new(8000018);
    public static readonly LocId ConfirmOk = new(8000019);
    public static readonly LocId MessageOk = new(8000342);
    public static readonly LocId Yes = new(9001030);
    public static readonly LocId No = new(9001031);
    public static readonly LocId Close = new(9001032);
    public static readonly LocId Continue = new(9001033);
    public static readonly LocId Back = new(9001034);

    public static readonly LocId BusyTalkingToServer = new(9001001);
    public static readonly LocId BusySlowServer = new(9001002);
    public static readonly LocId BusyNoConnection = new(9001003);

    public static readonly LocId NoInternetTitle = new(9001010);
    public static readonly LocId NoInternetText = new(9001011);
    public static readonly LocId NoInternetContinue = new(9001012);

    /// <summary>
    /// The title has the higher number here, unlike most title and text pairs below; keep the two
    /// as they are.
    /// </summary>
    public static readonly LocId ServerErrorTitle = new(8000850);
    public static readonly LocId ServerErrorText = new(8000849);

    public static readonly LocId UpdateRequiredHeader = new(7000012);
    public static readonly LocId UpdateRequiredMessage = new(7000013);
    /// <summary>
    /// The button takes an id from our range, while its header and message use the game's.
    /// </summary>
    public static readonly LocId UpdateRequiredGoToStore = new(9001020);
    public static readonly LocId MaintenanceHeader = new(8000966);
    public static readonly LocId MaintenanceMessage = new(8000967);

    public static readonly LocId QuitConfirmCancel = new(8000827);
    public static readonly LocId QuitConfirmStay = new(8000828);
    public static readonly LocId QuitConfirmTitle = new(8000829);
    public static readonly LocId QuitConfirmText = new(8000830);
    /// <summary>
    /// Stands apart from the 80008xx ids of the quit confirmation above.
    /// </summary>
    public static readonly LocId Quit = new(7000017);

    public static readonly LocId SessionTakenOverReload = new(7000064);
    public static readonly LocId SessionTakenOverTitle = new(7000065);
    public static readonly LocId SessionTakenOverText = new(7000066);
}
