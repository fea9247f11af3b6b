using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Text;

/// <summary>Opens the legal and help pages linked in the rich text of its label (link ids 0, 1 and 3).</summary>
public class UITextLinkOpener : Component, IPointerClickHandler
{
    public const int TERMS_OF_SERVICE_LINK = 0;
    public const int PRIVACY_POLICY_LINK = 1;
    public const int ACCOUNT_DELETION_LINK = 3;

    private Label? m_Text;
    private ClientContext? m_Context;

    protected override void Awake()
    {
        // The pages are the client's settings: read at the tap, so settings given later still count.
        m_Context = ClientContext.Require();
        m_Text = GetComponent<Label>();
        // Taps must reach the label for its links to be found.
        if (m_Text != null)
            m_Text.RaycastTarget = true;
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (m_Text == null || m_Context == null)
            return;
        string? link = m_Text.FindLinkAt(e.Position);
        if (link == null)
            return;
        // Link ids come from the string tables; a malformed one is a data fault, not a reason to break the tap.
        if (!int.TryParse(link, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id))
        {
            Log.Warning("Text link id is not a number: " + link, "Localisation");
            return;
        }
        string? url = UrlOf(m_Context.ShellSettings, id);
        if (!string.IsNullOrEmpty(url))
            TextServices.Current.OpenUrl(url);
    }

    public static string? UrlOf(ShellSettings settings, int linkId) => linkId switch
    {
        TERMS_OF_SERVICE_LINK => settings.TermsOfServiceUrl,
        PRIVACY_POLICY_LINK => settings.PrivacyPolicyUrl,
        ACCOUNT_DELETION_LINK => settings.AccountDeletionHelpUrl,
        _ => null,
    };
}
