/*
 * Checks how the client context hands out its services, and how a boot fails without the profanity
 * list. The tests that need a running client build a ClientHarness, which makes the context and
 * the root object, and then look the context up with ClientContext.Require. The others start from
 * a bare FrameDriver and call the constructor, ClientHost.CreateContext or ClientHost.Boot
 * themselves, so that nothing the harness fills in hides a missing service. What a test changes
 * outside its own objects, such as the static cloud functions service or a folder on disk, it puts
 * back or deletes itself.
 */
using Pitwall.Client.Tests.Data;

namespace Pitwall.Client.Tests.AppTests;

/// <summary>The app-wide services the boot wires reach their real owners: the session's profile, the picture cache, the stand-ins.</summary>
public sealed class AppLinksTests
{
    [Fact]
    public void A_social_unlink_forgets_the_profile_social_data_through_the_session_profile()
    {
        using var h = new ClientHarness();
        h.BootToHub();
        // Answers the update with an empty JSON object and records the call, so no backend is
        // needed.
        var functions = new CannedFunctions { Reply = "{}" };
        // The service is static and would outlive this harness, so the old one is kept here and
        // put back in the finally block even when an assert fails.
        ICloudFunctionsService previous = CloudFunctions.service;
        CloudFunctions.service = functions;
        try
        {
            // Set only after BootToHub, because the profile hangs on Game.instance. The context is
            // then expected to read these same values back, which shows it has no copy of its own.
            Game.instance!.UserData.profile = new UserData.PlayerProfileData { FacebookID = "ann", ProfilePic = "http://127.0.0.1/social/ann/picture" };
            ClientContext context = ClientContext.Require();
            Assert.Equal("ann", context.SocialProfile.ProfileFacebookId);
            Assert.Equal("http://127.0.0.1/social/ann/picture", context.SocialProfile.ProfilePicture);

            context.SocialProfile.UpdateProfileFacebookData("", "");

            // Assert.Single fails on no call and on a second one, so clearing both values must
            // reach the backend as exactly one update.
            Assert.Contains(UserData.UPDATE_FACEBOOK_DATA, Assert.Single(functions.Calls));
        }
        finally
        {
            CloudFunctions.service = previous;
        }
    }

    [Fact]
    public void Without_a_ready_session_the_profile_gives_no_social_data()
    {
        // The root object is made but BootToHub is not called, so the fake session's Ready stays
        // false. Both reads must then give null rather than throw.
        using var h = new ClientHarness();
        ClientContext context = ClientContext.Require();
        Assert.Null(context.SocialProfile.ProfileFacebookId);
        Assert.Null(context.SocialProfile.ProfilePicture);
    }

    [Fact]
    public void Account_links_reach_the_analytics_and_attribution_stand_ins()
    {
        using var h = new ClientHarness();
        var sink = new Pitwall.Engine.CaptureLogSink();
        h.Driver.Loop.LogSinks.Add(sink);
        try
        {
            ClientContext context = ClientContext.Require();
            context.SocialProfile.OnAccountLinked(AuthProvider.Google);
            context.SocialProfile.OnSocialAccountLinked(AuthProvider.Facebook);
            // The link starts the analytics event client, which queues the update until a user is known.
            Harbinth.Event queued = Assert.Single(context.AnalyticsIfMade!.Harbinth.TakePackage()!);
            Assert.Equal("external_id_update", queued.type);
            Assert.Contains("\"type\":\"Google\"", queued.json);
            // Attribution keeps the sign-in event until the session is ready and the backend has recorded it.
            Assert.True(context.App!.analytics.appsFlyer!.HasPendingSocialLoginEvent);
            context.EndAnalytics();
        }
        finally
        {
            // Runs before the harness is disposed, since h lives to the end of the method, so the
            // loop is still there to take the sink off.
            h.Driver.Loop.LogSinks.Remove(sink);
        }
    }

    [Fact]
    public void A_context_made_without_the_boot_refuses_its_services_by_name()
    {
        using var driver = new Pitwall.Engine.Testing.FrameDriver();
        // Calls the constructor directly instead of ClientHost.CreateContext, so no service has
        // been filled in. Each getter must throw with its own name in the message, which tells a
        // host what it forgot to wire.
        var bare = new ClientContext(driver.Loop);
        Assert.Contains("Dialogs", Assert.Throws<InvalidOperationException>(() => bare.Dialogs).Message);
        Assert.Contains("Text", Assert.Throws<InvalidOperationException>(() => bare.Text).Message);
        Assert.Contains("Shell", Assert.Throws<InvalidOperationException>(() => bare.Shell).Message);
        Assert.Contains("UITexts", Assert.Throws<InvalidOperationException>(() => bare.UITexts).Message);
        Assert.Contains("BackendSettings", Assert.Throws<InvalidOperationException>(() => bare.BackendSettings).Message);
        Assert.Contains("ShellSettings", Assert.Throws<InvalidOperationException>(() => bare.ShellSettings).Message);
        Assert.Contains("AudioClips", Assert.Throws<InvalidOperationException>(() => bare.AudioClips).Message);
        Assert.Contains("Popups", Assert.Throws<InvalidOperationException>(() => bare.Popups).Message);
        Assert.Contains("DeviceScreen", Assert.Throws<InvalidOperationException>(() => bare.DeviceScreen).Message);
        Assert.Contains("UIServices", Assert.Throws<InvalidOperationException>(() => bare.UIServices).Message);
        Assert.Contains("GraphicsDevice", Assert.Throws<InvalidOperationException>(() => bare.GraphicsDevice).Message);
    }

    [Fact]
    public void The_hosts_settings_and_options_reach_the_context_it_makes()
    {
        using var driver = new Pitwall.Engine.Testing.FrameDriver();
        // Takes the place of a graphics device: RenderScale is this list's Add, so
        // SetRenderScale(0.5f) must leave exactly one entry, 0.5.
        var scales = new List<float>();
        var backend = new BackendSettings { BackendUrl = "http://127.0.0.1:5999/", DataFolder = "/tmp/pitwall-none" };
        var shell = new ShellSettings { PackageId = "com.example.test" };
        ClientContext context = ClientHost.CreateContext(driver.Loop, new ClientBootOptions
        {
            BackendSettings = backend,
            ShellSettings = shell,
            SignInUnattended = true,
            RenderScale = scales.Add,
        });

        Assert.Same(backend, context.BackendSettings);
        Assert.Same(shell, context.ShellSettings);
        Assert.True(context.SignInUnattended);
        // The country lookup defaults to the backend's own stand-in.
        Assert.Equal("http://127.0.0.1:5999/" + ShellSettings.DEFAULT_COUNTRY_LOOKUP_PATH, context.CountryLookupEndpoint);
        context.GraphicsDevice.SetRenderScale(0.5f);
        Assert.Equal([0.5f], scales);

        // A host that says nothing gets the shipped defaults: no backend address, so no country lookup either.
        ClientContext plain = ClientHost.CreateContext(driver.Loop);
        // This context is made on the same loop as the first, so these asserts also show that the
        // first one's settings do not carry over.
        Assert.Equal(BackendSettings.DEFAULT_APPLICATION_VERSION, plain.BackendSettings.ApplicationVersion);
        Assert.Equal("", plain.CountryLookupEndpoint);
        Assert.False(plain.SignInUnattended);
        Assert.IsType<SystemDeviceClock>(plain.DeviceClock);
    }

    /// <summary>
    /// Making a context without a backend start-up succeeds, and Shell and Text still get defaults.
    /// Only reading Backend throws, so the failure comes at the first use and not in CreateContext.
    /// </summary>
    [Fact]
    public void A_host_that_gives_no_backend_start_up_fails_when_the_boot_asks_for_it()
    {
        using var driver = new Pitwall.Engine.Testing.FrameDriver();
        ClientContext context = ClientHost.CreateContext(driver.Loop);
        Assert.NotNull(context.Shell);
        Assert.NotNull(context.Text);
        Assert.Contains("Backend", Assert.Throws<InvalidOperationException>(() => context.Backend).Message);

        var given = new FakeBackend();
        ClientContext wired = ClientHost.CreateContext(driver.Loop, new ClientBootOptions { Backend = given });
        Assert.Same(given, wired.Backend);
    }
}

public sealed class BootAssetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, and the GUID keeps folders apart when several runs
    /// share the temp directory.
    /// </summary>
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "pitwall-boot-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and the test may fail before it has made
        // one.
        if (Directory.Exists(m_Root))
            Directory.Delete(m_Root, true);
    }

    [Fact]
    public void A_missing_profanity_list_refuses_to_start_and_names_the_file()
    {
        // The folder exists but is empty, so what stops the boot is the missing list and not a
        // missing asset root.
        Directory.CreateDirectory(m_Root);
        using var driver = new Pitwall.Engine.Testing.FrameDriver();
        // Must come before Boot, which is expected to look for the list in the loop's asset store.
        driver.Loop.Assets = new Pitwall.Engine.AssetStore(driver.Renderer, driver.Loop.Posts, m_Root);
        var error = Assert.Throws<InvalidOperationException>(() => ClientHost.Boot(driver.Loop));
        Assert.Contains(ProfaneUtility.PROFANITY_LIST_PATH, error.Message);
        // A refused boot must leave no context on the loop. ClientHarness.CreateRoot, for one,
        // makes a context only when this lookup gives null, so a leftover would be taken for a
        // finished one.
        Assert.Null(driver.Loop.Services.Get<ClientContext>());
    }
}
