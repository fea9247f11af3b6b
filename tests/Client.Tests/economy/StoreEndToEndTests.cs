/*
 * Plays the store on a headless client that talks to a local backend of its own. A test typically
 * opens the store, taps or calls what a tap would call, waits with Until for the reply, and
 * compares the client's GameData with the document the backend keeps. These are two separate
 * copies: SetTokens writes both, WriteGameData and WriteSaleTimestamp write the backend's alone,
 * and an assignment to GameData changes the client's alone. MoveClock shifts the backend's clock
 * and then has the client ask for the new time, so timed offers and daily rewards can run out
 * within a test.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;
using Pitwall.Engine;
using Pitwall.Engine.UI;
using Pitwall.LocalBackend.Storage;
using Pitwall.LocalBackend.World;

namespace Pitwall.Client.Tests.Economy;

/// <summary>
/// The store on the whole headless client against a backend of its own (its clock is moved): rows bought from a
/// tap, refusals, the login calendar, the timed offers and the offer dialog's modes.
/// </summary>
public sealed class StoreEndToEndTests : OwnBackendClientTestBase
{
    /// <summary>
    /// A field initialiser runs before the base constructor, so this copy of the static table is
    /// taken before the client starts.
    /// </summary>
    private readonly Dictionary<string, Type> m_TitleRecords = new(FirebaseCloudData.TitleDataRecords);

    public StoreEndToEndTests() : base("Buyer")
    {
        RunToHub();
    }

    public override void Dispose()
    {
        // The table is static and shared with other tests, so each entry goes back to the type it
        // had before this client ran.
        foreach ((string id, Type type) in m_TitleRecords)
            FirebaseCloudData.TitleDataRecords[id] = type;
        base.Dispose();
    }

    /// <summary>
    /// Usable only once RunToHub has brought the client up; before that the instance or its user
    /// data may be null.
    /// </summary>
    private static Game G => Game.instance!;
    private static UserData.PlayerGameData GameData => G.UserData.gameData!;
    private static string Uid => G.UserData.profile!.ID;

    /// <summary>
    /// Reads and parses the stored document anew at each use, so two uses in one test can see
    /// different states.
    /// </summary>
    private JsonNode BackendGame => JsonNode.Parse(Backend.Read(Players.Document(Uid, Players.GAME_DATA))!)!;

    private int BackendTokens => BackendGame["Tokens"]!.GetValue<int>();

    private int BackendEnergy => BackendGame["Energy"]!.GetValue<int>();

    private void SetTokens(int tokens)
    {
        // The client's objects belong to its own thread: the path is made here, not in the backend's write.
        string path = Players.Document(Uid, Players.GAME_DATA);
        // Blocks until the write has finished, so the backend holds the new balance before the
        // client's copy follows.
        Backend.Host.Services.Store.WriteAsync(Backend.Host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            tx.Update(path, new Dictionary<string, object?> { ["Tokens"] = tokens });
            return true;
        }).GetAwaiter().GetResult();
        // The client reads tokens from replies, not a listener: its copy is set alongside, as a reply would.
        GameData.Tokens = tokens;
    }

    /// <summary>
    /// Changes the backend's document only. A caller who wants the client to agree has to pass it
    /// the same values, as the refill test does through ParseEnergy.
    /// </summary>
    private void WriteGameData(Dictionary<string, object?> fields)
    {
        string path = Players.Document(Uid, Players.GAME_DATA);
        Backend.Host.Services.Store.WriteAsync(Backend.Host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            tx.Update(path, fields);
            return true;
        }).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Writes the backend's copy only, so the client stays unaware of the stamp until a reply
    /// brings it.
    /// </summary>
    private void WriteSaleTimestamp(string itemId, long stamp)
    {
        string path = Players.Document(Uid, Players.STORE_DATA);
        Backend.Host.Services.Store.WriteAsync(Backend.Host.Clock.NowMs, (DocumentTransaction tx) =>
        {
            JsonObject doc = tx.Get(path) ?? new JsonObject();
            // Replaces the whole map with this one entry, so stamps of other items are dropped.
            doc["SaleBundleTimestamps"] = new JsonObject { [itemId] = stamp };
            tx.Set(path, doc);
            return true;
        }).GetAwaiter().GetResult();
    }

    /// <summary>Moves the backend's clock and lets the client learn the new server time, as the developer menu does.</summary>
    private void MoveClock(TimeSpan by)
    {
        // The check at the end compares offsets in whole hours, with halves going to the even
        // hour: a shift of 90 minutes and one of 150 minutes both count as 2 hours.
        TimeSpan before = ServerTime.GetServerTimeOffset();
        Backend.Host.Clock.Shift(by);
        ServerTime.GetServerTime();
        Until(() => ServerTime.isReady);
        // The client keeps the offset in whole hours.
        Assert.Equal(Math.Round(by.TotalHours, MidpointRounding.ToEven), Math.Round((ServerTime.GetServerTimeOffset() - before).TotalHours));
    }

    /// <summary>
    /// Goes through the input driver at the middle of the object instead of calling its handler, so
    /// layout and hit testing are part of what is tested.
    /// </summary>
    private void Tap(GameObject target)
    {
        // One frame lets pending layout finish, or the rectangle read next could be empty or out
        // of place.
        Driver.Frame();
        Rect r = target.GetComponent<RectTransform>()!.ScreenRect;
        Assert.True(r.Width > 0 && r.Height > 0, target.Name + " has no area");
        Driver.Tap(new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2));
        // The press needs frames to reach its handler before the caller looks at the result.
        Driver.Frames(2);
    }

    /// <summary>
    /// Waits for the fade to end before the tap and again after it, so that the tap lands and the
    /// returned screen is ready for the next one.
    /// </summary>
    private StoreScreen OpenStoreFromBottomBar()
    {
        Until(() => !UI.isScreenFadeActive);
        Toggle store = UI.navigation!.bottomBar!.m_Toggles[3];
        Tap(store.GameObject);
        Until(() => UI.currentScreen is StoreScreen && !UI.isScreenFadeActive);
        return (StoreScreen)UI.currentScreen!;
    }

    // The connection-problem message, or the refusal the backend explained.
    private bool ErrorShown => DialogBoxes.GetDialog<GenericConfirmationDialogBox>() is { } d && d.IsActive()
        && (d.m_Text == CloudFunctions.ERROR_TEXT.ToString() || d.m_Title == RefusalReasons.TITLE.ToString() || d.m_Title == Localisation.Localise(new LocId(RefusalReasons.TITLE)));

    [Fact]
    public void A_player_taps_an_energy_row_and_sees_tokens_spent_energy_granted_and_the_top_bar_follow()
    {
        SetTokens(30);
        StoreScreen store = OpenStoreFromBottomBar();
        Assert.Equal(StoreScreen.StoreSection.Energy, store.storeSection);
        Assert.True(store.m_Sections[0].ActiveSelf);
        Assert.False(store.m_Sections[1].ActiveSelf);

        UIStoreItem row = store.m_EnergyItems[0];
        StoreBalanceData item = row.item!;
        Assert.Equal("pellorin.energy1", item.ItemID);
        // Kept before the tap, because the purchase raises the value in GameData.
        int energy = GameData.Energy;
        var bought = new List<string>();
        G.storeManager.OnItemPurchaseValidated += bought.Add;

        // The button inside the row is tapped, not the row itself.
        Tap(row.GameObject.Find("Purchase")!);
        Until(() => bought.Count == 1);

        Assert.Equal(["pellorin.energy1"], bought);
        Assert.Equal(30 - item.Cost.Amount, GameData.Tokens);
        Assert.Equal(energy + item.Rewards[0].Amount, GameData.Energy);
        // The client must agree with the stored document, which shows that the backend made the
        // same change and the client did not merely count on its own.
        Assert.Equal(GameData.Tokens, BackendTokens);
        Assert.Equal(GameData.Energy, BackendEnergy);
        // The counters fly to their new values.
        UITopBar top = UI.navigation!.topBar!;
        Until(() => top.moneyWidget!.lastValue == GameData.Tokens && !top.moneyWidget.isAnimating);
        Until(() => top.energyWidget!.lastValue == GameData.Energy && !top.energyWidget.isAnimating);
        Assert.False(ErrorShown);
    }

    [Fact]
    public void A_row_the_player_cannot_afford_never_reaches_the_backend_and_says_why_and_a_refused_item_changes_nothing()
    {
        // Two tokens are fewer than the first row costs, so the client itself has to stop the
        // purchase.
        SetTokens(2);
        StoreScreen store = OpenStoreFromBottomBar();
        int energy = GameData.Energy;
        var bought = new List<string>();
        G.storeManager.OnItemPurchaseValidated += bought.Add;

        Tap(store.m_EnergyItems[0].GameObject.Find("Purchase")!);
        // Gives a request sent by mistake the time to come back, so the empty list below means
        // something.
        Settle();
        Assert.Empty(bought);
        // Instead of buying, the tap takes the player to the section that sells tokens.
        Assert.Equal(StoreScreen.StoreSection.Currency, store.storeSection);
        Assert.True(store.m_Sections[1].ActiveSelf);
        GenericMessageDialogBox message = DialogBoxes.GetDialog<GenericMessageDialogBox>()!;
        Assert.True(message.IsActive());
        Assert.Equal(UIStoreItem.NOT_ENOUGH_TOKENS_TEXT.ToString(), message.m_Text);
        Assert.Equal(2, BackendTokens);
        DialogBoxes.CloseAll();

        // The backend refuses what it does not sell: the shared error dialog, nothing granted, no purchase event.
        using var refused = Pitwall.Tests.LogAssert.Expect("[CloudFunctions]");
        // The raw text of the whole document is kept, so a change to any field would show, not
        // just one to tokens or energy.
        string before = Backend.Read(Players.Document(Uid, Players.GAME_DATA))!;
        // The price of 1 is within the player's 2 tokens, so the client's own check lets the
        // request through and the backend has to refuse it.
        G.storeManager.PurchaseItem(new StoreBalanceData { ItemID = "pellorin.nosuchitem", Cost = new StoreCostData { Type = StoreCostType.HC, Amount = 1 } }, () => bought.Add("callback"));
        Until(() => ErrorShown);
        Settle();
        Assert.Empty(bought);
        Assert.Equal(2, GameData.Tokens);
        Assert.Equal(energy, GameData.Energy);
        Assert.Equal(before, Backend.Read(Players.Document(Uid, Players.GAME_DATA)));
        // The busy dialog must come down after a refusal too, or the player would be stuck behind
        // it.
        Assert.False(DialogBoxes.TalkingToServerDialogBox!.IsActive());
    }

    [Theory]
    [InlineData("pellorin.hc1")]
    [InlineData("pellorin.battery")]
    [InlineData("pellorin.starterpack")]
    public void Each_kind_of_item_grants_what_it_says_once(string itemId)
    {
        SetTokens(10);
        using var refused = Pitwall.Tests.LogAssert.Expect("[CloudFunctions]");
        if (itemId == "pellorin.starterpack")
        {
            // A timed offer is sold only inside its window: refused before the backend opens it.
            G.storeManager.PurchaseItem(G.storeManager.GetStoreItem(itemId), null);
            Until(() => ErrorShown);
            DialogBoxes.CloseAll();
            // Asks the backend to open the offer's window and takes the store data in the reply as
            // the client's own; a reply that cannot be read keeps the old data.
            CloudFunctions.ExecuteCloudFunctionURL(StoreScreen.CHECK_BUNDLE_SALE, new StoreManager.PurchaseStoreItemRequest { ItemID = itemId },
                r => G.UserData.storeData = CloudFunctions.TryDeserializeCloudFunctionResult(r, out UserData.PlayerStoreData? s) ? s : G.UserData.storeData, null);
            Until(() => G.UserData.storeData?.SaleBundleTimestamps.ContainsKey(itemId) == true);
        }
        // The battery is in no list of the catalogue; it is bought from the title document's entry.
        StoreBalanceData item = G.TitleData.StoreData!.Store.First(i => i.ItemID == itemId);
        // Taken after the refused try and the opening of the window, so the sums below measure the
        // one good purchase alone.
        int tokens = GameData.Tokens, energy = GameData.Energy;
        int batteries = StoreEnergyState.Of(GameData, G.TitleData.BalanceData, G.SharedData.Season?.SeasonIteration, StoreManager.LocalNow).Batteries;
        bool done = false;
        G.storeManager.PurchaseItem(item, () => done = true);
        Until(() => done);

        // Only a price in HC comes out of the token balance. For any other cost type nothing is
        // subtracted, and the tokens granted are the whole difference.
        int paid = item.Cost.Type == StoreCostType.HC ? item.Cost.Amount : 0;
        int tokensGranted = item.Rewards.Where(r => r.Type == RewardType.HC).Sum(r => r.Amount);
        // An item without a first-purchase bonus has null here, which counts as 0.
        int bonus = item.FirstPurchaseBonus?.Where(r => r.Type == RewardType.HC).Sum(r => r.Amount) ?? 0;
        Assert.Equal(tokens - paid + tokensGranted + bonus, GameData.Tokens);
        Assert.Equal(GameData.Tokens, BackendTokens);
        switch (itemId)
        {
            case "pellorin.battery":
                Assert.True(StoreManager.Local(GameData.BatteryUpgradeEndTimestamp) > StoreManager.LocalNow);
                // The count comes from the game data, balance and season, so the new end stamp
                // alone has to raise it by one.
                Assert.Equal(batteries + 1, StoreEnergyState.Of(GameData, G.TitleData.BalanceData, G.SharedData.Season?.SeasonIteration, StoreManager.LocalNow).Batteries);
                break;
            case "pellorin.starterpack":
                Assert.True(G.UserData.storeData!.StarterPackPurchased);
                Assert.Equal(energy + item.Rewards.Where(r => r.Type == RewardType.Energy).Sum(r => r.Amount), GameData.Energy);
                // Bought once: a second purchase is refused and grants nothing.
                G.storeManager.PurchaseItem(item, null);
                Until(() => ErrorShown);
                Settle();
                // The refused second purchase must leave the client's balance at what the backend
                // holds.
                Assert.Equal(BackendTokens, GameData.Tokens);
                break;
        }
    }

    // What a login claim grants or moves; a start-up popup's own marks (a cup seen) may change beside it.
    private string LoginRewardState()
    {
        // Reads the backend's document, not the client's. A missing field gives an empty value
        // after its "=", so a field that appears later changes the text as well.
        JsonNode data = JsonNode.Parse(Backend.Read(Players.Document(Uid, Players.GAME_DATA))!)!;
        return string.Join("|", new[] { "Tokens", "Energy", "XP", "HC", "LastClaimedDailyRewardIndex", "NextDailyRewardTimestamp" }
            .Select(k => k + "=" + data[k]?.ToJsonString()));
    }

    [Fact]
    public void The_login_calendar_claims_today_once_refuses_again_and_offers_the_next_day_after_midnight()
    {
        DailyRewardsDialogBox dialog = DialogBoxes.GetDialog<DailyRewardsDialogBox>()!;
        dialog.Show();
        Until(() => dialog.IsActive());
        // A new player starts at index 0, the first day.
        Assert.Equal(0, dialog.m_RewardIndexToClaim);
        int days = G.TitleData.BalanceData!.DailyRewards.Count;
        // The dialog may have more entries than the calendar has days, so only the first ones are
        // checked.
        Assert.All(dialog.m_DailyRewardEntries.Take(days), e => Assert.True(e.GameObject.ActiveSelf));
        int tokens = GameData.Tokens, energy = GameData.Energy, xp = GameData.XP;

        Assert.True(dialog.m_CollectButton!.Click());
        Until(() => !dialog.IsActive());
        Assert.Equal(0, GameData.LastClaimedDailyRewardIndex);
        Assert.True(StoreManager.Local(GameData.NextDailyRewardTimestamp) > StoreManager.LocalNow);
        // The day's reward may be of any of these kinds, so a rise in one of them is enough.
        Assert.True(GameData.Tokens > tokens || GameData.Energy > energy || GameData.XP > xp, "the day's reward was granted");
        // The world cup's start popup may come next in the queue: seen first, so the game data holds still below.
        Settle();
        if (DialogBoxes.GetDialog<WorldCupStartedDialogBox>() is { } started && started.IsActive())
        {
            started.Hide();
            Until(() => !started.IsActive());
        }
        DialogBoxes.CloseAll();
        string claimed = LoginRewardState();

        // Twice more the same day: refused each time, nothing granted, the dialog stays to try again.
        using var refused = Pitwall.Tests.LogAssert.Expect("[CloudFunctions] Today's login reward is collected already.");
        for (int attempt = 0; attempt < 2; attempt++)
        {
            dialog.Show();
            Until(() => dialog.IsActive());
            // The dialog already points at the second day, but it cannot be claimed before the
            // next day begins.
            Assert.Equal(1, dialog.m_RewardIndexToClaim);
            // Calls the handler directly, so the request goes out whatever state the button is in
            // and the refusal has to come from the backend.
            dialog.OnCollectButtonPressed();
            Until(() => ErrorShown);
            Assert.True(dialog.IsActive());
            Assert.Equal(0, GameData.LastClaimedDailyRewardIndex);
            Assert.Equal(claimed, LoginRewardState());
            // Closes the error and the calendar together, so the second attempt starts like the
            // first.
            DialogBoxes.CloseAll();
            Until(() => !dialog.IsActive());
        }

        // The next day: day 2 of the calendar.
        MoveClock(TimeSpan.FromDays(1));
        dialog.Show();
        Until(() => dialog.IsActive());
        Assert.Equal(1, dialog.m_RewardIndexToClaim);
        dialog.OnCollectButtonPressed();
        Until(() => !dialog.IsActive());
        // The last claimed index moves from 0 to 1, so the refused tries in between did not use up
        // a day.
        Assert.Equal(1, GameData.LastClaimedDailyRewardIndex);
    }

    [Fact]
    public void A_token_offer_opens_in_the_store_and_the_dialog_and_both_close_when_its_window_ends_on_the_moved_clock()
    {
        StoreScreen store = OpenStoreFromBottomBar();
        // A holder of this season's premium pass is offered no pass: the header is the offers' alone.
        GameData.SeasonPass = new PlayerSeasonPassData { Premium = true, SeasonIteration = G.SharedData.Season!.SeasonIteration };
        // With the pass out of the way and no offer open yet, the header must be hidden; its
        // return below can then only come from the token offer.
        store.RefreshScreen();
        Assert.False(store.m_HeaderContainer!.ActiveSelf);
        BundleDialogBox dialog = DialogBoxes.GetDialog<BundleDialogBox>()!;
        // Collects true for each opening and false for each closing of this dialog alone, so the
        // order and number of events can be compared at the end.
        var closes = new List<bool>();
        UIDialogBox.OnDialogOpened += (opened, d) =>
        {
            if (d == dialog)
                closes.Add(opened);
        };

        StoreScreen.CheckTokenOffer();
        Until(() => dialog.IsActive());
        Assert.Equal(BundleDialogBox.BundleMode.TokensOffer, dialog.bundleMode);
        Assert.Contains(dialog, DialogBoxes.openedDialogs);
        Until(() => dialog.m_TimerText.Length > 0);
        // The page picks up the new offer after the dialog does, hence a wait of its own.
        Until(() => store.m_HeaderContainer.ActiveSelf);
        UISaleBundleItem offer = store.m_SaleBundleItems.Single(w => w.BundleType == UIStoreBundles.BundleType.TokensOffer);
        Assert.True(offer.GameObject.ActiveSelf);

        int minutes = G.TitleData.BalanceData!.GetIntOrDefault("TokenEnergyBundleSaleTimerMinutes", 0);
        // The client rounds its offset to whole hours and may lose up to 30 minutes, so 40 are
        // added. For an offer of 110 minutes the shift is 150, which the client sees as 120, still
        // past the end.
        MoveClock(TimeSpan.FromMinutes(minutes + 40));
        // The offer ends the ordinary way: the dialog leaves the open list and says it closed.
        Until(() => !dialog.IsActive());
        Assert.DoesNotContain(dialog, DialogBoxes.openedDialogs);
        // Exactly one opening and one closing; a dialog that was hidden without its event would
        // leave only the first.
        Assert.Equal([true, false], closes);
        Until(() => !offer.GameObject.ActiveSelf);
        Assert.False(store.m_HeaderContainer.ActiveSelf);
    }

    [Fact]
    public void The_starter_pack_reads_its_price_once_on_its_card_and_in_its_offer()
    {
        StoreScreen store = OpenStoreFromBottomBar();
        // A player who has bought nothing may have no store data yet, so it is created here. The
        // stamp and the flag are set in the client's copy only, which is enough to draw the card.
        G.UserData.storeData ??= new UserData.PlayerStoreData();
        G.UserData.storeData.SaleBundleTimestamps[UIStarterPackOffer.STARTER_PACK_ID] = Backend.Host.Clock.NowMs;
        G.UserData.storeData.StarterPackPurchased = false;
        store.RefreshScreen();
        UISaleBundleItem card = store.m_SaleBundleItems.Single(w => w.BundleType == UIStoreBundles.BundleType.StarterPack);
        Assert.True(card.GameObject.ActiveSelf);
        StoreBalanceData pack = card.item!;
        string price = UIStoreItem.CostText(pack.Cost);
        // The pack must be priced in something other than tokens, the case in which the price is a
        // text of its own.
        Assert.NotEqual(StoreCostType.HC, pack.Cost.Type);

        // The labels shown under root that hold the price.
        static int Reads(GameObject root, string text)
        {
            // Walks up from the label to root, root included, and gives false at the first object
            // that is switched off. Objects above root do not matter.
            bool Shown(GameObject go)
            {
                for (GameObject? g = go; g != null && g != root.Parent; g = g.Parent)
                    if (!g.ActiveSelf)
                        return false;
                return true;
            }
            return root.GetComponentsInChildren<Label>().Count(l => Shown(l.GameObject) && l.Text.Contains(text, StringComparison.Ordinal));
        }
        Assert.Equal(1, Reads(card.GameObject, price));
        // No struck-out old price either, which would be a second figure beside the price.
        Assert.Equal("", card.m_CostOldValueLabel!.Text);

        BundleDialogBox dialog = DialogBoxes.GetDialog<BundleDialogBox>()!;
        dialog.Show(UIStoreBundles.BundleType.StarterPack, null, null);
        // The timer text is filled in after the dialog opens, so both are awaited before the
        // labels are counted.
        Until(() => dialog.IsActive() && dialog.m_TimerText.Length > 0);
        Driver.Frames(2);
        // The offer's button draws the price itself: no label says it again.
        Assert.Equal(price, dialog.m_PurchaseButton!.Label);
        Assert.Equal(0, Reads(dialog.GameObject, price));
        DialogBoxes.CloseAll();
    }

    [Fact]
    public void The_offer_dialog_shows_each_mode_with_its_prices_and_a_bundle_without_an_item_opens_nothing()
    {
        BundleDialogBox dialog = DialogBoxes.GetDialog<BundleDialogBox>()!;
        int cancels = 0;

        dialog.Show(UIStoreBundles.BundleType.OnePlusOneBundle, null, () => cancels++);
        Until(() => dialog.IsActive());
        Assert.Equal(BundleDialogBox.BundleMode.OnePlusOneBundle, dialog.bundleMode);
        // The bundle's item holds the total, and each side of the offer shows half of it. With a
        // first reward of 100 each side reads 50.
        int half = dialog.item!.Rewards[0].Amount / 2;
        // The half of the first reward is put in for every reward, whatever its own amount, so the
        // line expects the bundle's rewards to be equal in size.
        Assert.Equal(UIStoreItem.RewardsText(dialog.item.Rewards, _ => half) + "  +  " + UIStoreItem.RewardsText(dialog.item.Rewards, _ => half), dialog.m_RewardsText);
        Assert.Equal("", dialog.m_SalePercentage);
        // Each half shows the half amounts, and a live-race bundle says it is bought once per race.
        Assert.Equal(BundleDialogBox.BundleMode.OnePlusOneBundle, dialog.shownPanel!.Bundles);
        Assert.Single(dialog.m_Bundles, p => p.Container.ActiveSelf);
        foreach (BundleDialogBox.BundleRewardEntry[] halfEntries in new[] { dialog.m_DoubleBundleRewards1, dialog.m_DoubleBundleRewards2 })
        {
            Assert.Equal(UIStoreItem.RewardText(dialog.item.Rewards[0].Type, half), halfEntries[0].Amount.Text);
            Assert.Equal(dialog.item.Rewards.Length, halfEntries.Count(e => e.Root.ActiveSelf));
        }
        Assert.True(dialog.m_OneOffPurchaseContainer!.ActiveSelf);
        dialog.OnCloseButton();
        Until(() => !dialog.IsActive());
        // Closing without a purchase calls the cancel callback, and does so once.
        Assert.Equal(1, cancels);

        dialog.Show(UIStoreBundles.BundleType.ConsecutiveDeal, null, null);
        Until(() => dialog.IsActive());
        Assert.Equal(BundleDialogBox.BundleMode.ConsecutiveDeal, dialog.bundleMode);
        StoreBalanceData deal = dialog.item!;
        Assert.Equal("+" + MathF.Ceiling(deal.SaleBonus) + "%", dialog.m_SalePercentage);
        // Here the bonus is extra reward, so the old amount is the reward divided by 1 plus the
        // bonus, rounded down. With a bonus of 25 a reward of 60 reads 48.
        Assert.Equal(UIStoreItem.RewardsText(deal.Rewards, a => (int)MathF.Floor(a / (1f + deal.SaleBonus / 100f))), dialog.m_OldRewardsText);
        Assert.Equal("", dialog.m_TimerText);
        // Every reward has its own entry, and beside it the amount without the deal's bonus, struck through.
        BundleDialogBox.BundleSpecific panel = dialog.shownPanel!;
        Assert.Equal(BundleDialogBox.BundleMode.ConsecutiveDeal, panel.Bundles);
        Assert.False(dialog.m_OneOffPurchaseContainer!.ActiveSelf);
        Assert.Equal("+" + MathF.Ceiling(deal.SaleBonus) + "%", panel.SalePercentageLabel!.Text);
        // With a single reward the loop below would not show that each one gets an entry of its
        // own.
        Assert.True(deal.Rewards.Length >= 2);
        for (int i = 0; i < panel.Rewards.Length; i++)
        {
            bool used = i < deal.Rewards.Length;
            // The panel has a fixed number of slots, and those beyond the deal's rewards must be
            // switched off, in the old amounts as in the new.
            Assert.Equal(used, panel.Rewards[i].Root.ActiveSelf);
            Assert.Equal(used, panel.RewardsOldValue[i].Root.ActiveSelf);
            if (!used)
                continue;
            RewardData reward = deal.Rewards[i];
            Assert.Equal(UIStoreItem.RewardText(reward.Type, reward.Amount), panel.Rewards[i].Amount.Text);
            Assert.Equal(UIStoreItem.RewardText(reward.Type, (int)MathF.Floor(reward.Amount / (1f + deal.SaleBonus / 100f))), panel.RewardsOldValue[i].Amount.Text);
            Assert.Equal(reward.Type, panel.RewardsOldValue[i].reward!.Type);
        }
        DialogBoxes.CloseAll();
        Until(() => !dialog.IsActive());

        dialog.Show(UIStoreBundles.BundleType.EnergyOffer, null, null);
        Until(() => dialog.IsActive());
        StoreBalanceData energyOffer = dialog.item!;
        Assert.Equal(BundleDialogBox.BundleMode.EnergyOffer, dialog.bundleMode);
        // Here the bonus is a discount, so the old price is the cost divided by 1 minus the bonus,
        // rounded up. A cost of 9 at 25 percent off gives 12.
        Assert.Equal(((int)MathF.Ceiling(energyOffer.Cost.Amount / (1 - energyOffer.SaleBonus / 100f))).ToString(), dialog.m_OldCost);
        DialogBoxes.CloseAll();
        Until(() => !dialog.IsActive());

        dialog.Show(UIStoreBundles.BundleType.TokensOffer2, null, null);
        // Leaves time for the dialog to open by mistake before it is checked.
        Settle(100);
        Assert.False(dialog.IsActive());
    }

    [Theory]
    [InlineData(UIStoreBundles.BundleType.ConsecutiveDeal)]
    [InlineData(UIStoreBundles.BundleType.StarterPack)]
    [InlineData(UIStoreBundles.BundleType.Defender)]
    public void The_offer_dialog_wears_its_bundles_gradient_colours_and_drawn_picture(UIStoreBundles.BundleType type)
    {
        // The looks load after the start, and reading them earlier would give null.
        Until(() => UISaleBundleItem.Looks != null);
        UIStoreBundles.StoreBundleCosmetics look = UISaleBundleItem.Looks!.GetBundleUIData(type)!;
        BundleDialogBox dialog = DialogBoxes.GetDialog<BundleDialogBox>()!;
        // Another bundle first, so every colour below is this bundle's and not left over.
        dialog.Show(type == UIStoreBundles.BundleType.StarterPack ? UIStoreBundles.BundleType.ConsecutiveDeal : UIStoreBundles.BundleType.StarterPack, null, null);
        Until(() => dialog.IsActive());
        // Shown over the open dialog without closing it, so the switch itself has to repaint every
        // part. The wait below passes at once, and the two frames after it let the new look
        // settle.
        dialog.Show(type, null, null);
        Until(() => dialog.IsActive());
        Driver.Frames(2);

        BundleDialogBox.BundleSpecific panel = dialog.shownPanel!;
        Assert.Equal(BundleDialogBox.Describe(type).Mode, panel.Bundles);
        GradientEffect gradient = Assert.Single(panel.Gradients);
        Assert.Equal((look.Gradient.From, look.Gradient.To), (gradient.From, gradient.To));
        // Assert.All passes on an empty list, so the list is first shown to hold something.
        Assert.NotEmpty(panel.ImagesToColourLight);
        Assert.All(panel.ImagesToColourLight, i => Assert.Equal(look.LightColour, i.Color));
        Assert.All(panel.ImagesToColourMedium, i => Assert.Equal(look.MediumColour, i.Color));
        Assert.All(panel.ImagesToColourDark, i => Assert.Equal(look.DarkColour, i.Color));
        Assert.All(panel.LabelsToColour, l => Assert.Equal(look.TextColour, l.Color));
        Assert.Equal(UIText.Get(dialog.item!.LocalizationID), panel.BundleLabels[0].Text);
        // The shipped bundles name pictures that are not in the game's assets: the drawn box in their colours stands in.
        Assert.NotEmpty(look.BundleImage);
        Assert.True(panel.ArtStandIn!.ActiveInHierarchy);
        Assert.All(panel.BundleImages, i => Assert.False(i.GameObject.ActiveSelf));

        // The back key closes the offer as its close button does.
        Driver.PressBack();
        Until(() => !dialog.IsActive());
    }

    [Fact]
    public void The_keep_playing_dialog_offers_the_middle_energy_pack_and_goes_to_the_store()
    {
        KeepPlayingDialogBox dialog = DialogBoxes.GetDialog<KeepPlayingDialogBox>()!;
        dialog.Show();
        Until(() => dialog.IsActive());
        List<StoreBalanceData> packs = G.storeManager.GetStoreItems(StoreTag.Energy)!;
        // The dialog must offer the same pack that sorting the catalogue and taking index Count /
        // 2 gives.
        Assert.Equal(packs.OrderBy(p => p.SortingOrder).ElementAt(packs.Count / 2).ItemID, dialog.m_EnergyItem!.item!.ItemID);
        dialog.m_GotoStoreButton!.Click();
        // Both must hold: the store is on the screen and the dialog no longer lies over it.
        Until(() => UI.currentScreen is StoreScreen && !dialog.IsActive());
    }

    [Fact]
    public void The_protection_dialog_counts_down_to_the_end_of_the_protection()
    {
        ProtectionXPDialogBox dialog = DialogBoxes.GetDialog<ProtectionXPDialogBox>()!;
        dialog.Show();
        Until(() => dialog.IsActive());
        // Without subscribed data the start is 0, and the dialog is expected to reckon from the
        // same 0.
        long start = G.UserData.subscribedData?.ProtectionTimestamp ?? 0;
        int minutes = G.TitleData.BalanceData!.GetIntOrDefault(ProtectionXPDialogBox.PROTECTION_DURATION_MINUTES, 0);
        // The end is the start in local time plus the balance's duration, with 0 minutes when the
        // balance has no such entry.
        Assert.Equal(StoreManager.Local(start).AddMinutes(minutes), dialog.protectionEnabledUntil);
        Assert.False(string.IsNullOrEmpty(dialog.m_TimerLabel!.Text));
        Driver.PressBack();
        Until(() => !dialog.IsActive());
    }

    /// <summary>
    /// The index is the count divided by 2 as a whole number: 5 gives 2, 4 gives 2, the upper of
    /// the two middle packs, and 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(5, 2)]
    [InlineData(4, 2)]
    [InlineData(1, 0)]
    public void The_keep_playing_pack_is_the_middle_one_by_sorting_order(int count, int expectedOrder)
    {
        // Listed out of order, so the pick follows the sorting order and not the document's.
        var packs = Enumerable.Range(0, count).Reverse().Select(i => new StoreBalanceData { ItemID = "pack" + i, SortingOrder = i }).ToList();
        Assert.Equal(expectedOrder, KeepPlayingDialogBox.MiddleEnergyItem(packs)!.SortingOrder);
        // An empty catalogue gives null instead of throwing.
        Assert.Null(KeepPlayingDialogBox.MiddleEnergyItem([]));
    }

    [Fact]
    public void A_premium_pass_adds_a_battery_and_its_timer_only_in_its_own_season()
    {
        StoreScreen store = OpenStoreFromBottomBar();
        int season = G.SharedData.Season!.SeasonIteration;
        // Counts the objects that are themselves switched on, whatever their parents are.
        int Shown(GameObject[] objects) => objects.Count(o => o.ActiveSelf);

        // The refill panel reads the energy manager, which plans again when the pass changes, as the season data has it.
        GameData.SeasonPass = new PlayerSeasonPassData { Premium = true, SeasonIteration = season - 1 };
        G.energyManager.SetupAutoEnergy();
        store.RefreshEnergy();
        // A premium pass of the season before leaves only the basic battery and no timer.
        Assert.Equal(1, Shown(store.m_BatteriesActiveContainers));
        Assert.All(store.m_BatteryTimerLabels, l => Assert.False(l.GameObject.ActiveInHierarchy));

        GameData.SeasonPass = new PlayerSeasonPassData { Premium = true, SeasonIteration = season };
        G.energyManager.SetupAutoEnergy();
        store.RefreshEnergy();
        Assert.Equal(2, Shown(store.m_BatteriesActiveContainers));
        Assert.True(store.m_BatteryTimerLabels[0].GameObject.ActiveInHierarchy);
        Assert.Equal(StoreScreen.PREMIUM_BATTERY_TITLE.ToString(), store.m_BatteryTimerTitleLabels[0].Text);
        // The pass takes the first timer. The second stays hidden, as no extra battery is running.
        Assert.False(store.m_BatteryTimerLabels[1].GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_pass_is_offered_until_the_player_holds_this_seasons_premium_pass_and_opens_the_players_dialog()
    {
        StoreScreen store = OpenStoreFromBottomBar();
        // Each row leads with the icon of what it grants.
        UIStoreItem row = store.m_EnergyItems[0];
        Assert.True(row.m_RewardEntry!.GameObject.ActiveInHierarchy);
        Assert.Equal(SeasonViews.RewardColour(row.item!.Rewards[0].Type), row.m_RewardEntry.m_Image!.Color);
        int season = G.SharedData.Season!.SeasonIteration;
        Assert.True(store.m_SeasonPassWidget!.ActiveInHierarchy);
        Assert.True(store.m_SeasonPassFasterEnergyRegenUpsell!.ActiveInHierarchy);

        // Which of the two pass dialogs opens depends on the player, so the client's own rule is
        // asked before the tap, and the other dialog must stay shut.
        bool first = SeasonPassScreen.UsesFirstDialog(G);
        Tap(store.m_SeasonPassFasterEnergyRegenUpsell.Find("FasterRegenUpsellButton")!);
        UIDialogBox opened = first ? DialogBoxes.GetDialog<SeasonPassDialog>()! : DialogBoxes.GetDialog<SeasonPassDialog2>()!;
        UIDialogBox other = first ? DialogBoxes.GetDialog<SeasonPassDialog2>()! : DialogBoxes.GetDialog<SeasonPassDialog>()!;
        Assert.True(opened.IsActive());
        Assert.False(other.IsActive());
        opened.Hide();

        // Three passes in turn: a free one of this season and a premium one of the last both leave
        // the offer up, and only the premium pass of this season takes it away.
        GameData.SeasonPass = new PlayerSeasonPassData { Premium = false, SeasonIteration = season };
        store.RefreshScreen();
        Assert.True(store.m_SeasonPassWidget.ActiveSelf);
        GameData.SeasonPass = new PlayerSeasonPassData { Premium = true, SeasonIteration = season - 1 };
        store.RefreshScreen();
        Assert.True(store.m_SeasonPassWidget.ActiveSelf);
        GameData.SeasonPass = new PlayerSeasonPassData { Premium = true, SeasonIteration = season };
        store.RefreshScreen();
        Assert.False(store.m_SeasonPassWidget.ActiveSelf);
        Assert.False(store.m_SeasonPassFasterEnergyRegenUpsell.ActiveSelf);
    }

    [Fact]
    public void The_notifications_prompt_shows_while_they_are_off_and_its_button_turns_them_on()
    {
        AppNotifications notifications = App.instance!.notifications;
        notifications.SetNotificationEnabled(false, AppNotifications.NotificationEnableSource.Undefined);
        StoreScreen store = OpenStoreFromBottomBar();
        // The permission is there and only the player's setting is off, so the button can turn
        // notifications on without asking the system.
        Assert.True(notifications.IsNotificationPermissionGranted());
        Assert.True(store.m_NotificationsContainer!.ActiveInHierarchy);

        Tap(store.m_NotificationsContainer.Find("NotificationsButton")!);

        Assert.True(notifications.AreNotificationsAllowedAndEnabled());
        // Hidden straight after the tap; the refresh that follows shows that the page also works
        // it out from the setting and does not bring the prompt back.
        Assert.False(store.m_NotificationsContainer.ActiveSelf);
        store.RefreshScreen();
        Assert.False(store.m_NotificationsContainer.ActiveSelf);
    }

    [Fact]
    public void The_free_tokens_claim_leaves_the_page_once_claimed_and_a_refill_on_the_energy_page_flies_in_without_the_update()
    {
        StoreScreen store = OpenStoreFromBottomBar();
        store.SetStoreSection(StoreScreen.StoreSection.Currency);
        store.ChangeStoreSection();
        store.RefreshScreen();
        GameObject claim = store.m_HCReadyToClaimObjects[0];
        Assert.True(claim.ActiveInHierarchy);
        int tokens = GameData.Tokens;
        Tap(claim);
        Until(() => GameData.Tokens > tokens);
        // The button is redrawn in a frame after the tokens arrive.
        Driver.Frames(2);
        Assert.False(claim.ActiveInHierarchy);
        Assert.False(store.m_ClaimFreeHCButton!.IsShown);

        // A refill that comes due while the Energy page is shown: the counters take it from the panel's flight.
        store.SetStoreSection(StoreScreen.StoreSection.Energy);
        store.ChangeStoreSection();
        // A claim already under way would answer into the state planted below, so it is allowed to
        // finish first.
        Until(() => G.energyManager.RefillState != EnergyManager.RefillEnergyState.Claiming);
        int updates = 0;
        EnergyManager.EnergyUpdated counted = () => updates++;
        EnergyManager.OnEnergyUpdated += counted;
        try
        {
            int cap = G.energyManager.MaxCapacity;
            // Sets the start one minute further back than the interval lasts: for an interval of
            // 10 minutes that is 11 minutes, or 660,000 milliseconds, so a refill is due at once.
            long start = Backend.Host.Clock.NowMs - (G.energyManager.RechargeIntervalTime + 1) * 60_000L;
            // The backend gets the same energy and start as the client in the next call, since it
            // judges the claim by its own document.
            WriteGameData(new Dictionary<string, object?> { ["Energy"] = 0, ["EnergyRefillStartTimestamp"] = start });
            G.energyManager.ParseEnergy(new EnergyManager.EnergyDataResponse { Energy = 0, EnergyRefillStartTimestamp = start, BatteryUpgradeEndTimestamp = GameData.BatteryUpgradeEndTimestamp }, false, true);
            Assert.True(cap > 0);
            Until(() => GameData.Energy > 0);
            // The page brings the new energy in by its flying icons, so the general update event
            // must stay silent while the energy still rises.
            Assert.Equal(0, updates);
            Assert.Equal(BackendEnergy, GameData.Energy);
            Assert.True(UI.navigation!.GetComponentInChildren<UIParticleManager>()!.flyingCount > 0);
        }
        finally
        {
            EnergyManager.OnEnergyUpdated -= counted;
        }
    }

    [Fact]
    public void A_token_pack_opens_the_follow_up_deal_at_once_and_its_buy_waits_for_the_backends_grant()
    {
        StoreScreen store = OpenStoreFromBottomBar();
        Tap(FindByName("TabCurrency"));
        Until(() => store.m_Sections[1].ActiveSelf);
        BundleDialogBox dialog = DialogBoxes.GetDialog<BundleDialogBox>()!;
        // Stays null until the dialog opens. Assert.False also fails on null, so an opening that
        // was missed cannot pass for one without a grant.
        bool? grantedWhenOpened = null;
        UIDialogBox.DialogOpenedDelegate opened = (open, d) =>
        {
            // Looks at the store data at the very moment of opening, because the backend's answer
            // may already be in by the time a wait returns.
            if (open && d == dialog)
                grantedWhenOpened = G.UserData.storeData?.SaleBundleTimestamps.ContainsKey(StoreScreen.CONSECUTIVE_DEAL);
        };
        UIDialogBox.OnDialogOpened += opened;
        try
        {
            int tokens = GameData.Tokens;
            Tap(store.m_HardCurrencyItems[0].GameObject.Find("Purchase")!);
            Until(() => dialog.IsActive());
            // The deal is up before the backend has answered, and cannot be bought until it does.
            Assert.False(grantedWhenOpened);
            Assert.Equal(BundleDialogBox.BundleMode.ConsecutiveDeal, dialog.bundleMode);
            // The grant arrives with the backend's reply and unlocks the purchase button of the
            // dialog that is already open.
            Until(() => !dialog.awaitingGrant);
            Assert.True(dialog.IsActive());
            Assert.True(dialog.m_PurchaseButton!.Interactable);
            // For this deal the stamp is the end of its window, so a fresh grant lies ahead of the
            // backend's clock.
            Assert.True(G.UserData.storeData!.SaleBundleTimestamps.TryGetValue(StoreScreen.CONSECUTIVE_DEAL, out long end) && end > Backend.Host.Clock.NowMs);
            Assert.True(GameData.Tokens > tokens);
            Assert.Equal(GameData.Tokens, BackendTokens);
        }
        finally
        {
            UIDialogBox.OnDialogOpened -= opened;
        }
    }

    [Fact]
    public void A_follow_up_deal_the_backend_turns_down_closes_with_a_word_and_was_never_buyable()
    {
        StoreScreen store = OpenStoreFromBottomBar();
        // The backend gave a deal a moment ago, which the client has not heard of: its cooldown refuses another.
        long now = Backend.Host.Clock.NowMs;
        WriteSaleTimestamp(StoreScreen.CONSECUTIVE_DEAL, now - 1000);
        BundleDialogBox dialog = DialogBoxes.GetDialog<BundleDialogBox>()!;
        var bought = new List<string>();
        G.storeManager.OnItemPurchaseValidated += bought.Add;
        int tokens = GameData.Tokens;

        store.OfferConsecutiveDeal();
        Assert.True(dialog.IsActive());
        // OfferConsecutiveDeal returns with the dialog already open and waiting, so the locked
        // button can be checked before any reply comes in.
        Assert.True(dialog.awaitingGrant);
        Assert.False(dialog.m_PurchaseButton!.Interactable);
        // Clicks the locked button all the same. The empty purchase list at the end shows that the
        // click was not kept and carried out later.
        dialog.m_PurchaseButton.Click();

        Until(() => !dialog.IsActive());
        // A gift's note from the world may be showing first: the deal's word follows it.
        UIToast toast = UIToast.Current!;
        string word = UIText.Get(BundleDialogBox.DEAL_NOT_OFFERED_TEXT);
        // Each step is longer than a note's showing and fading together, so it moves on to the
        // next one. One step more than the queue can hold is enough to reach the last note.
        for (int i = 0; i <= UIToast.MAX_QUEUED && toast.shown?.Text != word; i++)
            toast.Step(UIToast.SHOW_SECONDS + UIToast.FADE_SECONDS + 0.1f);
        Assert.Equal(word, toast.shown?.Text);
        // The client now knows the backend's earlier stamp, unchanged, so the refusal opened no
        // new window.
        Assert.Equal(now - 1000, G.UserData.storeData!.SaleBundleTimestamps[StoreScreen.CONSECUTIVE_DEAL]);
        Settle(100);
        Assert.Empty(bought);
        Assert.Equal(tokens, GameData.Tokens);
        // Checked on the backend too, so a purchase the client had not heard of would still be
        // found.
        Assert.Equal(tokens, BackendTokens);
    }

    [Fact]
    public void A_late_answer_for_a_deal_the_player_already_closed_or_replaced_changes_nothing()
    {
        StoreScreen store = OpenStoreFromBottomBar();
        BundleDialogBox dialog = DialogBoxes.GetDialog<BundleDialogBox>()!;
        store.OfferConsecutiveDeal();
        Assert.True(dialog.awaitingGrant);
        // Closed before the answer, then another offer opened in its place.
        dialog.OnCloseButton();
        // The same dialog object now shows a different offer while the first deal's answer is
        // still on its way.
        dialog.Show(UIStoreBundles.BundleType.EnergyOffer, null, null);
        // The stamp in the store data is the sign that the late answer has come in; checking
        // earlier would pass without testing anything.
        Until(() => G.UserData.storeData?.SaleBundleTimestamps.ContainsKey(StoreScreen.CONSECUTIVE_DEAL) == true);
        Settle(100);
        Assert.True(dialog.IsActive());
        Assert.Equal(BundleDialogBox.BundleMode.EnergyOffer, dialog.bundleMode);
        // The energy offer needs no grant, so its button must not be locked by the deal it
        // replaced.
        Assert.True(dialog.m_PurchaseButton!.Interactable);
        // Nothing said of the deal (the world may send a gift's note meanwhile).
        Assert.NotEqual(UIText.Get(BundleDialogBox.DEAL_NOT_OFFERED_TEXT), UIToast.Current!.shown?.Text);
    }

    /// <summary>
    /// Searches the loaded scenes in order and returns the first object with this name that has a
    /// RectTransform, so a name used twice gives the earlier one.
    /// </summary>
    private GameObject FindByName(string name)
    {
        foreach (Scene scene in Driver.Loop.Scenes.Loaded)
            foreach (GameObject root in scene.RootObjects)
                if (root.GetComponentsInChildren<RectTransform>(true).FirstOrDefault(rt => rt.GameObject.Name == name) is { } found)
                    return found.GameObject;
        // Throws with the name instead of returning null, so a renamed object is reported here and
        // not as a failed tap.
        throw new InvalidOperationException("No object named " + name);
    }
}
