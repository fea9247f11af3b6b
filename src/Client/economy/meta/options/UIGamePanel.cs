
namespace Pitwall.Client.Economy.Meta.Options;

/// <summary>The language in use, named in its own words, and the way to the language dialog.</summary>
public class UIGamePanel : UIOptionsBasePanel, ILanguagePanel
{
    public ActionButton? m_ChangeLanguageButton;
    public ThemeLabel? m_LanguageLabel;

    public void Wire() => m_ChangeLanguageButton?.SetListener(OnChangeLanguage);

    public override void Setup() => SetupLanguage();

    public void SetupLanguage()
    {
        if (m_LanguageLabel != null)
            m_LanguageLabel.Text = UIText.Get(Localisation.GetLanguageLocalisation(Localisation.currentLanguage).v);
    }

    public void OnChangeLanguage() => UIManager.instance?.dialogBoxManager?.GetDialog<LanguageSelectDialogBox>()?.Show(this);
}
