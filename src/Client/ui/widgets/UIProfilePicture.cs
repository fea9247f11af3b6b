using Pitwall.Engine;
using Pitwall.Engine.UI;

/// <summary>The player's picture: a disc in the player's icon colour with their initial, and the level on a badge.</summary>
public class UIProfilePicture : Component
{
    private static readonly Color[] s_IconColours =
    [
        new(0xFF, 0x7A, 0x1A), new(0x35, 0xC8, 0xF0), new(0x83, 0xD4, 0x57), new(0x9B, 0x7C, 0xFF),
        new(0xF4, 0x53, 0x53), new(0xFF, 0xC8, 0x3D), new(0x3D, 0xD6, 0xB5), new(0xE8, 0x6F, 0xC8),
    ];

    public Image? m_Picture;
    public Label? m_Initial;
    public Label? m_LevelLabel;
    private int m_Redraws;

    /// <summary>How many times the picture was drawn again (it is redrawn only when its inputs change).</summary>
    public int redraws => m_Redraws;

    public void Setup(string displayName, int iconId, bool useSocialPicture, int level)
    {
        m_Redraws++;
        if (m_Picture != null)
            m_Picture.Color = s_IconColours[(int)((uint)Math.Max(iconId, 0) % s_IconColours.Length)];
        if (m_Initial != null)
        {
            string name = displayName.Trim();
            m_Initial.Text = name.Length == 0 ? "?" : char.ToUpperInvariant(name[0]).ToString();
        }
        if (level >= 0)
            GameUtility.SetOptionalTextIntValue(m_LevelLabel, level);
    }
}
