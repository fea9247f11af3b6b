using Pitwall.BackendSdk;

namespace Pitwall.Client.Backend;

/// <summary>
/// A function call the backend turned down, told apart from a failed connection: the backend's reason in the
/// player's language, with no offer to try again, since the same request would be turned down again.
/// </summary>
public static class RefusalReasons
{
    public const int TITLE = 9080001;
    public const int GENERIC_TEXT = 9080002;

    // The reasons a player meets in play (a lap closing, a reward running out); the rest are a client fault or a
    // tampered request, for which the general text is enough.
    private static readonly Dictionary<string, int> s_Texts = new(StringComparer.Ordinal)
    {
        ["The lap is locked."] = 9080010,
        ["The race is not open for rolls yet."] = 9080011,
        ["The race is not live."] = 9080011,
        ["The race is over: its pit stop is closed."] = 9080012,
        ["That team-mate is no longer in the team."] = 9080013,
        ["The gift has expired."] = 9080014,
        ["There is no such gift."] = 9080014,
        ["The reward can no longer be claimed."] = 9080015,
        ["The event's prizes can no longer be claimed."] = 9080015,
        ["That season's race rewards can no longer be claimed here."] = 9080015,
        ["That news reward has been claimed already."] = 9080016,
        ["That licence's rewards have been claimed already."] = 9080016,
        ["Not enough tokens for the revive."] = 9080017,
        ["Not enough tokens for that item."] = 9080017,
        ["Not enough hard currency to take the team over."] = 9080017,
        ["Not enough hard currency to create a team."] = 9080017,
        ["No more advert energy today."] = 9080018,
        ["That offer is not on sale now."] = 9080019,
        ["That item is not for sale."] = 9080019,
        ["Simulator bundles are sold only while a simulator event runs."] = 9080019,
        ["The simulator event is not running."] = 9080020,
        ["The player's level is below the team's minimum."] = 9080021,
        ["Only the team's leader may do this."] = 9080022,
        ["The message is too long."] = 9080023,
        ["No such team."] = 9080024,
        ["The daily jackpot is not free again yet; an entry from the store starts a game now."] = 9080025,
        ["The team is still in the cup."] = 9080026,
        ["The account no longer exists."] = 9080027,
    };

    /// <summary>
    /// The backend answered and said no: the request itself was refused, so sending it again cannot succeed. A lost
    /// connection, a time-out or a fault of the backend may pass, and keeps the "try again" message.
    /// </summary>
    public static bool IsRefusal(string? status) => status is ErrorStatus.INVALID_ARGUMENT or ErrorStatus.NOT_FOUND
        or ErrorStatus.PERMISSION_DENIED or ErrorStatus.ALREADY_EXISTS or ErrorStatus.RESOURCE_EXHAUSTED
        or "FAILED_PRECONDITION" or "OUT_OF_RANGE";

    /// <summary>The text id of a reason the backend gave; 0 when the reason is not one a player meets.</summary>
    public static int TextOf(string message) => s_Texts.GetValueOrDefault(message.Trim());

    /// <summary>
    /// The refusal dialog: the reason's own text; a reason without one in the tables is the backend's own words in
    /// English and the general text in every other language.
    /// </summary>
    public static ConfirmationRequest DialogFor(string message)
    {
        int text = TextOf(message);
        if (text != 0)
            return new ConfirmationRequest(0, CloudFunctions.ERROR_CONFIRM_LABEL, text, TITLE);
        if (Localisation.currentLanguage != DeviceLanguage.English || string.IsNullOrWhiteSpace(message))
            return new ConfirmationRequest(0, CloudFunctions.ERROR_CONFIRM_LABEL, GENERIC_TEXT, TITLE);
        return new ConfirmationRequest(0, CloudFunctions.ERROR_CONFIRM_LABEL, 0, TITLE)
        {
            TitleText = Localisation.Localise(new LocId(TITLE)),
            BodyText = message.Trim(),
            ConfirmText = Localisation.Localise(new LocId(CloudFunctions.ERROR_CONFIRM_LABEL)),
        };
    }
}
