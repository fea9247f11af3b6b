/*
 * Pins down how cosmetics are ordered, looked up and turned into sprites, first on small
 * hand-built catalogues and then on the ones shipped with the client. The hand-built ones are
 * created anew by each call to Players or Teams, with records out of id order so that a sort is
 * visible. The shipped tests read real catalogues, load art through CosmeticArt and watch the
 * decode and texture counts of the loop's asset store. Those counts show when a sheet or a single
 * texture is shared, kept or dropped, so the order of loading, releasing and running time within
 * these tests matters.
 */
using Pitwall.Engine;
using Pitwall.Engine.Testing;

namespace Pitwall.Client.Tests.Teams;

public class CosmeticsCatalogueTests
{
    // Ids 0-1 Default, 2 SeasonPass, 3 IAP, 4 Hidden, 5 CupReward: catalogue order is not id order on purpose.
    private static PlayerCosmeticsCatalogue Players() => new()
    {
        PlayerIcons =
        {
            Icon(0, CosmeticSource.Default), Icon(3, CosmeticSource.IAP), Icon(2, CosmeticSource.SeasonPass),
            Icon(1, CosmeticSource.Default), Icon(4, CosmeticSource.Hidden), Icon(5, CosmeticSource.CupReward),
        },
    };

    private static PlayerIcon Icon(int id, CosmeticSource source) => new() { ID = id, Source = source, Icon = "PlayerIcons/helmet_0" + id };

    /// <summary>
    /// The catalogue order is 0, 3, 2, 1, 4, 5. With 5 and 3 unlocked, the Default icons 0 and 1
    /// come first, then 3 and 5 as the catalogue has them rather than as the unlock list does, then
    /// the locked 2.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 0, 1, 3, 2, 5 })]
    [InlineData(new int[0], new[] { 0, 1, 3, 2, 5 })] // an empty unlock list is the same as none
    [InlineData(new[] { 2 }, new[] { 0, 1, 2, 3, 5 })] // unlocked before locked, catalogue order within each
    [InlineData(new[] { 5, 3 }, new[] { 0, 1, 3, 5, 2 })]
    [InlineData(new[] { 4 }, new[] { 0, 1, 3, 2, 5 })] // a Hidden icon is never offered, unlocked or not
    public void All_icons_are_Default_then_unlocked_then_locked_and_never_Hidden(int[]? unlocked, int[] expected) =>
        Assert.Equal(expected, Players().GetAllIcons(unlocked).Select(i => i.ID));

    /// <summary>
    /// Unlike the full list, this one follows the order of the unlock ids and leaves out locked
    /// icons. Unlocks 2, 99, 4 give 2 and 4, then the Default icons 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 0, 1 })]
    [InlineData(new[] { 2, 99, 4 }, new[] { 2, 4, 0, 1 })] // unlock order; an id without an icon is skipped; Hidden once unlocked
    [InlineData(new[] { 1 }, new[] { 1, 0, 1 })] // an unlocked Default icon is listed twice
    public void Unlocked_icons_list_the_unlocks_then_every_Default_icon(int[]? unlocked, int[] expected) =>
        Assert.Equal(expected, Players().GetUnlockedIcons(unlocked).Select(i => i.ID));

    /// <summary>
    /// Hiding applies to the full list only: a lookup by id must still find icon 4, since a player
    /// may already wear it.
    /// </summary>
    [Fact]
    public void A_Hidden_icon_resolves_by_id_and_an_unknown_id_is_an_error_naming_it()
    {
        Assert.Equal(CosmeticSource.Hidden, Players().GetPlayerIcon(4).Source);
        var e = Assert.Throws<KeyNotFoundException>(() => Players().GetPlayerIcon(42));
        Assert.Contains("42", e.Message);
    }

    /// <summary>
    /// The record for Country.Count stands first in both nationality lists because the fallback
    /// takes the first record. India is restricted and also has a flag of its own, so the flag test
    /// can tell a refusal from a missing flag.
    /// </summary>
    private static TeamBadgeAndColourCatalogue Teams() => new()
    {
        TeamColours = { Colour(3, CosmeticSource.SeasonPass), Colour(1, CosmeticSource.Default), Colour(7, CosmeticSource.IAP), Colour(0, CosmeticSource.Default) },
        TeamIcons = { new TeamIcon { ID = 9, Source = CosmeticSource.CupReward }, new TeamIcon { ID = 4, Source = CosmeticSource.SeasonPass }, new TeamIcon { ID = 2 } },
        NationalityIcons =
        {
            new NationalFlagIcon { Country = Nationality.Country.Count, Icon = "Flags/Unknown" },
            new NationalFlagIcon { Country = Nationality.Country.England, Icon = "Flags/England" },
            new NationalFlagIcon { Country = Nationality.Country.India, Icon = "Flags/India" },
        },
        NationalityColours =
        {
            new NationalTeamColours { Country = Nationality.Country.Count, PrimaryColor = Color.Black },
            new NationalTeamColours { Country = Nationality.Country.India, PrimaryColor = Color.White },
        },
        RestrictedCountries = { Nationality.Country.India },
    };

    private static TeamColours Colour(int id, CosmeticSource source) => new() { ID = id, Source = source };

    /// <summary>
    /// With 3 and 1 unlocked, those two lead, and 1 precedes 3 because it is Default. Among the
    /// locked, 0 precedes 7 for the same reason.
    /// </summary>
    [Theory]
    [InlineData(null, new[] { 0, 1, 3, 7 })] // Default first, then by id
    [InlineData(new[] { 7 }, new[] { 7, 0, 1, 3 })] // unlocked before everything
    [InlineData(new[] { 3, 1 }, new[] { 1, 3, 0, 7 })] // among the unlocked, Default first, then by id
    public void Team_lists_sort_unlocked_then_Default_then_by_id_in_place(int[]? unlocked, int[] expected)
    {
        // Held in a local because Teams() builds a new catalogue on each call, and the identity
        // check below needs the same list.
        TeamBadgeAndColourCatalogue catalogue = Teams();
        List<TeamColours> sorted = catalogue.GetAllTeamCosmetic(catalogue.TeamColours, unlocked);

        // The result is the catalogue's own list, reordered. Code that relies on positions in
        // TeamColours, such as taking the first as a fallback, sees the new order afterwards.
        Assert.Same(catalogue.TeamColours, sorted);
        Assert.Equal(expected, sorted.Select(c => c.ID));
        Assert.Equal(expected, catalogue.GetAllTeamCosmetic(catalogue.TeamColours, unlocked).Select(c => c.ID)); // sorting again changes nothing
    }

    /// <summary>
    /// The icons are declared as 9, 4, 2, so the ascending result comes from sorting. With no
    /// unlock ids given, being locked does not push 4 behind anything.
    /// </summary>
    [Fact]
    public void Logos_without_unlock_ids_put_a_locked_low_id_before_a_higher_one()
    {
        TeamBadgeAndColourCatalogue catalogue = Teams();
        Assert.Equal(new[] { 2, 4, 9 }, catalogue.GetAllTeamCosmetic(catalogue.TeamIcons, null).Select(i => i.ID));
    }

    /// <summary>
    /// Messages are compared whole, so rewording them breaks this test. A negative id is treated
    /// like any other miss and is quoted as it was given.
    /// </summary>
    [Fact]
    public void Team_lookups_name_the_catalogue_and_the_id_they_miss()
    {
        var e = Assert.Throws<KeyNotFoundException>(() => Teams().GetTeamColour(5));
        Assert.Equal("TeamBadgeAndColourCatalogue: Color with ID 5 not found.", e.Message);
        e = Assert.Throws<KeyNotFoundException>(() => Teams().GetTeamIcon(-3));
        Assert.Equal("TeamBadgeAndColourCatalogue: Team Icon with ID -3 not found.", e.Message);
    }

    [Theory]
    [InlineData(Nationality.Country.England, null, "Flags/England")] // not restricted: shown to everyone
    [InlineData(Nationality.Country.India, Nationality.Country.India, "Flags/India")] // restricted, the player's own
    [InlineData(Nationality.Country.India, Nationality.Country.England, "Flags/Unknown")] // restricted, someone else's
    [InlineData(Nationality.Country.India, null, "Flags/Unknown")] // restricted, no session
    [InlineData(Nationality.Country.USA, null, "Flags/Unknown")] // no flag drawn for it
    public void A_flag_shows_unless_restricted_to_other_nationals_and_falls_back_to_the_first(Nationality.Country country, Nationality.Country? player, string expected)
    {
        // GetNationalityIcon is given only the country, so the player's nationality has to reach
        // it through the attached context: TeamsSession, then User, then gameData.NationalityID.
        // The driver supplies the loop which that context needs.
        using var driver = new Pitwall.Engine.Testing.FrameDriver();
        // A null player leaves the session without a user, which is the no-session case of the
        // rows above.
        UserData? user = player is { } nation
            ? new UserData(new Pitwall.Client.Tests.Data.FakePlayerDataSession(), new Pitwall.Client.Tests.Data.FakePlayerDataDisplay()) { gameData = new UserData.PlayerGameData { NationalityID = (int)nation } }
            : null;
        new ClientContext(driver.Loop) { TeamsSession = new FakeTeamsSession { User = user } }.Attach();
        Assert.Equal(expected, Teams().GetNationalityIcon(country).Icon);
    }

    /// <summary>
    /// India has colours of its own and gets white; the UK has none and gets the black set stored
    /// first, under Country.Count.
    /// </summary>
    [Fact]
    public void A_country_without_national_colours_gets_the_first_set()
    {
        Assert.Equal(Color.White, Teams().GetNationalTeamColours(Nationality.Country.India).PrimaryColor);
        Assert.Equal(Color.Black, Teams().GetNationalTeamColours(Nationality.Country.UK).PrimaryColor);
    }
}

/// <summary>The catalogue files and art atlases that ship with the client agree with each other.</summary>
public class ShippedCosmeticsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so each one starts with its own loop
    /// and asset store.
    /// </summary>
    private readonly FrameDriver m_Driver = new();

    public void Dispose() => m_Driver.Dispose();

    [Fact]
    public void A_catalogue_that_cannot_be_read_is_warned_of_and_given_as_none()
    {
        var log = new Pitwall.Engine.CaptureLogSink();
        m_Driver.Loop.LogSinks.Add(log);
        try
        {
            bool done = false;
            // Starts out non-null so that the null check below proves the callback really
            // delivered null.
            PlayerCosmeticsCatalogue? read = new();
            CosmeticsCatalogues.LoadAsync<PlayerCosmeticsCatalogue>("NoSuchCatalogue", c => (read, done) = (c, true));
            m_Driver.RunUntilReal(() => done, TimeSpan.FromSeconds(60));
            Assert.Null(read);
            Assert.Contains(log.Lines, l => l.Level == Pitwall.Engine.LogLevel.Warning && l.Message.Contains("'NoSuchCatalogue' could not be read", StringComparison.Ordinal));
        }
        finally
        {
            m_Driver.Loop.LogSinks.Remove(log);
        }
    }

    [Fact]
    public void Every_shipped_cosmetic_has_a_unique_id_and_its_art()
    {
        PlayerCosmeticsCatalogue players = CosmeticsCatalogues.Load<PlayerCosmeticsCatalogue>(PlayerCosmeticsManager.CATALOGUE_KEY)!;
        TeamBadgeAndColourCatalogue teams = CosmeticsCatalogues.WithFlags(CosmeticsCatalogues.Load<TeamBadgeAndColourCatalogue>(TeamCosmeticsManager.CATALOGUE_KEY)!);

        var references = new List<string>();
        references.AddRange(Unique(players.PlayerIcons).Select(i => i.Icon));
        references.AddRange(Unique(teams.TeamIcons).Select(i => i.Icon));
        references.AddRange(Unique(teams.TeamBadgeBackgrounds).Select(b => b.Backing));
        references.AddRange(teams.NationalityIcons.Select(f => f.Icon));
        // Only the ids are checked for colours and liveries; no art reference is collected from
        // them, so the returned lists are dropped.
        Unique(teams.TeamColours);
        Unique(teams.Liveries);
        Assert.Contains(players.PlayerIcons, i => i.ID == 0 && i.Source == CosmeticSource.Default);
        foreach (string reference in references)
        {
            // Released straight after the check, so the loop does not hold on to the art of the
            // whole catalogue.
            SpriteLoad load = CosmeticArt.LoadSync(reference);
            Assert.True(load.Sprite != null, reference + " has no art");
            load.Release();
        }
    }

    /// <summary>
    /// One flag per country plus the neutral one makes Country.Count + 1. The neutral flag must be
    /// at index 0, because a country without a flag falls back to the first record.
    /// </summary>
    [Fact]
    public void The_flags_follow_the_nationality_table_with_the_neutral_flag_first()
    {
        TeamBadgeAndColourCatalogue teams = CosmeticsCatalogues.WithFlags(CosmeticsCatalogues.Load<TeamBadgeAndColourCatalogue>(TeamCosmeticsManager.CATALOGUE_KEY)!);

        Assert.Equal((int)Nationality.Country.Count + 1, teams.NationalityIcons.Count);
        Assert.Equal("Flags/Unknown", teams.NationalityIcons[0].Icon);
        Assert.Equal("Flags/England", teams.GetNationalityIcon(Nationality.Country.England).Icon);
        Assert.Equal("Flags/USA", teams.GetNationalityIcon(Nationality.Country.USA).Icon);
        Assert.Equal("Flags/Zimbabwe", teams.GetNationalityIcon(Nationality.Country.Zimbabwe).Icon);
        Assert.Equal(Nationality.Country.Count, teams.NationalityColours[0].Country);
        Assert.Equal((int)Nationality.Country.Count + 1, CosmeticArt.GetSprites(CosmeticArt.FLAGS_ATLAS)!.Count);
    }

    [Fact]
    public void The_flag_sheet_goes_a_moment_after_its_last_flag_while_a_small_sheet_stays_for_the_next_picture()
    {
        AssetStore store = m_Driver.Loop.Assets;
        string icon = CosmeticsCatalogues.Load<PlayerCosmeticsCatalogue>(PlayerCosmeticsManager.CATALOGUE_KEY)!.PlayerIcons[0].Icon;
        CosmeticArt.LoadSync("Flags/England").Release();
        CosmeticArt.LoadSync(icon).Release();
        // Taken after both sheets have been decoded, so the later checks measure only what is
        // decoded again.
        int decoded = store.ImagesDecoded;

        // The next screen's flag within the moment shares the sheet still there.
        m_Driver.RunFor((float)CosmeticArt.LINGER_SECONDS / 2);
        CosmeticArt.LoadSync("Flags/Scotland").Release();
        Assert.Equal(decoded, store.ImagesDecoded);

        // Well past the linger time, which was last restarted by releasing the Scotland flag. The
        // one texture left is the icon sheet.
        m_Driver.RunFor((float)CosmeticArt.LINGER_SECONDS * 2);
        Assert.Equal(1, store.CachedTextures);
        SpriteLoad flag = CosmeticArt.LoadSync("Flags/Wales");
        SpriteLoad picture = CosmeticArt.LoadSync(icon);
        Assert.NotNull(flag.Sprite);
        Assert.NotNull(picture.Sprite);
        // The flags were decoded again; the icons came from their resident sheet.
        Assert.Equal(decoded + 1, store.ImagesDecoded);
        flag.Release();
        picture.Release();
    }

    /// <summary>
    /// Follows the texture count through the test: two for the asynchronous loads, still two after
    /// listing all flags, three once a listed flag's Texture is read, and one after the loads are
    /// released.
    /// </summary>
    [Fact]
    public void Flags_loaded_on_a_worker_or_listed_get_textures_of_their_own_and_only_those_shown()
    {
        AssetStore store = m_Driver.Loop.Assets;
        int decoded = store.ImagesDecoded;
        SpriteLoad[] loads = [CosmeticArt.LoadAsync("Flags/England", null), CosmeticArt.LoadAsync("Flags/Wales", null)];
        List<Sprite> listed = CosmeticArt.GetSprites(CosmeticArt.FLAGS_ATLAS)!;
        // Two listings must hand out the same sprite object, otherwise each look-up would make a
        // texture of its own.
        Assert.Same(listed[7], CosmeticArt.GetSprites(CosmeticArt.FLAGS_ATLAS)![7]);
        // The loads' textures exist at once, waiting for their pixels; listing every flag makes none.
        Assert.Equal(2, store.CachedTextures);

        // Drawing one listed flag makes its texture; it joins the two loads' pass over the sheet.
        TextureHandle shown = listed[7].Texture;
        m_Driver.RunUntilReal(() => loads.All(l => l.IsDone) && store.PendingLoads == 0, TimeSpan.FromSeconds(60));

        // Three flags cost a single decode of the sheet, because the third was requested before
        // the pending pass had run.
        Assert.Equal(decoded + 1, store.ImagesDecoded);
        Assert.Equal(3, store.CachedTextures);
        foreach (TextureHandle texture in loads.Select(l => l.Sprite!.Texture).Append(shown))
            Assert.True(texture.Width < 200 && texture.Height < 200, $"a flag's texture is {texture.Width}x{texture.Height}");
        Assert.Equal(listed[7].Rect.Size, loads[0].Sprite!.Rect.Size);
        foreach (SpriteLoad load in loads)
            load.Release();
        // The listed flag stays for the next look-up; the loads' went with them.
        Assert.Equal(1, store.CachedTextures);
    }

    [Fact]
    public void A_helmet_or_badge_gets_a_texture_of_its_own_kept_when_loaded_at_once_and_gone_with_its_load_otherwise()
    {
        AssetStore store = m_Driver.Loop.Assets;
        string helmet = CosmeticsCatalogues.Load<PlayerCosmeticsCatalogue>(PlayerCosmeticsManager.CATALOGUE_KEY)!.PlayerIcons[0].Icon;
        string logo = CosmeticsCatalogues.Load<TeamBadgeAndColourCatalogue>(TeamCosmeticsManager.CATALOGUE_KEY)!.TeamIcons[0].Icon;
        SpriteLoad now = CosmeticArt.LoadSync(helmet);
        SpriteLoad later = CosmeticArt.LoadAsync(logo, null);
        m_Driver.RunUntilReal(() => later.IsDone && store.PendingLoads == 0, TimeSpan.FromSeconds(60));

        foreach (SpriteLoad load in new[] { now, later })
        {
            TextureHandle texture = load.Sprite!.Texture;
            // A texture cut for one picture stays under twice the size of its rectangle; drawing
            // from the whole sheet would exceed that.
            Assert.True(texture.Width < load.Sprite.Rect.Width * 2 && texture.Height < load.Sprite.Rect.Height * 2, $"{load.Reference} drew from {texture.Width}x{texture.Height}");
        }
        now.Release();
        later.Release();
        // The synchronously loaded helmet is what remains, while the logo's texture left with its
        // load. Loading the helmet again below therefore decodes nothing.
        Assert.Equal(1, store.CachedTextures);
        int decoded = store.ImagesDecoded;
        CosmeticArt.LoadSync(helmet).Release();
        Assert.Equal(decoded, store.ImagesDecoded);
    }

    /// <summary>
    /// The check for an empty list matters because the id comparison would pass on zero records.
    /// The same list is returned so that callers can go on to select from it.
    /// </summary>
    private static List<T> Unique<T>(List<T> records) where T : BaseCosmetic
    {
        Assert.NotEmpty(records);
        Assert.Equal(records.Count, records.Select(r => r.ID).Distinct().Count());
        return records;
    }
}
