using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Dialogs;

/// <summary>
/// Picks the display language: one toggle per supported language, the current one marked. A change is stored on
/// the device, told to the backend and waits behind the busy overlay until the new texts are in use.
/// </summary>
public class LanguageSelectDialogBox : UIDialogBox
{
    public const int TOGGLE_COUNT = 13;

    public ActionButton? m_ConfirmButton;
    public ToggleGroup? m_ToggleGroup;
    public ToggleKRV[] m_LanguageToggles = [];
    /// <summary>The name shown on each toggle, in the language it names.</summary>
    public string[] m_ToggleLabels = [];
    public GameObject[] m_CurrentObjects = [];
    public ILanguagePanel? m_GamePanel;
    private bool m_WaitingForTables;

    /// <summary>Tells the backend the new language through the player's data ("profile-updatelanguage"); only while a session is ready.</summary>
    public static void SendToPlayerData(DeviceLanguage language) => Game.instance?.UserData.UpdateLanguage(language.ToString());

    public bool isChanging => m_WaitingForTables;

    public override void BuildView(GameObject root)
    {
        m_ConfirmButton ??= ActionButton.Create(root, "ConfirmButton");
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton"));
        if (m_LanguageToggles.Length > 0)
            return;
        var groupObject = new GameObject("Languages", root);
        m_ToggleGroup = groupObject.AddComponent(new ToggleGroup { AllowSwitchOff = false });
        m_LanguageToggles = new ToggleKRV[TOGGLE_COUNT];
        m_ToggleLabels = new string[TOGGLE_COUNT];
        m_CurrentObjects = new GameObject[TOGGLE_COUNT];
        for (int i = 0; i < TOGGLE_COUNT; i++)
        {
            var toggleObject = new RectTransform("Language" + i, groupObject);
            m_LanguageToggles[i] = toggleObject.With(new ToggleKRV { Group = m_ToggleGroup, TransitionMode = Selectable.Transition.None });
            m_ToggleLabels[i] = "";
            m_CurrentObjects[i] = new GameObject("Current", toggleObject.GameObject);
        }
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_ConfirmButton?.SetListener(OnConfirmButton);
        RefreshOptions();
    }

    public void RefreshOptions()
    {
        IReadOnlyList<DeviceLanguage> languages = Localisation.SupportedLanguages;
        for (int i = 0; i < m_LanguageToggles.Length; i++)
        {
            bool used = i < languages.Count;
            // Each name is written in its own language; the drawn row shapes Arabic as it writes it.
            if (used && i < m_ToggleLabels.Length)
                m_ToggleLabels[i] = UIText.Get(Localisation.GetLanguageLocalisation(languages[i]).v);
            m_LanguageToggles[i].GameObject.SetActive(used);
        }
    }

    public void Show(ILanguagePanel? gamePanel)
    {
        base.Show();
        m_GamePanel = gamePanel;
        int current = IndexOf(Localisation.currentLanguage);
        if (m_ToggleGroup != null)
            m_ToggleGroup.AllowSwitchOff = true;
        // Set quietly, so each toggle's on look is re-applied by hand.
        for (int i = 0; i < m_LanguageToggles.Length; i++)
        {
            m_LanguageToggles[i].SetIsOnWithoutNotify(i == current);
            m_LanguageToggles[i].Refresh();
        }
        if (m_ToggleGroup != null)
            m_ToggleGroup.AllowSwitchOff = false;
        for (int i = 0; i < m_CurrentObjects.Length; i++)
            m_CurrentObjects[i].SetActive(i == current);
    }

    public override void Show() => Show(m_GamePanel);

    public void OnConfirmButton()
    {
        if (m_WaitingForTables)
            return;
        IReadOnlyList<DeviceLanguage> languages = Localisation.SupportedLanguages;
        for (int i = 0; i < m_LanguageToggles.Length && i < languages.Count; i++)
        {
            if (!m_LanguageToggles[i].IsOn)
                continue;
            if (languages[i] != Localisation.currentLanguage)
            {
                ChangeLanguage(languages[i]);
                return;
            }
            break;
        }
        Hide();
    }

    public void ChangeLanguage(DeviceLanguage language)
    {
        m_WaitingForTables = true;
        Localisation.OnLanguageChange -= OnLanguageChanged;
        Localisation.OnLanguageChange += OnLanguageChanged;
        if (Game.IsActiveAndReady)
            ClientContext.Require().Shell.UpdateLanguage(language);
        manager?.TalkingToServerDialogBox?.Show();
        Localisation.SetCurrentLanguage(language, true);
    }

    public void OnLanguageChanged()
    {
        Localisation.OnLanguageChange -= OnLanguageChanged;
        m_WaitingForTables = false;
        RefreshOptions();
        manager?.TalkingToServerDialogBox?.Hide();
        m_GamePanel?.SetupLanguage();
        Hide();
    }

    private static int IndexOf(DeviceLanguage language)
    {
        IReadOnlyList<DeviceLanguage> languages = Localisation.SupportedLanguages;
        for (int i = 0; i < languages.Count; i++)
            if (languages[i] == language)
                return i;
        return -1;
    }
}

/// <summary>The options panel that opened the language dialog; it rewrites its language label after a change.</summary>
public interface ILanguagePanel
{
    void SetupLanguage();
}
