/*
 * Checks that the title documents seeded by the local backend fit the client's own record types.
 * One test takes the client's route: it signs in, starts TitleData and spot-checks values once it
 * is ready. Another reads each document straight from the backend's store through Seeded and
 * checks rules between its fields and with other documents. A third sends a machine locale through
 * the country lookup over HTTP and compares the resulting nationality. The tests touch
 * process-wide state, namely the LC_ALL variable and the static TitleDataRecords table, so each
 * change is undone after use.
 */
using System.Text.Json;
using Pitwall.BackendSdk;
using Pitwall.Client.Tests.Backend;
using Pitwall.LocalBackend.Seed;

namespace Pitwall.Client.Tests.Data;

/// <summary>The backend's own seeded title documents, read the way the client reads them, on a backend of their own.</summary>
[Collection(ProcessEnvironmentCollection.NAME)]
public sealed class SeededTitleDocumentsTests : BackendTestBase, IClassFixture<BackendHost>
{
    public SeededTitleDocumentsTests(BackendHost backend) : base(backend)
    {
    }

    /// <summary>
    /// xUnit disposes the instance after each test case, passed or failed, so the static table does
    /// not carry typed records over into later tests.
    /// </summary>
    public override void Dispose()
    {
        // The conversion table is this client's; it goes back to the raw form a fresh client starts with.
        foreach (string id in TitleData.RECORD_TYPES.Keys)
            FirebaseCloudData.TitleDataRecords[id] = typeof(JsonElement);
        base.Dispose();
    }

    [Fact]
    public void Set_up_reads_all_seven_start_documents_from_the_backend()
    {
        SignInByDevice();
        var title = new TitleData();
        int calls = 0;
        title.Start(() => calls++);
        Until(() => title.isReady);
        // The counts below are read after this call and not as soon as isReady turns true, so a
        // second callback or a reload dialog raised in between also fails the test.
        Backend.Quiet(Driver, FirebaseManager.client);
        Assert.Equal(1, calls);
        Assert.Equal(0, ReloadDialogs);
        Assert.Equal(120, title.BalanceData!.GetInt("SecondsBetweenLaps"));
        Assert.Equal(20, title.BalanceData.EnergyBalance!.StartingEnergy);
        Assert.Equal(21, title.CardGameData!.BustValue);
        Assert.Equal("Super Tier", title.TierGameData!.GetTierBalance(SeasonsData.Tier.SuperTier)!.Name);
        // The numeric value of the enum's Count member serves as the expected number of cups; the
        // jackpot rewards below are checked the same way.
        Assert.Equal((int)CupsBalanceData.CupType.Count, title.CupsData!.Cups.Count);
        Assert.NotNull(title.StoreData!.GetItem("pellorin.hc1"));
        Assert.Equal(3, title.TutorialData!.TutorialRaces.Length);
        Assert.Equal((int)DailyJackpotGameBalance.DailyJackpotRewardType.Count, title.DailyJackpotData!.BaseRewards.Length);
    }

    /// <summary>
    /// Each row goes the whole way from LC_ALL through the backend's reply to a Country. The locale
    /// "C" names no country, so its row expects null and not a default nationality.
    /// </summary>
    [Theory]
    [InlineData("fr_FR.UTF-8", Nationality.Country.France)]
    [InlineData("en_US.UTF-8", Nationality.Country.USA)]
    [InlineData("C", null)]
    public async Task A_machine_locale_becomes_the_new_player_nationality(string locale, Nationality.Country? expected)
    {
        // Null here means that the variable was not set.
        string? saved = Environment.GetEnvironmentVariable("LC_ALL");
        Environment.SetEnvironmentVariable("LC_ALL", locale);
        try
        {
            string endpoint = Context.CountryLookupEndpoint;
            // The trailing slash is trimmed before one is added, so the expected address has a
            // single slash whether or not Backend.Url ends in one.
            Assert.Equal(Backend.Url.TrimEnd('/') + "/" + ShellSettings.DEFAULT_COUNTRY_LOOKUP_PATH, endpoint);
            // Client and backend each declare the path as a constant of their own, the client's
            // without the leading slash. This line fails if one changes without the other.
            Assert.Equal(Pitwall.LocalBackend.Geo.CountryLookupEndpoint.PATH, "/" + ShellSettings.DEFAULT_COUNTRY_LOOKUP_PATH);
            string? body = await ShellHttp.GetAsync(endpoint, CancellationToken.None);
            Assert.NotNull(body);
            // A body without a readable country code gives null here, and the next line passes
            // that null on, so "no country" can be compared like any other result.
            int? code = SetupGameAppState.TryReadCountryCode(body!) is string text ? Nationality.ResolveCountryCode(text) : null;
            Assert.Equal(expected, code is int number ? Nationality.GetCountryFromCountryCode((Nationality.CountryCode)number) : null);
        }
        finally
        {
            // Runs even when an assertion throws. Passing null removes the variable, which
            // restores the unset state as well.
            Environment.SetEnvironmentVariable("LC_ALL", saved);
        }
    }

    /// <summary>
    /// Reads the stored JSON directly, without sign-in or HTTP, and parses it with the SDK's
    /// options. A missing document fails with its id in the message, before the parser is given a
    /// null.
    /// </summary>
    private T Seeded<T>(string docId)
    {
        string? json = Backend.Host.Services.Store.ReadDocument(Seeder.TitleDocumentPath(docId));
        Assert.True(json != null, docId + " is not seeded");
        return JsonSerializer.Deserialize<T>(json!, BackendJson.Options)!;
    }

    [Fact]
    public void Every_seeded_title_document_parses_through_the_client_records_with_every_required_value()
    {
        // Every seed file is a document the client has a record for.
        var (documents, _) = Seeder.ReadTitleDocuments(Seeder.DefaultDirectory);
        var ids = documents.Select(d => d.DocId).ToList();
        var expected = TitleData.RECORD_TYPES.Keys.Concat(TitleData.OTHER_RECORD_TYPES.Keys).ToList();
        // Sorting both sides ignores file order but still counts duplicates: a seed file without a
        // record type, a record type without a seed file, or an id listed in both tables fails
        // here.
        Assert.Equal(expected.Order(), ids.Order());
        foreach (string id in ids)
        {
            // The indexer on the second table cannot miss, because the comparison above has shown
            // that each id is in one of the two.
            Type type = TitleData.RECORD_TYPES.TryGetValue(id, out Type? t) ? t : TitleData.OTHER_RECORD_TYPES[id];
            string json = Backend.Host.Services.Store.ReadDocument(Seeder.TitleDocumentPath(id))!;
            Assert.NotNull(JsonSerializer.Deserialize(json, type, BackendJson.Options));
        }

        var balance = Seeded<BalanceDataDocument>("Balance");
        Assert.Empty(balance.MissingRequiredKeys());
        Assert.Equal(10, balance.GetArray("BallsAmountPerMatchplay").Length);
        foreach (string query in new[] { "QueryTeamsLow", "QueryTeamsMedium", "QueryTeamsHigh" })
        {
            int[] range = balance.GetArray(query);
            // Each query holds a pair, low bound first; equal bounds are allowed. The key is the
            // failure message, so the faulty range can be told apart.
            Assert.True(range.Length == 2 && range[0] <= range[1], query);
        }
        Assert.Equal(balance.GetArray("EnergyMultipliers").Length, balance.GetArray("EnergyMultipliersMinEnergy").Length);
        Assert.Equal(0, balance.GetArray("EnergyMultipliersMinEnergy")[0]);
        // A row of n thresholds cuts the scale into n + 1 ranges, so three thresholds need four
        // bonuses.
        Assert.Equal(balance.GetArray("PitstopBonusThresholds").Length + 1, balance.GetArray("PitstopBonuses").Length);
        Assert.Equal(1, balance.GetEnergyBalanceData(1)!.Batteries);
        Assert.NotEmpty(balance.DailyRewards);
        Assert.Equal(3, balance.SimulatorRewards.Count);
        // Count marks the end of the enum and is no match result, so it is left out; each other
        // result needs at least one race reward.
        Assert.All(Enum.GetValues<SeasonsData.MatchResult>().Where(r => r != SeasonsData.MatchResult.Count),
            r => Assert.Contains(balance.RaceRewards, e => e.Result == r));
        // Comparing the array with its sorted self demands ascending order, with equal neighbours
        // allowed.
        Assert.Equal(balance.GetArray("TeamMinLevels").Order(), balance.GetArray("TeamMinLevels"));

        var tiers = Seeded<TiersDataDocument>("Tiers");
        Assert.Equal(Enumerable.Range(0, 9), tiers.Tiers.Select(t => t.ID));   // list position is the tier
        foreach (TierBalanceData tier in tiers.Tiers)
        {
            Assert.False(string.IsNullOrEmpty(tier.Name));
            // A tier refers to its point distribution by id. An id unknown to the balance gives
            // null and stops the test here, so the two documents must be edited together.
            Assert.Equal(tier.PointsDistribution, balance.GetPointDistribution(tier.PointsDistribution)!.ID);
            Assert.Equal(3, balance.GetPointDistribution(tier.PointsDistribution)!.Points.Length);
            // The cast from id to Tier relies on the ids 0 to 8 checked above. Season 0 must have
            // rewards in each tier.
            Assert.NotNull(tiers.GetRewardsForSeason((SeasonsData.Tier)tier.ID, 0));
        }

        var cups = Seeded<CupsDataDocument>("Cups");
        Assert.Equal((int)CupsBalanceData.CupType.Count, cups.Cups.Count);
        Assert.All(cups.Cups, c => Assert.Equal((int)CupsBalanceData.CupRound.Count, c.RoundRewards.Length));

        var store = Seeded<StoreDataDocument>("Store");
        // The two spreads add hc1 to hc6 and jackpot bundles 1 to 7 to the eleven written out,
        // which makes 24 ids that the store must hold.
        string[] named = ["pellorin.battery", "pellorin.seasonpass", "pellorin.premiumpass", "pellorin.tokenoffer", "pellorin.energyoffer",
            "pellorin.starterpack", "pellorin.consecutivedeal", "pellorin.live.defenderbundle", "pellorin.live.bundle1", "pellorin.live.bundle2",
            "pellorin.live.noenergybundle", .. Enumerable.Range(1, 6).Select(i => "pellorin.hc" + i), .. Enumerable.Range(1, 7).Select(i => "pellorin.jackpot.bundle" + i)];
        Assert.All(named, id => Assert.NotNull(store.GetItem(id)));
        Assert.True(store.Store.Count(i => i.Tag == StoreTag.HC) >= 2);
        Assert.Contains(store.Store, i => i.Tag == StoreTag.DailyJackpot);
        Assert.Contains(store.Store, i => i.Tag == StoreTag.DailyJackpotBundle);
        // The chances of the live race items must add up to 1. The margin of 0.01 either way
        // absorbs float rounding.
        Assert.InRange(store.Store.Where(i => i.Tag == StoreTag.LiveRace).Sum(i => i.LiveRaceChance), 0.99f, 1.01f);
        // Items are looked up by id, so a repeated id would make the result of GetItem ambiguous.
        Assert.Equal(store.Store.Count, store.Store.Select(i => i.ItemID).Distinct().Count());

        var tutorial = Seeded<TutorialRacesScriptableObject>("TutorialBalance");
        Assert.Equal(3, tutorial.TutorialRaces.Length);
        Assert.All(tutorial.TutorialRaces, r => Assert.NotEmpty(r.FakeTeams));
        // The steps stay raw JSON elements, so Id is read by name, and a step without it throws.
        var mainSteps = tutorial.TutorialBranches[0].TutorialSteps.Select(s => s.GetProperty("Id").GetInt32()).ToList();
        Assert.All(new[] { 1938604863, -2128569732, -1085688425, 1300928908 }, id => Assert.Contains(id, mainSteps));
        Assert.Equal(2, tutorial.TutorialBranches.Length);

        var cards = Seeded<CardGameBalance>("CardBalance");
        Assert.Equal(cards.RewardBrackets.Select(b => b.CardPointsUpperBracket).Order(), cards.RewardBrackets.Select(b => b.CardPointsUpperBracket));
        // The brackets were just shown to ascend, so the last one is the highest; it must end
        // exactly at the bank's maximum, leaving no gap above it.
        Assert.Equal(cards.MaxBankValue, cards.RewardBrackets[^1].CardPointsUpperBracket);

        var jackpot = Seeded<DailyJackpotGameBalance>("DailyJackpotBalance");
        int kinds = (int)DailyJackpotGameBalance.DailyJackpotRewardType.Count;
        Assert.Equal((kinds, kinds), (jackpot.BaseRewards.Length, jackpot.JackpotIncrement.Length));
        Assert.All(jackpot.RewardBrackets, b => Assert.Equal(kinds, b.RewardsChanceTable.Length));
        Assert.Equal((int)DailyJackpotGameBalance.DailyJackpotMultiplierType.Count, jackpot.JackpotRewardsInitialChance.Length);

        var bots = Seeded<BotBalance>("BotsBalance");
        Assert.NotEmpty(bots.Names);
        Assert.NotEmpty(bots.DefaultTeams);
        Assert.All(bots.BotTeams, t => Assert.InRange(t.Country, Nationality.Country.Afghanistan, Nationality.Country.Zimbabwe));
        // AvailableTeams holds indexes into DefaultTeams, so shortening that list can break bots
        // that point near its end.
        Assert.All(bots.BotTeams, t => Assert.All(t.AvailableTeams, i => Assert.InRange(i, 0, bots.DefaultTeams.Length - 1)));
        Assert.Equal(3, bots.PersonalitiesChances.Length);

        Assert.NotEmpty(Seeded<SeasonPassDataDocument>("SeasonPass").Player);
        Assert.NotEmpty(Seeded<ServerLocalisationDataDocument>("ServerLoc").LocData);
        // A document without this property would leave a default JsonElement, whose kind is
        // Undefined, so this also proves that the property is there.
        Assert.Equal(JsonValueKind.Object, Seeded<DiceBalanceDataDocument>("DiceBalance").DiceBalance.ValueKind);
    }
}
