/*
 * Fills the display of the driver just ahead in a single Setup call, which writes the place and
 * speed to their labels and then passes the member on to the picture.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Roll;

/// <summary>The driver just ahead: place, speed and picture.</summary>
public class DriverAheadWidget : Component
{
    public Label? m_Position;
    public Label? m_SpeedValue;
    public UIProfilePicture? m_ProfilePicture;

    public void Setup(int position, int speed, string? teamId, TeamsData.TeamMember? member)
    {
        GameUtility.OrdinalStringSetTMProText(position, m_Position);
        if (m_SpeedValue != null)
            m_SpeedValue.Text = speed.ToString(CultureInfo.InvariantCulture);
        if (m_ProfilePicture == null)
            return;
        m_ProfilePicture.SetProfilePicture(member);
        // A null member passes a null user id, so this call runs for an unknown driver too.
        m_ProfilePicture.SetOnlineStatus(teamId, member?.UserID);
    }
}
