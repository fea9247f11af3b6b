/*
 * Fills a race card from one RaceData and keeps its start time ticking when a countdown is wanted.
 * SetupRace runs SetupRaceData for the names, laps, times and colours, then adds the licence and
 * race numbers; SetupRaceData can also be called alone. The race and its local start time are kept
 * in fields that Update reads on later frames. Disabling the card drops the race, so it has to be
 * set up again after being enabled.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>One race card: event and cup, laps, start time and day or a countdown, race number, licence and circuit colours.</summary>
public class UIRaceDetails : Component
{
    public const int LEVEL_TEXT = 8000538;
    public const int CUP_RACE_TEXT = 8000719;
    public const int CHAMPIONSHIP_RACE_TEXT = 8000698;
    public const int LAPS_TEXT = 8000542;
    public const int TODAY_TEXT = 8000222;
    public const int TOMORROW_TEXT = 8000224;
    public const int STARTED_TEXT = 8000618;
    public const int LAPS_PER_RACE = 10;
    /// <summary>The circuit colour set of championship races.</summary>
    public const int CHAMPIONSHIP_CIRCUIT = 4;

    public Image? m_EventTypeIcon;
    /// <summary>
    /// The label and image fields are arrays so that one card can show the same value in several
    /// places; entries may be null.
    /// </summary>
    public Label?[] m_NumberOfLaps = [];
    public Label?[] m_EventName = [];
    public Label?[] m_EventNumber = [];
    public Label?[] m_EventRaceIndex = [];
    public Label?[] m_RaceTime = [];
    public Label?[] m_RaceDay = [];
    public Label?[] m_CupStage = [];
    public Label?[] m_CupName = [];
    public Label?[] m_TextToColour = [];
    public ActionButton? m_InfoButton;
    public GameObject?[] m_ChampionshipObjects = [];
    public GameObject?[] m_CupObjects = [];
    public GameObject?[] m_WorldCupObjects = [];
    public bool m_ShowCountdown;
    /// <summary>
    /// The limit is exclusive: at 60, a race 59 minutes 59 seconds away shows the time left, and
    /// one exactly 60 minutes away still shows its clock time.
    /// </summary>
    public int m_CountdownMinutes = 60;
    public Label? m_LicenseLabel;
    public Image?[] m_ImagesToColourLight = [];
    public Image?[] m_ImagesToColourMedium = [];
    public Image?[] m_ImagesToColourDark = [];
    public Image?[] m_ImagesToUseSlimRaceImage = [];
    public GradientEffect?[] m_Gradients = [];
    private readonly AsyncSprite m_SlimRaceImageHandle = new();
    private SeasonsData.RaceData? m_RaceData;
    private DateTime m_RaceDataTime;
    /// <summary>
    /// The second in which Countdown last wrote the label. -1 matches no real second, so it forces
    /// the next call to write.
    /// </summary>
    private int m_LastSecond = -1;

    public SeasonsData.RaceData? race => m_RaceData;

    public DateTime raceStart => m_RaceDataTime;

    /// <summary>
    /// The listener reads m_RaceData when the button is pressed, so it is added once and still
    /// opens whichever race the card holds by then.
    /// </summary>
    protected override void Awake() => m_InfoButton?.AddListener(() => WidgetSession.Current?.OpenTrackDialog(m_RaceData));

    protected override void OnDisable()
    {
        // Runs at every disable, not just at the end of the card's life; the next ApplyColours
        // loads through the same handle again.
        m_SlimRaceImageHandle.OnDestroy();
        // Without a race Update stops calling Countdown, so an old start time is not written when
        // the card is enabled again.
        m_RaceData = null;
        base.OnDisable();
    }

    /// <summary>
    /// When the player has no current race the card keeps whatever it showed before.
    /// </summary>
    public void SetupCurrentRace()
    {
        if (Game.instance?.SeasonsData?.CurrentPlayerRace is { } race)
            SetupRace(race);
    }

    public void SetupRace(SeasonsData.RaceData race)
    {
        SetupRaceData(race);
        SeasonsData? seasons = Game.instance?.SeasonsData;
        // A race with the Complete licence leaves the label's text untouched, so a reused card
        // keeps the previous text there.
        if (m_LicenseLabel != null && race.License != UserData.LicenseType.Complete)
            m_LicenseLabel.Text = UserData.GetTempLicenseText(race.License);
        // Every event but the two cup kinds is numbered as a championship race here, whereas
        // SetupRaceData shows the championship objects only for ChampionshipRace itself.
        bool championship = race.RaceEvent is not (SeasonsData.RaceEvent.CupRace or SeasonsData.RaceEvent.WorldCupRace);
        foreach (Label? label in m_EventNumber)
        {
            // Cup races blank the number. Championship races show position and total, with the
            // zero-based index raised by one: index 0 of 20 is given as 1 and 20. Without season
            // data the label is left alone.
            if (!championship)
                GameUtility.SetOptionalText(label, "");
            else if (seasons != null)
                GameUtility.SetOptionalTextFraction(label, seasons.GetCorrectedChampionshipRaceIndex(race) + 1, seasons.ChampionshipRacesCount);
        }
        // Race ids count from 0, so id 0 is shown as 1.
        GameUtility.SetOptionalTextIntValue(m_EventRaceIndex, race.ID + 1);
    }

    public void SetupRaceData(SeasonsData.RaceData race)
    {
        m_RaceData = race;
        bool cup = race.RaceEvent is SeasonsData.RaceEvent.CupRace or SeasonsData.RaceEvent.WorldCupRace;
        GameUtility.SetOptionalText(m_EventName, Localisation.Localise(cup ? CUP_RACE_TEXT : CHAMPIONSHIP_RACE_TEXT));
        SeasonsData? seasons = Game.instance?.SeasonsData;
        // A world-cup race has a fixed cup type; any other takes the type of the player's current
        // cup, or -1 when there is none, which leaves the cup name unwritten.
        int cupType = race.RaceEvent == SeasonsData.RaceEvent.WorldCupRace ? (int)CupsBalanceData.CupType.WorldCup : (int?)seasons?.PlayerCup?.CupType ?? -1;
        if (cup)
        {
            if (cupType >= 0)
                GameUtility.SetOptionalText(m_CupName, Localisation.Localise((CupsBalanceData.CupType)cupType));
            // In a cup the race id doubles as the round, so it is cast straight to CupRound.
            GameUtility.SetOptionalText(m_CupStage, Localisation.Localise((CupsBalanceData.CupRound)race.ID));
        }
        // Until the main tutorial is finished these groups keep the active state they already
        // have.
        if (WidgetSession.MainTutorialFinished())
        {
            GameUtility.SetActive(m_ChampionshipObjects, race.RaceEvent == SeasonsData.RaceEvent.ChampionshipRace);
            GameUtility.SetActive(m_CupObjects, race.RaceEvent == SeasonsData.RaceEvent.CupRace);
            GameUtility.SetActive(m_WorldCupObjects, race.RaceEvent == SeasonsData.RaceEvent.WorldCupRace);
        }
        // The lap text takes its number from this static parser value, so it must be set before
        // Localise and is put back to 0 afterwards, lest another text pick up the 10.
        StringVariableParser.intValue1 = LAPS_PER_RACE;
        GameUtility.SetOptionalText(m_NumberOfLaps, Localisation.Localise(LAPS_TEXT));
        StringVariableParser.intValue1 = 0;

        m_RaceDataTime = ServerTime.GetCorrectedLocalTimeOffset(race.RaceStartTimestamp);
        GameUtility.SetOptionalText(m_RaceTime, m_RaceDataTime.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture));
        // Forces Countdown to write at once, even if the card's previous race was written within
        // the same second. It may then replace the clock time set just above.
        m_LastSecond = -1;
        if (m_ShowCountdown)
            Countdown();
        // Worked out only at set-up; the countdown does not refresh it, so a card left open past
        // midnight keeps its day text.
        GameUtility.SetOptionalText(m_RaceDay, DayText(m_RaceDataTime, WidgetSession.LocalNow()));

        // A world-cup race is drawn in the player's own cup colours, as every cup race is.
        int playerCupType = (int?)seasons?.PlayerCup?.CupType ?? -1;
        // When no colour set is found, the card keeps the colours and images it has.
        if (TeamsSession.Current?.Teams?.GetCircuitColourData(cup ? playerCupType : CHAMPIONSHIP_CIRCUIT) is { } colours)
            ApplyColours(colours);
    }

    /// <summary>"Today", "Tomorrow" (the next day of the same month), else the date as dd/MM.</summary>
    public static string DayText(DateTime start, DateTime now)
    {
        if (start.Date == now.Date)
            return Localisation.Localise(TODAY_TEXT);
        // Comparing year, month and day number means a month's end falls through to the date: on
        // 14 May a race on the 15th reads "Tomorrow", but on 31 May a race on 1 June reads
        // "01/06".
        if (start.Year == now.Year && start.Month == now.Month && start.Day == now.Day + 1)
            return Localisation.Localise(TOMORROW_TEXT);
        // In a custom format "/" stands for the culture's date separator; the invariant culture
        // keeps it a slash on every device.
        return start.ToString("dd/MM", System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        if (m_ShowCountdown && m_RaceData != null)
            Countdown();
    }

    private void Countdown()
    {
        DateTime now = WidgetSession.LocalNow();
        // Update calls this every frame, but the text can change only once a second, so the other
        // frames stop here.
        if (now.Second == m_LastSecond)
            return;
        m_LastSecond = now.Second;
        TimeSpan left = m_RaceDataTime - now;
        // A start time that is exactly now already counts as started.
        if (left <= TimeSpan.Zero)
            GameUtility.SetOptionalText(m_RaceTime, Localisation.Localise(STARTED_TEXT));
        else if (left.TotalMinutes < m_CountdownMinutes)
            GameUtility.SetOptionalTextTimeSpan(m_RaceTime, left);
        else
            GameUtility.SetOptionalText(m_RaceTime, m_RaceDataTime.ToString("HH:mm", System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>A circuit's font, light, medium and dark colours and gradient, on what a race card names for each.</summary>
    public static void PaintCircuit(UICircuitColours.CircuitColour colours, Label?[] texts, Image?[] light, Image?[] medium, Image?[] dark, GradientEffect?[] gradients)
    {
        foreach (Label? label in texts)
            if (label != null)
                label.Color = colours.FontColour;
        foreach (Image? image in light)
            GameUtility.SetImageColour(image, colours.RaceColourLight);
        foreach (Image? image in medium)
            GameUtility.SetImageColour(image, colours.RaceColourMedium);
        foreach (Image? image in dark)
            GameUtility.SetImageColour(image, colours.RaceColourDark);
        foreach (GradientEffect? gradient in gradients)
        {
            if (gradient == null)
                continue;
            gradient.From = colours.RaceGradient.From;
            gradient.To = colours.RaceGradient.To;
        }
    }

    /// <summary>
    /// Paints the card's own parts and then starts the image loads. An empty sprite name in the
    /// colour set skips its load, leaving the present image in place.
    /// </summary>
    private void ApplyColours(UICircuitColours.CircuitColour colours)
    {
        PaintCircuit(colours, m_TextToColour, m_ImagesToColourLight, m_ImagesToColourMedium, m_ImagesToColourDark, m_Gradients);
        GameUtility.SetImageColour(m_EventTypeIcon, colours.RaceColourMedium);
        if (colours.EventSprite.Length > 0 && m_EventTypeIcon != null)
        {
            // The local copy keeps the null check valid for the callback, which runs later and
            // would otherwise read the field again.
            Image icon = m_EventTypeIcon;
            CosmeticArt.LoadAsync(colours.EventSprite, load => icon.Sprite = load.Sprite);
        }
        // With no image to receive it, the slim picture is not loaded at all.
        if (colours.RaceImageSlim.Length > 0 && m_ImagesToUseSlimRaceImage.Length > 0)
        {
            m_SlimRaceImageHandle.Load(colours.RaceImageSlim, () =>
            {
                foreach (Image? image in m_ImagesToUseSlimRaceImage)
                    if (image != null)
                        image.Sprite = m_SlimRaceImageHandle.sprite;
            });
        }
    }
}
