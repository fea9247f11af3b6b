/*
 * Covers the two caches of other players' data: PlayerProfileCache, which reads profile documents
 * through CloudData.service, and FBProfilePicCache, which queues picture downloads. The
 * constructor puts a counting proxy in front of the document service and gives the picture cache a
 * fake session whose screen, clock and downloads a test can control. Profile reads finish while
 * Until runs the client, but pictures advance only when OnLateUpdate is called, usually through
 * Step inside Until's condition. Tests that download first point BackendUrl at the running
 * backend, because addresses outside it get no picture.
 */
using System.Reflection;
using Pitwall.Client.Tests.Backend;
using Pitwall.Engine;
using Pitwall.LocalBackend.Auth;

namespace Pitwall.Client.Tests.Data;

/// <summary>Other players' profiles read once, and social pictures downloaded one at a time from the backend only.</summary>
public sealed class ProfileCacheTests : PlayerDataTestBase
{
    /// <summary>Counts the document service's player reads and passes every call on.</summary>
    public class CountingCloudData : DispatchProxy
    {
        /// <summary>
        /// DispatchProxy creates the object through a parameterless constructor, so this has to be
        /// set straight afterwards; a call made earlier would have no target.
        /// </summary>
        public ICloudData Inner = null!;
        /// <summary>
        /// Counts calls rather than results, so a read that finds no document counts too.
        /// </summary>
        public int UserReads;

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            // Comparing by name counts each overload of GetUserData.
            if (targetMethod!.Name == nameof(ICloudData.GetUserData))
                UserReads++;
            // Reflection wraps an exception thrown directly by the inner method in a
            // TargetInvocationException, so callers of the proxy see that type.
            return targetMethod.Invoke(Inner, args);
        }
    }

    private readonly CountingCloudData m_Counter;
    private readonly List<string> m_Downloads = new();
    /// <summary>
    /// Read through a lambda on each request, so a test can change screens halfway by assigning
    /// this field.
    /// </summary>
    private string? m_Screen = "SeasonScreen";
    private readonly FakePictureCacheSession m_Pictures = new();

    public ProfileCacheTests(BackendHost backend) : base(backend)
    {
        ICloudData proxy = DispatchProxy.Create<ICloudData, CountingCloudData>();
        // The created proxy both implements ICloudData and derives from CountingCloudData, so this
        // cast reaches the counter of the same object.
        m_Counter = (CountingCloudData)proxy;
        // The real service must be taken before the next line replaces it. In the other order
        // Inner would be the proxy itself, and each call would recurse without end.
        m_Counter.Inner = CloudData.service;
        CloudData.service = proxy;
        m_Pictures.Screen = () => m_Screen;
        m_Pictures.OnDownload = address =>
        {
            // The address is recorded before the answer is chosen, so downloads that yield no
            // usable picture are counted as well.
            m_Downloads.Add(address);
            // For a "broken" address the download succeeds but its three bytes are not an image,
            // which exercises the decoding failure rather than a network failure.
            return Task.FromResult<byte[]?>(address.Contains("broken", StringComparison.Ordinal) ? [1, 2, 3] : SocialPictures.Png(address));
        };
    }

    // The root object drives the picture cache once a frame, after the frame's updates.
    private static bool Step(FBProfilePicCache pictures)
    {
        // The constant true lets a test write Step(...) && condition inside Until, so each check
        // first advances the cache by one frame.
        pictures.OnLateUpdate();
        return true;
    }

    private void WriteProfile(string uid, string name) =>
        Backend.Write(("Users/" + uid + "/PlayerData/ProfileData", "{\"ID\":\"" + uid + "\",\"DisplayName\":\"" + name + "\"}"));

    [Fact]
    public void Asks_before_the_read_returns_share_one_read_and_a_cached_profile_is_never_read_again()
    {
        Uid = SignInByDevice();
        WriteProfile("other1", "Bo");
        var cache = new PlayerProfileCache();
        var answers = new List<string>();
        // The three asks are made before Until lets the client run, so the later two find the
        // first read still pending. The null callback in the middle shows that an ask may want
        // only the caching.
        cache.CachePlayerProfile("other1", p => answers.Add("first " + p.DisplayName));
        cache.CachePlayerProfile("other1", null);
        cache.CachePlayerProfile("other1", p => answers.Add("second " + p.DisplayName));
        Until(() => answers.Count == 2);
        Assert.Equal(new[] { "first Bo", "second Bo" }, answers);

        cache.CachePlayerProfile("other1", p => answers.Add("third " + p.DisplayName));
        // No Until is needed: a cached profile answers inside the call itself.
        Assert.Equal("third Bo", answers[2]);
        Assert.Equal(1, m_Counter.UserReads);
        // The asks named no priority, so Chat is the level an entry gets by default.
        Assert.Equal(PlayerProfileCache.Priority.Chat, cache.ProfileDataCache["other1"].PriorityLvl);
    }

    [Fact]
    public void A_missing_or_failed_profile_read_answers_nobody_and_the_next_ask_reads_again()
    {
        // This log line belongs to the last part of the test, where the client is shut down before
        // an ask.
        using var expectedLog = LogAssert.Expect("[CloudFunctions] The backend SDK has not started.");
        Uid = SignInByDevice();
        var cache = new PlayerProfileCache();
        int answers = 0;
        cache.CachePlayerProfile("nobody", _ => answers++);
        // A missing document calls nobody back, so the pending count falling to zero is the only
        // sign that the read has ended.
        Until(() => cache.pendingReads == 0);
        WriteProfile("nobody", "Late");
        cache.CachePlayerProfile("nobody", _ => answers++);
        Until(() => answers == 1);
        // Two reads for the same id show that a missing profile is not remembered as an answer.
        Assert.Equal(2, m_Counter.UserReads);

        // A document whose own id differs from the asked one still answers the ask.
        Backend.Write(("Users/other2/PlayerData/ProfileData", "{\"ID\":\"renamed\",\"DisplayName\":\"Cy\"}"));
        // The waiting callbacks are found by the id that was asked for, "other2", and not by the
        // "renamed" id inside the document.
        cache.CachePlayerProfile("other2", _ => answers++);
        Until(() => answers == 2);

        FirebaseManager.Shutdown();
        cache.CachePlayerProfile("other3", _ => answers++);
        Until(() => Dialogs.Any(d => d.Title == CloudFunctions.ERROR_TITLE));
        // The failed read must also leave the pending list; if it stayed there, later asks for
        // "other3" would wait on a read that never returns.
        Assert.Equal(0, cache.pendingReads);
        Assert.Equal(2, answers);
    }

    [Fact]
    public void Queued_pictures_download_one_at_a_time_a_second_apart_and_share_a_users_request()
    {
        Settings = Settings with { BackendUrl = Backend.Url };
        var pictures = new FBProfilePicCache(m_Pictures);
        var got = new List<(string User, Sprite? Picture, double At)>();
        void Ask(string user, string name) => pictures.GetUserProfileImage(user, Backend.Url + "/social/" + name + "/picture", (u, p) => got.Add((u, p, Pitwall.Engine.Time.TimeSinceStart)));
        Ask("a", "anna");
        // The second ask for user "a" joins the queued request and its own address is dropped:
        // four asks make three requests, and "other" never appears among the downloads.
        Ask("a", "other");
        Ask("b", "bert");
        Ask("c", "cleo");
        Assert.Equal(3, pictures.queuedRequests);

        Until(() => Step(pictures) && got.Count == 4);
        Assert.Equal(new[] { Backend.Url + "/social/anna/picture", Backend.Url + "/social/bert/picture", Backend.Url + "/social/cleo/picture" }, m_Downloads);
        Assert.Same(got[0].Picture, got[1].Picture);
        Assert.Equal(FBProfilePicCache.SPRITE_NAME, got[0].Picture!.Name);
        Assert.Equal(128, got[0].Picture!.Width);
        // got[0] and got[1] both come from the first download, so the gaps to measure are those
        // from got[1] to got[2] and from got[2] to got[3].
        Assert.True(got[2].At - got[1].At >= FBProfilePicCache.REQUEST_GAP_SECONDS);
        Assert.True(got[3].At - got[2].At >= FBProfilePicCache.REQUEST_GAP_SECONDS);

        // Cached now: answered at once, without a download.
        Sprite? again = null;
        // The address plays no part once the user is cached, so text that is not an address does
        // no harm here.
        pictures.GetUserProfileImage("b", "ignored", (_, p) => again = p);
        Assert.Same(got[2].Picture, again);
        Assert.Equal(3, m_Downloads.Count);
    }

    [Fact]
    public void A_stand_in_picture_kept_with_an_earlier_port_of_the_backend_on_this_machine_is_read_from_the_backend_as_it_is_now()
    {
        Settings = Settings with { BackendUrl = Backend.Url };
        var pictures = new FBProfilePicCache(m_Pictures);
        var got = new Dictionary<string, Sprite?>();
        int port = new Uri(Backend.Url).Port;
        // Picks a loopback port that differs from the backend's. Port 1 has no usable lower
        // neighbour, so 2 is taken there.
        string earlier = "http://127.0.0.1:" + (port == 1 ? 2 : port - 1);
        pictures.GetUserProfileImage("linked", earlier + "/social/linked/picture?type=square&height=128&width=128&redirect=true", (u, p) => got[u] = p);
        // Only the stand-in's own pictures move with the backend: another path, or another host, is not fetched.
        pictures.GetUserProfileImage("elsewhere", earlier + "/news/images/1.png", (u, p) => got[u] = p);
        // This address has the backend's current port but another host, so a matching port alone
        // must not be enough.
        pictures.GetUserProfileImage("outside", "http://pictures.example.com:" + port + "/social/outside/picture", (u, p) => got[u] = p);

        Until(() => Step(pictures) && got.Count == 3);

        Assert.NotNull(got["linked"]);
        Assert.Null(got["elsewhere"]);
        Assert.Null(got["outside"]);
        // Only scheme, host and port are replaced; the path and the whole query string carry over
        // unchanged.
        Assert.Equal(new[] { Backend.Url + "/social/linked/picture?type=square&height=128&width=128&redirect=true" }, m_Downloads);
    }

    [Fact]
    public void Pictures_on_screens_that_keep_none_are_handed_over_uncached_and_failures_leave_no_picture()
    {
        Settings = Settings with { BackendUrl = Backend.Url };
        var pictures = new FBProfilePicCache(m_Pictures);
        var got = new Dictionary<string, Sprite?>();
        m_Screen = "PracticeHUDScreen";
        pictures.GetUserProfileImage("racer", Backend.Url + "/social/racer/picture", (u, p) => got[u] = p);
        Until(() => Step(pictures) && got.ContainsKey("racer"));
        Assert.NotNull(got["racer"]);
        // The callback received the sprite, yet the cache holds no entry, so a later ask on this
        // screen cannot be answered from it.
        Assert.Empty(pictures.ProfilePictures);

        m_Screen = "ChatScreen";
        pictures.GetUserProfileImage("broken", Backend.Url + "/social/broken/picture", (u, p) => got[u] = p);
        pictures.GetUserProfileImage("outside", "https://pictures.example.com/outside.png", (u, p) => got[u] = p);
        pictures.GetUserProfileImage("empty", "", (u, p) => got[u] = p);
        // An empty address is answered with null inside the call, without waiting for a frame or a
        // place in the queue.
        Assert.Null(got["empty"]);
        Until(() => Step(pictures) && got.ContainsKey("broken") && got.ContainsKey("outside"));
        Assert.Null(got["broken"]);
        Assert.Null(got["outside"]);
        Assert.DoesNotContain(m_Downloads, d => d.Contains("example.com", StringComparison.Ordinal));
        // The failed picture still has an entry, with a null sprite, so having an entry does not
        // mean having a picture.
        Assert.Null(pictures.ProfilePictures["broken"].Sprite);
        Assert.False(pictures.isDownloading);
    }

    [Fact]
    public void A_picture_no_cache_holds_has_its_texture_destroyed_once_no_image_shows_it()
    {
        Settings = Settings with { BackendUrl = Backend.Url };
        // This clock moves only when the test adds to it. The steps of 2 let the gap between
        // requests pass, and the later, larger ones bring on a sweep.
        float clock = 10;
        m_Pictures.ClockOf = () => clock;
        var renderer = (HeadlessRenderer)Driver.Loop.Renderer;
        var pictures = new FBProfilePicCache(m_Pictures);
        var got = new Dictionary<string, Sprite?>();
        void Ask(string user) => pictures.GetUserProfileImage(user, Backend.Url + "/social/" + user + "/picture", (u, p) => got[u] = p);

        m_Screen = "PracticeHUDScreen";
        Ask("shown");
        Until(() => Step(pictures) && got.ContainsKey("shown"));
        clock += 2;
        Ask("hidden");
        Until(() => Step(pictures) && got.ContainsKey("hidden"));
        m_Screen = "TeamScreen";
        clock += 2;
        Ask("kept");
        Until(() => Step(pictures) && got.ContainsKey("kept"));
        // "shown" and "hidden" arrived on a screen that keeps no pictures, so they are loose;
        // "kept" arrived on TeamScreen and is cached.
        Assert.Equal(2, pictures.loosePictures);
        var holder = new GameObject("Holder");
        var image = holder.AddComponent(new Pitwall.Engine.UI.Image { Sprite = got["shown"] });
        holder.SetActive(false);
        // The baseline for the counts below: "hidden" goes first (live - 1), then "shown" (live -
        // 2), and finally "kept" (live - 3).
        int live = renderer.LiveTextures;

        // Within the grace a loose picture stays, shown or not: its new owner may show it a moment later.
        pictures.OnLateUpdate();
        Assert.Equal(live, renderer.LiveTextures);

        clock += FBProfilePicCache.SWEEP_SECONDS + 1;
        pictures.OnLateUpdate();
        Assert.Equal(live - 1, renderer.LiveTextures);
        Assert.Equal(1, pictures.loosePictures);

        // Still on an image (even a hidden one) it stays; once replaced it goes at the next sweep.
        image.Sprite = null;
        clock += FBProfilePicCache.SWEEP_SECONDS;
        pictures.OnLateUpdate();
        Assert.Equal(live - 2, renderer.LiveTextures);
        Assert.Equal(0, pictures.loosePictures);

        // Under memory pressure the cached one goes at once unless an image shows it.
        image.Sprite = got["kept"];
        pictures.OnLowMemory();
        Assert.Equal(live - 2, renderer.LiveTextures);
        image.Sprite = null;
        pictures.OnLowMemory();
        pictures.OnLateUpdate();
        Assert.Equal(live - 3, renderer.LiveTextures);
        Assert.Empty(pictures.ProfilePictures);
    }

    [Fact]
    public void The_signed_in_players_picture_comes_from_the_backend_and_keeps_its_priority()
    {
        Uid = SignInByDevice();
        Settings = Settings with { BackendUrl = Backend.Url };
        var pictures = new FBProfilePicCache(new FakePictureCacheSession { Screen = () => m_Screen });
        pictures.OnLoginToFacebookSetupProfile(Uid, "ann");
        Assert.Equal(Backend.Url + "/social/ann/picture" + FBProfilePicCache.SIZE_PARAMS + "&redirect=true", Auth.FacebookIconURL);
        // The entry can exist before its picture has arrived, so the wait checks the sprite as
        // well as the key.
        Until(() => Step(pictures) && pictures.ProfilePictures.TryGetValue(Uid, out var entry) && entry.Sprite != null);
        Assert.Equal(FBProfilePicCache.Priority.Player, pictures.ProfilePictures[Uid].PriorityLvl);

        m_Screen = "PracticeHUDScreen";
        // Asking again from a screen that keeps no pictures must neither remove the player's entry
        // nor lower its priority.
        pictures.GetUserProfileImage(Uid, Auth.FacebookIconURL, null);
        Assert.Equal(FBProfilePicCache.Priority.Player, pictures.ProfilePictures[Uid].PriorityLvl);
    }

    [Fact]
    public void Pruning_drops_low_priority_pictures_first_then_the_oldest_and_keeps_the_players()
    {
        var pictures = new FBProfilePicCache(m_Pictures);
        pictures.CachePlayerProfilePicture("me", null, FBProfilePicCache.Priority.Player);
        pictures.CachePlayerProfilePicture("chat", null, FBProfilePicCache.Priority.Chat);
        // With "me" and "chat" this makes MAX_ENTRIES + 7 entries, so seven must go: "chat" for
        // its lower priority, then the six oldest friends, u0 to u5. That makes u6 the oldest
        // friend left.
        for (int i = 0; i < FBProfilePicCache.MAX_ENTRIES + 5; i++)
            pictures.CachePlayerProfilePicture("u" + i, null, FBProfilePicCache.Priority.Friend);
        Assert.Equal(FBProfilePicCache.MAX_ENTRIES, pictures.ProfilePictures.Count);
        Assert.Contains("me", pictures.ProfilePictures.Keys);
        Assert.DoesNotContain("chat", pictures.ProfilePictures.Keys);
        Assert.DoesNotContain("u5", pictures.ProfilePictures.Keys);
        Assert.Contains("u6", pictures.ProfilePictures.Keys);

        // Low memory spares no priority: even the player's own entry goes, since no image shows
        // it.
        pictures.OnLowMemory();
        Assert.Empty(pictures.ProfilePictures);
    }
}
