using Pitwall.BackendSdk.Vocabulary;
using Pitwall.Engine;

namespace Pitwall.Client.Social.Gifts;

/// <summary>
/// The session's keeper of the received gifts: the list from the player's subscribed data, newest first, with
/// expiry marks and the count still to collect; and the four gift calls (a bot gift, sending a roll's gift,
/// claiming, the referral reward on level-up). The backend decides every gift; the client never makes one.
/// </summary>
public partial class GiftManager : BaseGameManager
{
    public const string CLAIM_GIFT = FunctionNames.GIFT_CLAIM_GIFT;
    public const string SEND_GIFT = FunctionNames.GIFT_SEND_GIFT;
    public const string SEND_REFERRAL_REWARD = FunctionNames.GIFT_REWARD_REFEREE_FOR_PLAYER_LEVEL_UP;
    public const string REQUEST_BOT_GIFT = FunctionNames.GIFT_REQUEST_BOT_GIFT;
    public const string XP_REQUIREMENT = "ReferralRewardLevel";
    public const string BOT_GIFT_MINUTES = "GiftFromBotMinutes";
    private const int SCAN_FRAMES = 60;
    private const string CATEGORY = "Gifts";

    private List<GiftData> m_Gifts = new();
    private int m_GiftsToCollect;
    private int m_Referral_Level_Requirement = -1;

    /// <summary>
    /// Raised after the gift states were evaluated: on every new list and when a gift has newly expired. It is
    /// the session's event rather than a static one, so two clients in one process never hear each other.
    /// </summary>
    public event Action? OnGiftsUpdated;

    public List<GiftData> gifts => m_Gifts;

    public int collectableGiftsCount => m_GiftsToCollect;

    /// <summary>Entries into play so far (the developer console and the start-up tests read it).</summary>
    public int SetupCalls { get; private set; }

    /// <summary>Bot gifts asked for so far.</summary>
    public int BotGiftRequests { get; private set; }

    /// <summary>Once each time play is entered: the list as the subscribed data has it, then the bot gift check.</summary>
    public void Setup()
    {
        SetupCalls++;
        Game? game = Game.instance;
        ParseGifts(game?.UserData.subscribedData?.Gifts);
        if (game != null && game.tutorialManager.MainTutorialFinished)
            CheckCanRequestBotGift();
    }

    /// <summary>A new list from the subscribed data (only when its change time moved); a missing list keeps the old one.</summary>
    public void ParseGifts(List<GiftData>? list)
    {
        if (list == null)
            return;
        m_Gifts = list;
        m_Gifts.Sort(static (a, b) => b.SentTimestamp.CompareTo(a.SentTimestamp));
        ProcessGiftStates(true);
    }

    public override void OnUpdate()
    {
        long frame = GameLoop.Current?.Time.FrameCount ?? 0;
        if (frame % SCAN_FRAMES == 0 && m_Gifts.Count > 0)
            ProcessGiftStates(false);
    }

    /// <summary>Marks newly expired gifts and counts the collectable ones; tells the screens when anything changed or when forced.</summary>
    public void ProcessGiftStates(bool force)
    {
        int count = 0;
        bool changed = false;
        DateTime now = ServerTime.LocalNow();
        foreach (GiftData gift in m_Gifts)
        {
            if (gift.Claimed || gift.Expired)
                continue;
            if (ServerTime.GetCorrectedLocalTimeOffset(gift.ExpiraryTimestamp) <= now)
            {
                gift.Expired = true;
                changed = true;
            }
            else
            {
                count++;
            }
        }
        if (!force && !changed)
            return;
        m_GiftsToCollect = count;
        OnGiftsUpdated?.Invoke();
    }

    /// <summary>
    /// Asks the backend for a bot gift: at once when the list is empty, else once "GiftFromBotMinutes" have passed
    /// since the oldest gift the list holds. Whether one comes is the backend's call; it arrives through the subscribed data.
    /// </summary>
    public void CheckCanRequestBotGift()
    {
        Game? game = Game.instance;
        if (game == null || string.IsNullOrEmpty(game.UserData.gameData?.TeamID))
            return;
        if (m_Gifts.Count > 0)
        {
            if (game.TitleData.BalanceData is not { } balance || !balance.TryGetInt(BOT_GIFT_MINUTES, out int minutes))
                return;
            // The oldest gift still listed is the reference; the backend keeps its own clock for bot gifts.
            GiftData oldest = m_Gifts[^1];
            if (ServerTime.LocalNow() <= ServerTime.GetCorrectedLocalTimeOffset(oldest.SentTimestamp).AddMinutes(minutes))
                return;
        }
        BotGiftRequests++;
        CloudFunctions.ExecuteCloudFunctionURL(REQUEST_BOT_GIFT, null, null, null);
    }

    /// <summary>
    /// Sends the roll's gift option of that index; the receiver hears of it through its own data. A refusal goes to
    /// the given handler, else to the shared message.
    /// </summary>
    public void SendGiftOption(int optionIndex, Action<CloudFunctions.ExecutedFunctionError>? onError = null)
    {
        Game? game = Game.instance;
        var request = new SendGiftRequest
        {
            OptionIndex = optionIndex,
            SendDisplayName = game?.UserData.profile?.DisplayName ?? "",
            SeasonID = game?.SeasonsData.PlayerSeason?.DocID ?? "",
            TeamID = game?.TeamsData.GetPlayerTeamData()?.ID ?? "",
        };
        CloudFunctions.ExecuteCloudFunctionURL(SEND_GIFT, request, null, onError ?? CloudFunctions.OnErrorCallback);
    }

    /// <summary>Claims onto the lap the dice game is set to; the caller's callbacks get the reply and the error.</summary>
    public void ClaimGift(long sentTimestamp, Action<CloudFunctions.ExecutedFunctionResult>? onResult, Action<CloudFunctions.ExecutedFunctionError>? onError)
    {
        Game? game = Game.instance;
        SeasonsData.RaceData? race = game?.SeasonsData.GetRaceFromGlobalID(game.diceGame.RaceGlobalId);
        var request = NewClaim(sentTimestamp);
        if (game != null && race != null)
        {
            request.SeasonID = race.SeasonID;
            request.TeamID = DiceGameManager.PlayerTeamId(game, race);
            request.RaceID = race.ID;
            request.LapID = game.diceGame.Lap;
        }
        else
        {
            // A gift without speed needs no lap, and this form is the one such gifts are claimed with; the backend
            // refuses a speed gift that names no lap.
            Log.Info("No race for the dice game's race id: the gift is claimed without a lap.", CATEGORY);
        }
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_GIFT, request, onResult, onError);
    }

    /// <summary>Claims onto the player's next own lap still open: this race's, else the next race's; without one nothing is sent.</summary>
    public void ClaimGiftSpeedGiftForCurrentRace(long sentTimestamp, Action<CloudFunctions.ExecutedFunctionResult>? onResult)
    {
        Game? game = Game.instance;
        (SeasonsData.RaceData? race, int lap) = NextOpenLap(game);
        if (game == null || race == null || lap == -1)
        {
            ClientContext.Require().Dialogs.HideBusyOverlay();
            return;
        }
        var request = NewClaim(sentTimestamp);
        request.SeasonID = race.SeasonID;
        request.TeamID = DiceGameManager.PlayerTeamId(game, race);
        request.RaceID = race.ID;
        request.LapID = lap;
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_GIFT, request, onResult, CloudFunctions.OnErrorCallback);
    }

    /// <summary>Where a speed gift claimed outside a roll screen goes: the player's open lap of this race, else of the next; lap -1 for none.</summary>
    public static (SeasonsData.RaceData? Race, int Lap) NextOpenLap(Game? game)
    {
        SeasonsData.RaceData? race = game?.SeasonsData.CurrentPlayerRace;
        int lap = race?.GetPlayerLapIfNotPassed() ?? -1;
        if (lap == -1)
        {
            race = game?.SeasonsData.NextPlayerRace;
            lap = race?.GetPlayerLapIfNotPassed() ?? -1;
        }
        return (race, lap);
    }

    /// <summary>
    /// Where a speed gift claimed outside a roll screen goes now (an open lap), or, when no lap of the player's is
    /// open, the race that will take it: the first of this race and the next whose laps are not written yet, with
    /// the time they come (the race's unlock). No race at all when neither holds.
    /// </summary>
    public static (SeasonsData.RaceData? Race, int Lap, DateTime? LapsAt) SpeedGiftTarget(Game? game)
    {
        (SeasonsData.RaceData? race, int lap) = NextOpenLap(game);
        if (lap != -1)
            return (race, lap, null);
        foreach (SeasonsData.RaceData? waiting in new[] { game?.SeasonsData.CurrentPlayerRace, game?.SeasonsData.NextPlayerRace })
        {
            if (waiting is { Finished: false, Fixture: null, IsFullySetup: false })
                return (waiting, -1, ServerTime.GetCorrectedLocalTimeOffset(waiting.UnlockTimestamp));
        }
        return (null, -1, null);
    }

    /// <summary>Claims onto the simulator event running now; without a group or an event nothing is sent.</summary>
    public void ClaimSpeedGiftForCurrentSimulator(long sentTimestamp, Action<CloudFunctions.ExecutedFunctionResult>? onResult)
    {
        Game? game = Game.instance;
        SimulatorData.SimulatorGroup? group = game?.SimulatorData.CurrentSimulatorGroup;
        SimulatorData.SimulatorEvent? current = game?.SimulatorData.CurrentSimulatorEvent;
        if (group == null || current == null)
        {
            ClientContext.Require().Dialogs.HideBusyOverlay();
            return;
        }
        var request = NewClaim(sentTimestamp);
        request.SeasonID = group.SeasonID;
        request.SimulatorID = group.GroupID;
        request.SimulatorEventID = current.EventID;
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_GIFT, request, onResult, CloudFunctions.OnErrorCallback);
    }

    private static ClaimGiftRequest NewClaim(long sentTimestamp) => new() { SentTimestampToClaim = sentTimestamp, SimulatorID = -1, SimulatorEventID = -1 };

    /// <summary>
    /// On every level-up: a referred player at or past "ReferralRewardLevel" tells the backend, which checks the
    /// referral itself and rewards the referrer once. A true reply stops every later ask.
    /// </summary>
    public void CheckSendReferralGiftOnLevelUp(int level, string? referrerId)
    {
        Game? game = Game.instance;
        FriendData? friends = game?.UserData.gameData?.FriendData;
        if (game == null || friends == null || friends.HasSentReferralGift)
            return;
        if (m_Referral_Level_Requirement == -1)
            m_Referral_Level_Requirement = game.TitleData.BalanceData?.GetIntOrDefault(XP_REQUIREMENT) ?? 0;
        if (string.IsNullOrEmpty(referrerId) || level < m_Referral_Level_Requirement)
            return;
        CloudFunctions.ExecuteCloudFunctionURL(SEND_REFERRAL_REWARD, new SendReferralRewardRequest { ReferrerID = referrerId },
            result =>
            {
                if (CloudFunctions.TryDeserializeCloudFunctionResult(result, out bool sent) && Game.instance?.UserData.gameData?.FriendData is { } data)
                    data.HasSentReferralGift = sent;
            },
            CloudFunctions.OnErrorCallback);
    }
}
