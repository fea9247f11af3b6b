using Pitwall.Engine;

namespace Pitwall.Client.Teams;

/// <summary>
/// One player's picture as cached by the player cosmetics manager: the icon id, its sprite and the callbacks
/// waiting for it. Updated in place.
/// </summary>
public class PlayerCosmetics
{
    /// <summary>Slots of a player's cosmetics array.</summary>
    public enum CosmeticsIndex
    {
        None = -1,
        Icon = 0,
        Count = 1,
    }

    private int m_IconId = -1;
    private Sprite? m_Logo;
    private SpriteLoad? m_Load;
    // A newer load makes an older one's answer stale.
    private int m_Version;
    private Action<Sprite?, Color>? m_OnLoaded;
    private Color m_TextColor = Color.White;
    private readonly Func<PlayerCosmeticsCatalogue?> m_Catalogue;

    public PlayerCosmetics(Func<PlayerCosmeticsCatalogue?> catalogue) => m_Catalogue = catalogue;

    public Sprite? Logo => m_Logo;
    public int LogoId => m_IconId;
    public Color TextColor => m_TextColor;

    /// <summary>Shows another icon; the previous picture stays until the new one has loaded.</summary>
    public void UpdateCosmetics(int iconId)
    {
        if (iconId == m_IconId && m_Logo != null)
            return;
        m_IconId = iconId;
        PlayerCosmeticsCatalogue? catalogue = m_Catalogue();
        if (catalogue == null)
        {
            m_TextColor = Color.White;
            return;
        }
        PlayerIcon? icon = PlayerCosmeticsManager.Resolve(catalogue, iconId);
        m_TextColor = icon?.TextColor ?? Color.White;
        if (string.IsNullOrEmpty(icon?.Icon))
            return;
        int version = ++m_Version;
        CosmeticArt.LoadAsync(icon.Icon, load =>
        {
            if (version != m_Version)
            {
                load.Release();
                return;
            }
            m_Load?.Release();
            m_Load = load;
            m_Logo = load.Sprite;
            Action<Sprite?, Color>? loaded = m_OnLoaded;
            m_OnLoaded = null;
            loaded?.Invoke(m_Logo, m_TextColor);
        });
    }

    /// <summary>The same from a cosmetics array (icon 0 when it is missing or empty), loaded before returning.</summary>
    public void UpdateCosmeticsSync(int[]? cosmetics)
    {
        int iconId = cosmetics is { Length: > 0 } ? cosmetics[0] : 0;
        if (iconId == m_IconId && m_Logo != null)
            return;
        m_IconId = iconId;
        PlayerIcon? icon = m_Catalogue() is PlayerCosmeticsCatalogue catalogue ? PlayerCosmeticsManager.Resolve(catalogue, iconId) : null;
        m_TextColor = icon?.TextColor ?? Color.White;
        m_Version++;
        m_Load?.Release();
        m_Load = CosmeticArt.LoadSync(icon?.Icon);
        m_Logo = m_Load.Sprite;
        Action<Sprite?, Color>? loaded = m_OnLoaded;
        m_OnLoaded = null;
        loaded?.Invoke(m_Logo, m_TextColor);
    }

    /// <summary>The sprite when it is there (the callback is dropped); otherwise none, and the callback runs once it arrives.</summary>
    public Sprite? GetLogo(Action<Sprite?, Color>? callback)
    {
        if (m_Logo != null)
            return m_Logo;
        if (callback != null)
            m_OnLoaded += callback;
        return null;
    }

    public void Destroy()
    {
        m_Version++;
        m_Logo = null;
        m_Load?.Release();
        m_Load = null;
        m_OnLoaded = null;
    }
}
