using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Pitwall.Client.Economy.Meta.Options;

/// <summary>Opens the help desk's request form with what support needs to know about the player already filled in.</summary>
public class UIProblemsPanel : UIOptionsBasePanel
{
    public const string SOURCE_VALUE = "in-game_yes";
    public const string CHANNEL_VALUE = "channel_mobile";
    public const string DEVICE_VALUE = "ig_device_android";
    public const string PASS_ACTIVE = "tnw_vip_active";
    public const string PASS_INACTIVE = "tnw_vip_inactive";
    public const string FLAGGED = "tnw_flagged_yes";
    public const string NOT_FLAGGED = "tnw_flagged_no";

    public ActionButton? m_HelpCenterButton;

    public void Wire() => m_HelpCenterButton?.SetListener(OnHelpCenter);

    public void OnHelpCenter() => ClientContext.Require().Shell.OpenUrl(BuildRequestUrl(Facts.Current()));

    /// <summary>What the form is filled in with.</summary>
    public readonly record struct Facts(string UserId, string CountryCode, string OperatingSystem, string Version, double RealMoneySpent, bool PremiumPass, string TeamId, bool NonTrusted)
    {
        public static Facts Current()
        {
            ClientContext context = ClientContext.Require();
            int detected = App.instance?.DetectedCountry ?? -1;
            string country = Enum.IsDefined(typeof(Nationality.CountryCode), detected) ? ((Nationality.CountryCode)detected).ToString() : Nationality.CountryCode.None.ToString();
            UserData? player = Game.instance?.UserData;
            return new Facts(
                context.Player.SignedInUserId,
                country,
                RuntimeInformation.OSDescription,
                context.ShellSettings.ApplicationVersion,
                player?.storeData?.RealMoneySpent ?? 0,
                context.Player.HasPremiumSeasonPass,
                player?.gameData?.TeamID ?? "",
                player?.gameData?.NonTrustedUser == true);
        }
    }

    /// <summary>
    /// The form's address with its fields in a fixed order. Every value is escaped, so a team id or a system
    /// description cannot add fields of its own; the finished address has no spaces.
    /// </summary>
    public static string BuildRequestUrl(Facts facts, HelpDeskSettings? settings = null)
    {
        HelpDeskSettings desk = settings ?? ClientContext.Require().ShellSettings.HelpDesk;
        var url = new StringBuilder(desk.RequestFormUrl);
        url.Append(desk.RequestFormUrl.Contains('?', StringComparison.Ordinal) ? '&' : '?');
        Field(url, desk.TicketFormKey, desk.TicketFormId, first: true);
        Field(url, desk.SourceKey, SOURCE_VALUE);
        Field(url, desk.ChannelKey, CHANNEL_VALUE);
        Field(url, desk.UserIdKey, facts.UserId);
        Field(url, desk.CountryKey, facts.CountryCode);
        Field(url, desk.DeviceKey, DEVICE_VALUE);
        Field(url, desk.OperatingSystemKey, Compact(facts.OperatingSystem));
        Field(url, desk.VersionKey, Compact(facts.Version));
        Field(url, desk.SpentKey, facts.RealMoneySpent > 0 ? facts.RealMoneySpent.ToString("0.00", CultureInfo.InvariantCulture) : "0");
        Field(url, desk.SeasonPassKey, facts.PremiumPass ? PASS_ACTIVE : PASS_INACTIVE);
        Field(url, desk.TeamIdKey, facts.TeamId);
        Field(url, desk.FlaggedKey, facts.NonTrusted ? FLAGGED : NOT_FLAGGED);
        return url.ToString().Replace(" ", "", StringComparison.Ordinal);
    }

    // Dots become dashes and spaces go, as the help desk's fields expect.
    private static string Compact(string text) => text.Replace('.', '-').Replace(" ", "", StringComparison.Ordinal);

    private static void Field(StringBuilder url, string key, string value, bool first = false)
    {
        if (!first)
            url.Append('&');
        url.Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value));
    }
}
