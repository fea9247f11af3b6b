/*
 * Builds and runs the hub's starter-pack offer and the row for the daily jackpot. BuildOffers
 * creates the controls and must come first; StartOffers connects the starter-pack button;
 * EnterOffers works out from the player's data whether a jackpot game is ready or cooling down;
 * UpdateOffers moves the countdown on and switches the row to ready when it ends. The cool-down
 * flag, its end time and the last written second are the state shared between these steps.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Seasons;

/// <summary>The hub's starter-pack offer and its daily jackpot button, with the jackpot's cool-down countdown.</summary>
public partial class SeasonScreen
{
    public const int JACKPOT_READY_TEXT = 9115003;
    public const int JACKPOT_COOLDOWN_TEXT = 9115004;

    /// <summary>The starter-pack container with its button, countdown and discount label.</summary>
    public UIStarterPackOffer? m_StarterPack;
    public ActionButton? m_DailyJackpotButton;
    /// <summary>What draws the jackpot button: shown only once the main tutorial is done.</summary>
    public GameObject? m_DailyJackpotButtonObject;
    public GameObject? m_DailyJackpotAvailableContainer;
    public GameObject? m_DailyJackpotCooldownContainer;
    public Label? m_DailyJackpotTimer;
    /// <summary>
    /// True only while a cool-down is being counted. UpdateOffers leaves the jackpot row alone when
    /// it is false.
    /// </summary>
    private bool m_DailyJackpotCooldownEnabled;
    /// <summary>
    /// The end of the cool-down on the corrected local clock, comparable with ServerTime.LocalNow.
    /// It has meaning only while the flag above is true.
    /// </summary>
    private DateTime m_DailyJackpotCooldownTime;
    /// <summary>
    /// The seconds part (0 to 59) last written to the timer, kept so that the text is not rebuilt
    /// on each update.
    /// </summary>
    private int m_DailyJackpotLastSecond = 1;

    public bool dailyJackpotCooldownEnabled => m_DailyJackpotCooldownEnabled;

    /// <summary>
    /// Reads the row's own active flag, so it can be true while a parent is hidden. It is false
    /// before the row is built.
    /// </summary>
    public bool dailyJackpotButtonShown => m_DailyJackpotButtonObject?.ActiveSelf ?? false;

    private void BuildOffers(RectTransform page, GameObject logic)
    {
        m_StarterPack = UIStarterPackOffer.Create(page, logic);
        m_DailyJackpotButton = ActionButton.Create(logic, "DailyJackpotButton", UIText.Get(DailyJackpotScreen.JACKPOT_ENTRY_LABEL));
        m_DailyJackpotButton.GameObject.AddComponent(new UIOpenDialogBox { m_DialogBoxName = nameof(PlayDailyJackpotDialogBox), m_CloseOtherDialogs = false });
        RectTransform row = page.Add(SeasonViews.Row("DailyJackpot", Theme.MinTapTarget));
        // One button high: the calendar below takes the page's spare height, not this row.
        row.GetComponent<LayoutElement>()!.FlexibleHeight = 0;
        // The ready and cool-down parts share the space beside the button. Both have flexible
        // width, and EnterOffers and UpdateOffers show one and hide the other.
        RectTransform available = row.Add(SeasonViews.Row("Available", Theme.MinTapTarget));
        available.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        SeasonViews.Text(available, "Ready", UIText.Get(JACKPOT_READY_TEXT), Theme.CaptionSize, Theme.Positive, bold: true, align: TextAnchor.MiddleLeft);
        RectTransform cooldown = row.Add(SeasonViews.Row("Cooldown", Theme.MinTapTarget));
        cooldown.GetComponent<LayoutElement>()!.FlexibleWidth = 1;
        SeasonViews.Text(cooldown, "NextGame", UIText.Get(JACKPOT_COOLDOWN_TEXT), Theme.CaptionSize, Theme.TextSecondary, align: TextAnchor.MiddleLeft);
        m_DailyJackpotTimer = SeasonViews.Text(cooldown, "Timer", "", Theme.BodySize, Theme.Text, bold: true, width: 170, align: TextAnchor.MiddleLeft);
        SeasonViews.Button(row, "Jackpot", Theme.Secondary, m_DailyJackpotButton, 280, Theme.MinTapTarget);
        m_DailyJackpotAvailableContainer = available.GameObject;
        m_DailyJackpotCooldownContainer = cooldown.GameObject;
        // The whole row is kept, not just the button, so hiding it also removes the status texts.
        m_DailyJackpotButtonObject = row.GameObject;
        // Hidden until EnterOffers has checked the tutorial.
        row.GameObject.SetActive(false);
    }

    private void StartOffers()
    {
        if (m_StarterPack != null)
        {
            m_StarterPack.m_StarterPackButton?.SetListener(m_StarterPack.OnStarterPackButton);
            GameUtility.SetActive(m_StarterPack.m_StarterPackContainer, false);
        }
    }

    /// <summary>
    /// Works out the offers' state afresh from the current player data, so nothing from an earlier
    /// visit to the hub carries over.
    /// </summary>
    private void EnterOffers(Game game)
    {
        m_StarterPack?.Refresh();
        // A free game waits with no game yet or one running; otherwise once the cool-down from its start has passed.
        UserData.DailyJackpotGameData? jackpot = game.UserData.minigamesData?.DailyJackpotMinigame;
        // Cleared first, because the branches below only ever switch it on; an ended cool-down
        // would otherwise keep counting.
        m_DailyJackpotCooldownEnabled = false;
        bool available = true;
        if (jackpot is { Active: false })
        {
            // The stored timestamp plus the configured hours. A start at 10:00 with 4 hours ends
            // at 14:00, so at 13:00 one hour is left. Without jackpot data the hours are 0 and a
            // past timestamp means a game is ready.
            DateTime end = ServerTime.GetCorrectedLocalTimeOffset(jackpot.Timestamp).AddHours(game.TitleData.DailyJackpotData?.m_CooldownTimeHours ?? 0);
            if (ServerTime.LocalNow() < end)
            {
                available = false;
                m_DailyJackpotCooldownEnabled = true;
                m_DailyJackpotCooldownTime = end;
                // No seconds part can equal this value, so the write on the next line always goes
                // through, even if the last visit ended on the same second.
                m_DailyJackpotLastSecond = int.MinValue;
                WriteJackpotTimer(end - ServerTime.LocalNow());
            }
        }
        GameUtility.SetActive(m_DailyJackpotAvailableContainer, available);
        GameUtility.SetActive(m_DailyJackpotCooldownContainer, !available);
        GameUtility.SetActive(m_DailyJackpotButtonObject, game.tutorialManager.MainTutorialFinished);
        UIManager.instance?.navigation?.RefreshBlockTokens();
    }

    /// <summary>
    /// Ticks the starter pack before the early return, so its countdown does not depend on the
    /// jackpot's.
    /// </summary>
    private void UpdateOffers()
    {
        m_StarterPack?.Tick();
        if (!m_DailyJackpotCooldownEnabled)
            return;
        TimeSpan left = m_DailyJackpotCooldownTime - ServerTime.LocalNow();
        if (left > TimeSpan.Zero)
        {
            WriteJackpotTimer(left);
            return;
        }
        // The end is decided on the clock alone, without reading the player data again. Clearing
        // the flag makes this switch to ready happen once per cool-down.
        m_DailyJackpotCooldownEnabled = false;
        GameUtility.SetActive(m_DailyJackpotAvailableContainer, true);
        GameUtility.SetActive(m_DailyJackpotCooldownContainer, false);
        GameUtility.SetActive(m_DailyJackpotButtonObject, Game.instance?.tutorialManager.MainTutorialFinished ?? false);
    }

    /// <summary>
    /// Writes the timer only when the seconds part changes: 01:02:03.9 and 01:02:03.1 both have 3,
    /// so the second call does nothing.
    /// </summary>
    private void WriteJackpotTimer(TimeSpan left)
    {
        if (left.Seconds == m_DailyJackpotLastSecond)
            return;
        m_DailyJackpotLastSecond = left.Seconds;
        GameUtility.SetOptionalTextTimeSpan(m_DailyJackpotTimer, left);
    }
}
