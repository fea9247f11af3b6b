/*
 * Offers three things when a race goes live, and keeps the two claimable ones in step with the
 * player's stored claim record. BuildView makes the buttons, OnCreate gives them their handlers
 * and BuildLook lays them out, so BuildView has to come first. Show then reads the current race,
 * the season and the record, sets the energy button and draws a bundle. A claim or a reported
 * purchase goes to a cloud function, and both replies end in StoreClaim, which overwrites the
 * record that EnergyClaimed and BundleBought read the next time the dialog is shown.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Live;

/// <summary>
/// The player's race has gone live: play it live, collect this race's free energy, or buy a live-race bundle drawn
/// from the store's live-race items. The backend decides what is granted; the dialog keeps the claim record its
/// replies return, so the energy and the bundle are offered once per race.
/// </summary>
public class LiveRaceStartedDialogBox : UIDialogBox, IDialogLook
{
    /// <summary>Which bundle was bought in which race (the race by its global id).</summary>
    public class PurchasedLiveRaceBundleRequest
    {
        /// <summary>
        /// Filled from the race's own SeasonID; the claim record is matched on the season iteration
        /// number instead, so the two are not interchangeable.
        /// </summary>
        public string SeasonID = "";
        public int Race;
        public string BundleID = "";
    }

    public const string CLAIM_LIVE_RACE_ENERGY = Pitwall.BackendSdk.Vocabulary.FunctionNames.RACE_CLAIM_LIVE_RACE_ENERGY;
    public const string PURCHASED_LIVE_RACE_BUNDLE = Pitwall.BackendSdk.Vocabulary.FunctionNames.RACE_PURCHASED_LIVE_RACE_BUNDLE;
    public const int TITLE_TEXT = 9029018;
    public const int PLAY_LIVE_TEXT = 9029019;
    public const int FREE_ENERGY_TEXT = 9029021;
    public const int CLAIMED_TEXT = 9071011;
    public const int BUY_TEXT = 9029022;
    public const int BUNDLE_TEXT = 9029031;

    /// <summary>
    /// Key of the energy amount in the title's balance data. The amount is read for the label
    /// alone: the claim request carries the season and race, not a figure.
    /// </summary>
    public readonly string LIVE_RACE_FREE_ENERGY = "LiveRaceFreeEnergy";

    public UIRaceDetails? m_RaceDetails;
    public ActionButton? m_PlayLiveButton;
    public ActionButton? m_CollectEnergyButton;
    public ActionButton? m_PurchaseBundleButton;
    public Label? m_CollectEnergyLabel;
    public Label? m_BundleLabel;
    public Label? m_BundleRewardsLabel;
    public Label? m_BundleCostLabel;
    public Label? m_RaceLabel;
    /// <summary>
    /// The bundle on offer, set together with its labels so that what is bought is what is shown.
    /// It is null until a draw picks an item, and it outlives a later draw that picks none.
    /// </summary>
    private StoreBalanceData? m_Item;

    public StoreBalanceData? item => m_Item;

    /// <summary>
    /// Makes bare buttons with names and texts; BuildLook wraps them in their visuals later. A
    /// close button is added just when the list is empty, which leaves BuildLook an entry at index
    /// 0 to use.
    /// </summary>
    public override void BuildView(GameObject root)
    {
        m_PlayLiveButton = ActionButton.Create(root, "PlayLiveButton", UIText.Get(PLAY_LIVE_TEXT));
        m_CollectEnergyButton = ActionButton.Create(root, "CollectEnergyButton", UIText.Get(FREE_ENERGY_TEXT));
        m_PurchaseBundleButton = ActionButton.Create(root, "PurchaseBundleButton", UIText.Get(BUY_TEXT));
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", UIText.Get(SeasonScreen.CLOSE_LABEL)));
    }

    /// <summary>
    /// Attaches the handlers to the buttons BuildView made. A button that is still null here is
    /// skipped silently and would never react.
    /// </summary>
    public override void OnCreate()
    {
        base.OnCreate();
        m_PlayLiveButton?.SetListener(OnPlayLiveButton);
        m_CollectEnergyButton?.SetListener(OnClaimEnergy);
        m_PurchaseBundleButton?.SetListener(OnPurchaseButton);
    }

    /// <summary>
    /// Looked up afresh at every use, so it can be null or a different race from one handler to the
    /// next; callers copy it to a local and check that.
    /// </summary>
    private static SeasonsData.RaceData? Race => Game.instance?.SeasonsData.CurrentPlayerRace;

    public override void Show()
    {
        base.Show();
        Game? game = Game.instance;
        SeasonsData.RaceData? race = Race;
        if (race != null)
        {
            m_RaceDetails?.SetupRace(race);
            if (m_RaceLabel != null)
                m_RaceLabel.Text = ResultPages.RaceName(race);
            // Points the dice game at this race by its global id, the same id the claim record and
            // both requests use.
            if (game != null)
                game.diceGame.RaceGlobalId = race.GlobalID;
        }
        // With no game or no balance data the label falls back to an amount of 0.
        int energy = game?.TitleData.BalanceData?.GetIntOrDefault(LIVE_RACE_FREE_ENERGY) ?? 0;
        // Written out ("+10 energy") as the store writes rewards: these labels draw no inline icons.
        if (m_CollectEnergyLabel != null)
            m_CollectEnergyLabel.Text = UIStoreItem.RewardText(RewardType.Energy, energy);
        UserData.PlayerGameData? data = game?.UserData.gameData;
        int season = game?.SeasonsData.CurrentSeasonIteration ?? 0;
        // The null test comes first because race.GlobalID is read after it; with no race the
        // button is not claimable.
        SetEnergyButton(race != null && !EnergyClaimed(data, season, race.GlobalID));
        // A new draw is made at every Show, so reopening the dialog can change the bundle on
        // offer.
        ChooseLiveRaceBundle();
    }

    /// <summary>This race's energy is claimed when this season's record holds it.</summary>
    public static bool EnergyClaimed(UserData.PlayerGameData? data, int season, int raceGlobalId) =>
        data != null && data.LastClaimedRaceSeasonIt == season && Array.IndexOf(data.ClaimedLiveRaceEnergy ?? [], raceGlobalId) >= 0;

    /// <summary>A bundle is bought for this race when this season's record lists the race, by the id the purchase report sends.</summary>
    public static bool BundleBought(UserData.PlayerGameData? data, int season, string itemId, int raceGlobalId) =>
        data != null && data.LastClaimedRaceSeasonIt == season && data.LiveRaceBundles != null
        && data.LiveRaceBundles.TryGetValue(itemId, out List<int>? races) && races != null && races.Contains(raceGlobalId);

    /// <summary>The first item at which the running sum of chances reaches the draw; none when the draw is past them all.</summary>
    public static StoreBalanceData? Choose(IReadOnlyList<StoreBalanceData>? items, float draw)
    {
        if (items == null)
            return null;
        // Chances are not scaled to add up to 1, so whatever is left over is the chance of no
        // pick. With chances 0.5 and 0.3, a draw of 0.4 takes the first item, 0.6 takes the second
        // (0.6 is within 0.8), and 0.9 returns null. List order decides which slice of the range
        // an item gets.
        float sum = 0;
        foreach (StoreBalanceData candidate in items)
        {
            sum += candidate.LiveRaceChance;
            if (draw <= sum)
                return candidate;
        }
        return null;
    }

    /// <summary>
    /// Supplies the random draw; the overload below gives the same choice for the same draw and
    /// items.
    /// </summary>
    public void ChooseLiveRaceBundle() => ChooseLiveRaceBundle(RandomUtility.GetRandom01());

    /// <summary>Offers the item the draw picks; a draw that picks none keeps the offer shown before.</summary>
    public void ChooseLiveRaceBundle(float draw)
    {
        Game? game = Game.instance;
        List<StoreBalanceData>? items = game?.storeManager.GetStoreItems(StoreTag.LiveRace);
        // An empty or missing list, or a draw past the summed chances, skips the block and leaves
        // m_Item and its labels untouched.
        if (items != null && items.Count > 0 && Choose(items, draw) is { } chosen)
        {
            m_Item = chosen;
            if (m_BundleLabel != null)
                m_BundleLabel.Text = UIText.Get(chosen.LocalizationID);
            if (m_BundleRewardsLabel != null)
                m_BundleRewardsLabel.Text = UIStoreItem.RewardsText(chosen.Rewards ?? []);
            if (m_BundleCostLabel != null)
                m_BundleCostLabel.Text = UIStoreItem.CostText(chosen.Cost);
        }
        // Runs whether or not the draw picked something, because an offer kept from before must
        // still be checked against the current race and its purchases.
        SeasonsData.RaceData? race = Race;
        // Nothing drawn yet, or no race: there is nothing to buy.
        if (m_PurchaseBundleButton != null)
            m_PurchaseBundleButton.Interactable = m_Item != null && race != null
                && !BundleBought(game?.UserData.gameData, game?.SeasonsData.CurrentSeasonIteration ?? 0, m_Item.ItemID, race.GlobalID);
    }

    public void OnClaimEnergy()
    {
        SeasonsData.RaceData? race = Race;
        // The pattern matches a button that exists and is disabled; a dialog without the button
        // can still claim.
        if (race == null || m_CollectEnergyButton is { Interactable: false })
            return;
        // Disabled before the request leaves, so a second tap while the reply is pending stops at
        // the check above.
        if (m_CollectEnergyButton != null)
            m_CollectEnergyButton.Interactable = false;
        var request = new SeasonsData.GenericRaceRequest { SeasonID = race.SeasonID, Race = race.GlobalID };
        // Shown before the call and hidden again by OnLiveRaceEnergyClaimed.
        manager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(CLAIM_LIVE_RACE_ENERGY, request, OnLiveRaceEnergyClaimed, CloudFunctions.OnErrorCallback);
    }

    // The race's one claim made, the button says so rather than stand there looking tappable.
    private void SetEnergyButton(bool claimable)
    {
        if (m_CollectEnergyButton == null)
            return;
        m_CollectEnergyButton.Interactable = claimable;
        m_CollectEnergyButton.Label = UIText.Get(claimable ? FREE_ENERGY_TEXT : CLAIMED_TEXT);
    }

    private void OnLiveRaceEnergyClaimed(CloudFunctions.ExecutedFunctionResult result)
    {
        // Sets the claimed text as well as the disabled state; OnClaimEnergy had changed the state
        // alone.
        SetEnergyButton(false);
        manager?.TalkingToServerDialogBox?.Hide();
        StoreClaim(result);
    }

    public void OnPlayLiveButton()
    {
        SeasonsData.RaceData? race = Race;
        if (race == null)
            return;
        // The race is already held in a local, so joining does not depend on the dialog after it
        // hides. With no race the dialog stays open.
        Hide();
        SeasonEntryPoints.JoinLiveRace(race);
    }

    public void OnPurchaseButton()
    {
        // Held in a local because the purchase finishes in a callback: if the dialog draws another
        // bundle meanwhile, the one paid for is still the one reported.
        StoreBalanceData? bundle = m_Item;
        if (bundle == null || m_PurchaseBundleButton is { Interactable: false })
            return;
        int tokens = Game.instance?.UserData.gameData?.Tokens ?? 0;
        // Just an HC price is checked against the tokens here; other cost types go straight to the
        // store manager. At a price of 50, 49 tokens open the currency section and 50 go on to
        // buy. Missing player data counts as 0 tokens.
        if (bundle.Cost?.Type == StoreCostType.HC && tokens < bundle.Cost.Amount)
        {
            // Short of tokens: the store's currency section, and the offer stays open behind it.
            StoreScreen.OpenSection(StoreScreen.StoreSection.Currency);
            return;
        }
        Game.instance?.storeManager.PurchaseItem(bundle, () => OnItemPurchased(bundle));
    }

    /// <summary>
    /// Second step of a purchase, run by the store manager's callback: it tells the backend which
    /// race the bundle belongs to. The rewards and the updated record come back with that reply.
    /// </summary>
    private void OnItemPurchased(StoreBalanceData bundle)
    {
        if (m_PurchaseBundleButton != null)
            m_PurchaseBundleButton.Interactable = false;
        SeasonsData.RaceData? race = Race;
        if (race == null)
            return;
        var request = new PurchasedLiveRaceBundleRequest { SeasonID = race.SeasonID, Race = race.GlobalID, BundleID = bundle.ItemID };
        manager?.TalkingToServerDialogBox?.Show();
        CloudFunctions.ExecuteCloudFunctionURL(PURCHASED_LIVE_RACE_BUNDLE, request, OnPurchaseBundle, CloudFunctions.OnErrorCallback);
    }

    private void OnPurchaseBundle(CloudFunctions.ExecutedFunctionResult result)
    {
        manager?.TalkingToServerDialogBox?.Hide();
        StoreClaim(result);
    }

    /// <summary>Applies the reply's rewards and takes its claim record whole.</summary>
    private static void StoreClaim(CloudFunctions.ExecutedFunctionResult result)
    {
        // An unreadable reply, a null one or a missing user ends here with rewards and record
        // unchanged.
        if (!CloudFunctions.TryDeserializeCloudFunctionResult(result, out CollectRaceEventDialogBox.ClaimRaceRewardsResponse? reply) || reply == null || Game.instance?.UserData is not { } user)
            return;
        // Rewards are optional in the reply; the claim record below is taken either way.
        if (reply.RewardsResponse != null)
            user.ParseUserRewards(reply.RewardsResponse, true);
        if (user.gameData is { } data)
        {
            // The season has to be replaced along with the lists, since the lookups compare it
            // before they search them. After a reply with season 4 and energy [12], EnergyClaimed
            // is true for season 4, race 12, and false for season 5, race 12. Null lists become
            // empty ones.
            data.LastClaimedRaceSeasonIt = reply.LastClaimedRaceSeasonIt;
            data.ClaimedRaces = reply.ClaimedRaces ?? [];
            data.ClaimedLiveRaceEnergy = reply.ClaimedLiveRaceEnergy ?? [];
            data.LiveRaceBundles = reply.PurchasedLiveRaceBundles ?? new();
        }
    }

    /// <summary>
    /// Needs the buttons from BuildView, which it uses without null checks. The labels start empty
    /// and get their texts from Show and ChooseLiveRaceBundle.
    /// </summary>
    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        card.GameObject.GetComponent<Image>()!.OutlineColor = Theme.Accent;
        SeasonViews.Text(card, "Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Accent, bold: true);
        m_RaceLabel = SeasonViews.Text(card, "Race", "", Theme.SubheadingSize, Theme.TextSecondary, bold: true);
        card.Add(Views.ButtonRow(Views.Button("PlayLive", Theme.Primary, m_PlayLiveButton!)));

        RectTransform energy = card.Add(SeasonViews.Row("Energy", Theme.ButtonHeight));
        m_CollectEnergyLabel = SeasonViews.Text(energy, "Amount", "", Theme.SubheadingSize, Theme.Accent2, bold: true, align: TextAnchor.MiddleLeft);
        SeasonViews.Button(energy, "CollectEnergy", Theme.Secondary, m_CollectEnergyButton!, 380);

        RectTransform bundle = card.Add(SeasonViews.Column("Bundle", Theme.Space1, Theme.Space3));
        bundle.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, RaycastTarget = false });
        SeasonViews.Text(bundle, "Caption", UIText.Get(BUNDLE_TEXT), Theme.CaptionSize, Theme.TextSecondary, bold: true);
        m_BundleLabel = SeasonViews.Text(bundle, "Name", "", Theme.SubheadingSize, Theme.Text, bold: true);
        m_BundleRewardsLabel = SeasonViews.Text(bundle, "Rewards", "", Theme.BodySize, Theme.Money, bold: true);
        RectTransform buy = bundle.Add(SeasonViews.Row("Buy", Theme.ButtonHeight));
        m_BundleCostLabel = SeasonViews.Text(buy, "Cost", "", Theme.SubheadingSize, Theme.Money, bold: true, align: TextAnchor.MiddleLeft);
        SeasonViews.Button(buy, "Purchase", Theme.Primary, m_PurchaseBundleButton!, 380);

        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButtons[0])));
        visual.SetCard(card);
    }
}
