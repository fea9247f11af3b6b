/*
 * Turns a roll's result into card faces, a result text, particle flights and updated player data.
 * ShowCardsForResult picks the faces and sets the animator's trigger; PostRoll then grants the
 * held m_DiceGameResponse and moves m_State to PostRoll, while ApplyReward grants overtake and
 * gift rewards. Two shared flags mark the waits: m_WaitingForParticles, cleared when a flight
 * ends, and m_DoingSpeedAnimation, cleared when the speed bar arrives. They are raised before a
 * flight or bar move starts, because without a particle manager or a bar the callbacks run at
 * once.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Roll;

public partial class PracticeHUDScreen
{
    public const int SPEED_RESULT_TEXT = 8000004;
    public const int XP_RESULT_TEXT = 8000317;
    public const int ENERGY_RESULT_TEXT = 8000318;
    public const int GIFT_RESULT_TEXT = 8000319;
    public const int OVERTAKE_RESULT_TEXT = 8000320;
    public const int DEFEND_RESULT_TEXT = 8000321;

    // Card faces and colours, one per die type (Speed 0 to Defend 6): symbols of the shipped fonts until the icon
    // atlas draws the reward icons.
    public string[] m_CardSprites = ["»", "★", "★", "⚡", "♥", "⇈", "◆"];
    /// <summary>
    /// Faces for the single large image of a triple, indexed by die type like m_CardSprites; both
    /// arrays and m_CardColours need an entry for each die.
    /// </summary>
    public string[] m_CardSpritesMatch3 = ["»", "★", "★", "⚡", "♥", "⇈", "◆"];
    public Color[] m_CardColours = [Theme.Accent, Theme.XP, new(0xC0, 0x5C, 0xFF), Theme.Accent2, Theme.Money, Theme.Positive, new(0x6E, 0x8B, 0xFF)];
    /// <summary>
    /// The three card arrays share one index from 0 to 2; an empty slot is skipped when a face is
    /// shown.
    /// </summary>
    public ThemeLabel?[] m_CardImages = new ThemeLabel?[3];
    public Image?[] m_CardBackgrounds = new Image?[3];
    public ThemeLabel?[] m_CardPlusMarks = new ThemeLabel?[3];
    public ThemeLabel? m_Match3Image;
    public Image? m_Match3Backing;
    /// <summary>
    /// Reused by each no-match result and cleared before it is filled.
    /// </summary>
    public readonly List<int> m_SpritesToShuffle = new(3);
    public GameObject? m_ResultObject;
    public ThemeLabel? m_ResultIcon;
    public ThemeLabel? m_ResultLabel;
    public ThemeLabel? m_ResultType;
    public GameObject? m_BonusActiveObject;
    public RectTransform? m_TeamSpeedParticleTarget;
    /// <summary>
    /// Speed of the latest reward reply, kept apart from the dice reply, whose Val feeds a rolled
    /// speed.
    /// </summary>
    public int m_OvertakeSpeedDelta;

    /// <summary>The faces last shown, for the tests and the tutorial's checks.</summary>
    public readonly DiceBalance.DieType[] m_ShownFaces = new DiceBalance.DieType[3];

    private RandomGenerator m_Random = new(Environment.TickCount);

    /// <summary>The faces' random draws; tests give a seeded one.</summary>
    internal RandomGenerator random { set => m_Random = value; }

    /// <summary>
    /// The die is used directly as an array index, so it must be from 0 to 6; None or any negative
    /// value has to be replaced by the caller first.
    /// </summary>
    private void ShowFace(int card, int die)
    {
        // Recorded even when the card has no label, so checks on the faces work without a built
        // screen.
        m_ShownFaces[card] = (DiceBalance.DieType)die;
        if (m_CardImages[card] is { } image)
            image.Text = m_CardSprites[die];
        // Two dice share the star symbol, so the plus mark, with the colour, tells XP_Plus from
        // XP.
        if (m_CardPlusMarks[card] is { } plus)
            plus.GameObject.SetActive(die == (int)DiceBalance.DieType.XP_Plus);
        if (m_CardBackgrounds[card] is { } back)
            back.Color = m_CardColours[die];
    }

    public void SetCardResultMatch3(int die)
    {
        m_CardAnimator?.SetTrigger(MATCH3_TRIGGER);
        // The three small cards are set as well as the large image, so m_ShownFaces holds the
        // triple.
        for (int i = 0; i < 3; i++)
            ShowFace(i, die);
        if (m_Match3Image != null)
            m_Match3Image.Text = m_CardSpritesMatch3[die];
        if (m_Match3Backing != null)
            m_Match3Backing.Color = m_CardColours[die];
    }

    /// <summary>
    /// Meant for the two XP dice: the third card is drawn from the other five, so it can never
    /// complete a triple. Another die here could be drawn a third time by chance.
    /// </summary>
    public void SetCardResultMatch2(int die)
    {
        m_CardAnimator?.SetTrigger(MATCH2_TRIGGER);
        ShowFace(0, die);
        ShowFace(1, die);
        ShowFace(2, GetRandomDiceExcludingXP());
    }

    /// <summary>
    /// The result's die goes on the last card behind a pair of another die, under the same trigger
    /// as a real pair. A negative pairDie asks for a random pair.
    /// </summary>
    public void SetCardResultNearMiss(int die, int pairDie)
    {
        m_CardAnimator?.SetTrigger(MATCH2_TRIGGER);
        if (pairDie < 0)
            pairDie = GetRandomDiceExcludingXP();
        ShowFace(0, pairDie);
        ShowFace(1, pairDie);
        ShowFace(2, die);
    }

    public void SetCardResultMatchNoMatch(int die)
    {
        m_CardAnimator?.SetTrigger(NO_MATCH_TRIGGER);
        int a = GetRandomDiceExcludingXP();
        // The second draw leaves out the first, and neither can be an XP die, so with an XP result
        // the three faces all differ and show no false pair.
        int b = GetRandomDiceExcludingXAnd(a);
        m_SpritesToShuffle.Clear();
        m_SpritesToShuffle.Add(die);
        m_SpritesToShuffle.Add(a);
        m_SpritesToShuffle.Add(b);
        ShuffleCycle(m_SpritesToShuffle);
        for (int i = 0; i < 3; i++)
            ShowFace(i, m_SpritesToShuffle[i]);
    }

    // Every element leaves its place (a random cycle), so the result's die is never on the first card.
    private void ShuffleCycle(List<int> list)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            // The draw stops below i, so no element swaps with itself. From die, a, b: i = 2 with
            // j = 0 gives b, a, die and then a, b, die; with j = 1 it gives die, b, a and then b,
            // die, a. The result's die ends on the last or the middle card.
            int j = m_Random.Next(i);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }

    /// <summary>
    /// Draws from 0 to 6 until the die is neither XP nor XP_Plus, which leaves five faces. A filler
    /// card therefore never looks like an XP gain the reply does not hold.
    /// </summary>
    public int GetRandomDiceExcludingXP()
    {
        int die;
        do
            die = m_Random.Next(7);
        while (die is (int)DiceBalance.DieType.XP or (int)DiceBalance.DieType.XP_Plus);
        return die;
    }

    /// <summary>
    /// Ends because at least four of the five possible faces remain after the exclusion.
    /// </summary>
    public int GetRandomDiceExcludingXAnd(int excluded)
    {
        int die;
        do
            die = GetRandomDiceExcludingXP();
        while (die == excluded);
        return die;
    }

    /// <summary>
    /// The faces for a result; the tutorial's near miss names its pair in the scripted step's extra data. False
    /// for a value that is no result: no card turns.
    /// </summary>
    public bool ShowCardsForResult(DiceBalance.ResultType result, string? tutorialExtra)
    {
        // The triples come first in the results and carry the same numbers as their dice, so the
        // result itself serves as the die index. Changing the order of either enum breaks this.
        int r = (int)result;
        if (r >= 0 && r <= (int)DiceBalance.ResultType.LastMatch3Entry)
        {
            SetCardResultMatch3(r);
            return true;
        }
        switch (result)
        {
            case DiceBalance.ResultType.Pair_XP_Plus:
                SetCardResultMatch2((int)DiceBalance.DieType.XP_Plus);
                break;
            case DiceBalance.ResultType.Pair_XP:
                SetCardResultMatch2((int)DiceBalance.DieType.XP);
                break;
            case DiceBalance.ResultType.Single_XP_Plus:
            case DiceBalance.ResultType.Single_XP:
            {
                int die = result == DiceBalance.ResultType.Single_XP_Plus ? (int)DiceBalance.DieType.XP_Plus : (int)DiceBalance.DieType.XP;
                // Scripted extra data decides the faces without the random choice below; text that
                // names no die falls back to three different faces.
                if (tutorialExtra != null)
                {
                    DiceBalance.DieType pair = Enum.TryParse(tutorialExtra, out DiceBalance.DieType d) ? d : DiceBalance.DieType.None;
                    if (pair == DiceBalance.DieType.None)
                        SetCardResultMatchNoMatch(die);
                    else
                        SetCardResultNearMiss(die, (int)pair);
                    break;
                }
                // A draw above the threshold shows a near miss: about half of the Single_XP_Plus
                // results and about three in ten of the Single_XP ones. The choice changes only
                // the faces, not what is granted.
                double threshold = result == DiceBalance.ResultType.Single_XP_Plus ? 0.5 : 0.7;
                if (m_Random.NextDouble() > threshold)
                    SetCardResultNearMiss(die, -1);
                else
                    SetCardResultMatchNoMatch(die);
                break;
            }
            default:
                return false;
        }
        return true;
    }

    public virtual void ShowResult(int die, int value)
    {
        m_ResultObject?.SetActive(true);
        // Any value outside the dice has no icon or text to look up, so the method leaves before
        // the arrays are indexed.
        if (die < 0 || die > (int)DiceBalance.DieType.Defend)
        {
            m_BonusActiveObject?.SetActive(false);
            return;
        }
        // Gift and Overtake fill the texts below but keep the result object hidden.
        bool hidden = die is (int)DiceBalance.DieType.Gift or (int)DiceBalance.DieType.Overtake;
        m_ResultObject?.SetActive(!hidden);
        if (m_ResultIcon != null)
            m_ResultIcon.Text = m_CardSprites[die];
        // Only zero and above get the plus sign, as a negative number brings its own minus; 1500
        // is written with a comma, as 1,500.
        if (m_ResultLabel != null)
            m_ResultLabel.Text = (value >= 0 ? UIConstants.PLUS : "") + value.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        if (m_ResultType != null)
            m_ResultType.Text = UIText.Get(die switch
            {
                (int)DiceBalance.DieType.Speed => SPEED_RESULT_TEXT,
                (int)DiceBalance.DieType.XP or (int)DiceBalance.DieType.XP_Plus => XP_RESULT_TEXT,
                (int)DiceBalance.DieType.Energy => ENERGY_RESULT_TEXT,
                (int)DiceBalance.DieType.Gift => GIFT_RESULT_TEXT,
                (int)DiceBalance.DieType.Overtake => OVERTAKE_RESULT_TEXT,
                _ => DEFEND_RESULT_TEXT,
            });
        // The bonus mark belongs to speed alone, and only in a live race after the main tutorial.
        bool bonus = die == (int)DiceBalance.DieType.Speed && Session?.tutorialManager.MainTutorialFinished == true && m_RaceData?.RaceIsLive == true;
        m_BonusActiveObject?.SetActive(bonus);
    }

    public virtual void HideResult()
    {
        m_ResultObject?.SetActive(false);
        m_BonusActiveObject?.SetActive(false);
    }

    /// <summary>
    /// Null when there is no particle widget or it is of another type; the flight helpers below
    /// then finish their waits at once.
    /// </summary>
    private UIParticleManager? Particles => UIManager.instance?.navigation?.particlesWidget as UIParticleManager;

    private RectTransform? ResultSpawn => m_ResultIcon?.GameObject.GetComponent<RectTransform>();

    /// <summary>Grants the held reply: its flight, its speed, its energy; then the post-roll wait.</summary>
    public void PostRoll()
    {
        DiceGameManager.DiceGameResponse? reply = m_DiceGameResponse;
        Game? game = Session;
        if (reply == null || game == null)
        {
            // With nothing to grant the state still moves on, so the roll does not stay stuck
            // waiting for its reply.
            m_State = State.PostRoll;
            return;
        }
        UserData.PlayerGameData? data = game.UserData.gameData;
        EnergyManager energy = game.energyManager;
        switch (reply.Result)
        {
            case DiceBalance.ResultType.Match3_Speed:
                ShowResult((int)DiceBalance.DieType.Speed, reply.Val);
                // Both waits are raised before Fly, which may run its callbacks at once; raised
                // afterwards, they would never be cleared.
                m_DoingSpeedAnimation = true;
                m_WaitingForParticles = true;
                // The flight is given the speed from before the gain. For a live roll with
                // m_SpeedAtRoll 100 and Val 20, an m_Speed of 100 then becomes 120, while one the
                // lap's document has already taken to 120 stays.
                Fly(reply.Val, m_Speed, UIParticleType.Speed, SpeedParticleTarget, OnParticlesFinished, DoSpeedAnimation);
                // The lap's document may have brought this roll's speed before its reply: it is not added twice.
                if (m_Speed < m_SpeedAtRoll + reply.Val)
                    m_Speed += reply.Val;
                OnSpeedGained(reply.Val);
                energy.ParseEnergy(reply.EnergyData, true, true);
                break;
            case DiceBalance.ResultType.Match3_XP:
            case DiceBalance.ResultType.Pair_XP:
            case DiceBalance.ResultType.Single_XP:
            case DiceBalance.ResultType.Match3_XP_Plus:
            case DiceBalance.ResultType.Pair_XP_Plus:
            case DiceBalance.ResultType.Single_XP_Plus:
            {
                bool plus = reply.Result is DiceBalance.ResultType.Match3_XP_Plus or DiceBalance.ResultType.Pair_XP_Plus or DiceBalance.ResultType.Single_XP_Plus;
                ShowResult(plus ? (int)DiceBalance.DieType.XP_Plus : (int)DiceBalance.DieType.XP, reply.Val);
                m_WaitingForParticles = true;
                // Set before FlyXP, as OnXPParticlesFinished reads it to decide whether auto roll
                // stops, and may run inside that call.
                m_LevellingUp = reply.XP?.LevelUp ?? false;
                // Added before FlyXP, which can overwrite the figure with the reply's total on a
                // level-up; added afterwards, the gain would count twice.
                if (data != null)
                    data.XP += reply.Val;
                FlyXP(reply.XP);
                energy.ParseEnergy(reply.EnergyData, true, true);
                break;
            }
            case DiceBalance.ResultType.Match3_Energy:
            {
                ShowResult((int)DiceBalance.DieType.Energy, reply.Val);
                m_WaitingForParticles = true;
                // The second argument is false in the branches that go on to fly energy and true
                // in the others.
                energy.ParseEnergy(reply.EnergyData, false, true);
                FlyEnergy(reply.Val);
                break;
            }
            case DiceBalance.ResultType.Match3_Defend:
                // A defend can bring tokens, an energy refund or both. The result text shows the
                // tokens when there are some; the refund amount takes their place only when Val is
                // 0.
                if (reply.Val > 0)
                {
                    ShowResult((int)DiceBalance.DieType.Defend, reply.Val);
                    m_WaitingForParticles = true;
                    RectTransform? tokens = UIManager.instance?.navigation?.topBar?.BlockTokenWidgetTransform;
                    // The count is taken now: a quicker next roll replaces the reply and the count while the shields fly.
                    int defends = m_Defends + reply.Val;
                    Fly(reply.Val, m_Defends, UIParticleType.Defend, tokens, OnParticlesFinished, () => UpdateDefendTokens(defends));
                }
                if (reply.EnergyRefund)
                {
                    if (reply.Val == 0)
                        ShowResult((int)DiceBalance.DieType.Energy, reply.EnergyRefundAmount);
                    m_WaitingForParticles = true;
                    energy.ParseEnergy(reply.EnergyData, false, true);
                    FlyEnergy(reply.EnergyRefundAmount);
                }
                else
                {
                    energy.ParseEnergy(reply.EnergyData, true, true);
                }
                break;
            default:
                // The remaining results show and fly nothing here and only pass on the energy
                // data; overtake and gift rewards arrive through ApplyReward.
                energy.ParseEnergy(reply.EnergyData, true, true);
                break;
        }
        // The energy manager gets its data in each branch above, but these fields need loaded game
        // data.
        if (data != null)
        {
            data.NextDiceResult = reply.NextResult;
            data.NonTrustedUser = reply.NT;
        }
        m_State = State.PostRoll;
    }

    private void Fly(int amount, int current, UIParticleType type, RectTransform? target, Action onComplete, Action onFirst)
    {
        UIParticleManager? particles = Particles;
        if (particles == null)
        {
            // Keeps the order of a real flight: the first arrival starts the bar or counter, then
            // the end releases the wait.
            onFirst();
            onComplete();
            return;
        }
        // The manager takes the completion callback before the first-arrival one; both are plain
        // actions, so a swap would compile unnoticed.
        particles.TriggerNonCurrencyParticles(amount, current, type, PARTICLE_DELAY, ResultSpawn, target, onComplete, onFirst);
    }

    private void FlyXP(XP.XPResponse? xp)
    {
        UIParticleManager? particles = Particles;
        if (particles == null || xp == null)
        {
            // Without a flight the XP lands at once, and a level crossed opens its sequence here.
            if (xp != null && Session?.UserData.gameData is { } data && xp.LevelUp)
            {
                // These are the reply's totals, not gains, so they replace the figure the caller
                // has already raised. Without a level-up that raised figure simply stands.
                data.XP = xp.XP;
                data.XPLevel = xp.Level;
                XP.ShowLevelUpDialog(xp);
            }
            // Runs for a missing XP reply too, so the wait the caller raised always ends.
            OnXPParticlesFinished();
            return;
        }
        particles.TriggerXPParticles(xp, PARTICLE_DELAY, ResultSpawn, null, OnXPParticlesFinished);
    }

    private void FlyEnergy(int amount)
    {
        UIParticleManager? particles = Particles;
        if (particles == null)
        {
            // There is no first-arrival step for energy, so only the wait has to be ended.
            OnParticlesFinished();
            return;
        }
        particles.TriggerCurrencyParticles(amount, UserData.CurrencyType.Energy, PARTICLE_DELAY, ResultSpawn, null, OnParticlesFinished);
    }

    /// <summary>Grants a reward reply (an overtake's or a claimed gift's); a reply with nothing to fly ends its wait at once.</summary>
    public virtual void ApplyReward(ApplyRewardResponse reward, bool autoRoll)
    {
        // Raised before either flight, since each may finish within its own call and clear it.
        m_WaitingForParticles = true;
        bool flying = false;
        if (reward.XP is { } xp)
        {
            flying = true;
            m_LevellingUp = xp.LevelUp;
            if (Session?.UserData.gameData is { } data)
                data.XP += xp.XPGained;
            FlyXP(xp);
        }
        if (reward.Speed is int speed)
        {
            flying = true;
            ShowResult((int)DiceBalance.DieType.Speed, speed);
            m_DoingSpeedAnimation = true;
            Fly(speed, m_Speed, UIParticleType.Speed, SpeedParticleTarget, OnParticlesFinished, DoOvertakeSpeedAnimation);
            // Raised after Fly has taken the old figure as its starting count.
            m_Speed += speed;
            m_OvertakeSpeedDelta = speed;
        }
        // Nothing flies for a reply without XP and speed: its wait would otherwise last until the next roll.
        if (!flying)
            m_WaitingForParticles = false;
        // StartAuto schedules a roll 0.4 ahead on the loop's clock only when the screen is idle;
        // otherwise it just switches auto roll on.
        if (autoRoll && m_UIActive)
            StartAuto(0.4f);
    }

    /// <summary>
    /// Runs as the flight's first-arrival step. The tutorial must add the speed to its local race
    /// here, while a live race only animates, as its lap figures come in with lap updates.
    /// </summary>
    private void DoSpeedAnimation()
    {
        int val = m_DiceGameResponse?.Val ?? 0;
        if (m_IsTutorial)
            AddTutorialSpeed(val);
        else
            StartSpeedAnimation(val);
    }

    private void DoOvertakeSpeedAnimation()
    {
        if (m_IsTutorial)
            AddTutorialSpeed(m_OvertakeSpeedDelta);
        else
            StartSpeedAnimation(m_OvertakeSpeedDelta);
    }

    private static void UpdateDefendTokens(int defends) =>
        UIManager.instance?.navigation?.topBar?.m_BlockTokens?.UpdateDefendTokens(defends);

    /// <summary>The tutorial race is local: its lap speed grows here.</summary>
    public void AddTutorialSpeed(int speed)
    {
        // The tutorial writes to the first lap and takes TeamA as the player's side.
        if (m_RaceData?.Fixture?.Laps is { Length: > 0 } laps && laps[0] is { } lap)
        {
            SeasonsData.LapDataTeamEntry entry = lap.TeamA;
            string id = Session?.UserData.profile?.ID ?? m_PlayerId;
            // A player without an entry starts from 0, so the first gain creates it. The team's
            // total grows by the same amount on the next line, which keeps the two in step.
            entry.PlayerSpeedEntries[id] = entry.PlayerSpeedEntries.GetValueOrDefault(id) + speed;
            entry.SpeedValue += speed;
        }
        // The standings are separate copies made at entry, so they do not follow the lap entry and
        // are raised on their own.
        foreach (LapData l in m_Laps)
            if (l.Team == m_TeamId)
                l.Speed += speed;
        m_Speed += speed;
        // Comes last, because it reads the lap entry changed above for the contribution label and
        // the UpdatedSpeed event.
        StartSpeedAnimation(speed);
    }

    /// <summary>Where speed particles fly: the team's speed on the lap's bar.</summary>
    protected virtual RectTransform? SpeedParticleTarget => m_TeamSpeedParticleTarget;

    protected virtual void StartSpeedAnimation(int delta)
    {
        // Set before MoveBar, which without a bar calls OnSpeedAnimationFinished straight away.
        m_DoingSpeedAnimation = true;
        MoveBar(m_TeamId, delta, true);
        // HandleLapUpdate compares this with the lap's figure to tell the player's own roll from a
        // team-mate's speed. If the document lacks the roll, the old figure stays and the later
        // update does not move the bar again; if it has the roll, the two already agree.
        m_PlayerSpeedContribution = OwnLapEntry()?.GetSpeedFromPlayer(m_PlayerId) ?? m_PlayerSpeedContribution;
        RefreshContribution();
        if (E.UpdatedSpeed is { } updated)
            updated(OwnLapEntry()?.SpeedValue ?? 0, RivalLapEntry()?.SpeedValue ?? 0);
    }

    // The bar has reached the new speed: the car's overlay and the side the lap's overtakes go to follow it.
    private void OnSpeedAnimationFinished()
    {
        // Cleared for any bar move, the rival's included, since MoveBar passes this one callback
        // for both sides.
        m_DoingSpeedAnimation = false;
        RefreshAssistersWidget();
        RefreshBallThrows();
    }

    public void OnParticlesFinished() => m_WaitingForParticles = false;

    public void OnXPParticlesFinished()
    {
        // A level-up stops auto roll before the wait is released, so no automatic roll follows
        // into the level-up sequence.
        if (m_LevellingUp)
            StopAuto();
        m_WaitingForParticles = false;
    }
}
