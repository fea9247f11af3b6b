namespace Pitwall.Client.Application.Shell;

/// <summary>
/// The help desk's new-request form: its address, its ticket form and the keys of the fields the game fills in, in
/// the order they are sent. A real build takes them from its configuration.
/// </summary>
public sealed record HelpDeskSettings
{
    public string RequestFormUrl { get; init; } = "https://help.pitwall.game/requests/new";

    public string TicketFormId { get; init; } = "360001";

    public string TicketFormKey { get; init; } = "ticket_form_id";

    public string SourceKey { get; init; } = "tf_source";

    public string ChannelKey { get; init; } = "tf_channel";

    public string UserIdKey { get; init; } = "tf_user_id";

    public string CountryKey { get; init; } = "tf_country";

    public string DeviceKey { get; init; } = "tf_device";

    public string OperatingSystemKey { get; init; } = "tf_os";

    public string VersionKey { get; init; } = "tf_version";

    public string SpentKey { get; init; } = "tf_spent";

    public string SeasonPassKey { get; init; } = "tf_vip";

    public string TeamIdKey { get; init; } = "tf_team_id";

    public string FlaggedKey { get; init; } = "tf_flagged";
}
