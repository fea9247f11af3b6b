using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams.Team;

/// <summary>Shows a badge's logo only once it has a picture, so a logo still loading never draws as a plain square.</summary>
public sealed class UIBadgeLogoTint : Component
{
    public Image? m_Logo;

    protected override void LateUpdate()
    {
        if (m_Logo == null)
            return;
        Color wanted = m_Logo.Sprite == null ? Color.Clear : Color.White;
        if (m_Logo.Color != wanted)
            m_Logo.Color = wanted;
    }
}
