using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>A country flag from the flag set; a country that may not be shown, or has no flag, shows the unknown flag.</summary>
public class UIFlag : Component
{
    public Image? m_Image;

    public void SetNationality(int country)
    {
        int unknown = (int)Nationality.Country.Count;
        if (country == unknown)
            return;
        AtlasManager? atlas = WidgetSession.Atlas();
        Sprite? flag = country >= 0 && country < unknown && WidgetSession.CanShowCountryFlag(country)
            ? atlas?.GetSpriteByIndex(AtlasManager.Atlas.Flags, country)
            : null;
        flag ??= atlas?.GetSpriteByIndex(AtlasManager.Atlas.Flags, unknown);
        SetSprite(flag);
    }

    public void SetSprite(Sprite? sprite)
    {
        m_Image ??= GetComponent<Image>();
        if (m_Image != null)
            m_Image.Sprite = sprite;
    }
}
