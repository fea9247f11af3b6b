
namespace Pitwall.Client.Economy.Meta.Options;

/// <summary>The game's version, for a player who writes to support.</summary>
public class UIGameInfoPanel : UIOptionsBasePanel
{
    public const int VERSION_TEXT = 8000490;

    public ThemeLabel? m_VersionLabel;

    public override void Setup()
    {
        if (m_VersionLabel != null)
            m_VersionLabel.Text = UIText.Get(VERSION_TEXT) + " " + ClientContext.Require().ShellSettings.ApplicationVersion;
    }
}
