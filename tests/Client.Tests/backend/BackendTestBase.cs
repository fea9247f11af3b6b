using Pitwall.Engine;
using Pitwall.Engine.Testing;

namespace Pitwall.Client.Tests.Backend;

/// <summary>
/// A fresh client process against its class's backend: static services reset, a new data folder (a fresh install),
/// a headless frame driver, and helpers that wait for worker-thread replies.
/// </summary>
public abstract class BackendTestBase : IClassFixture<BackendHost>, IDisposable
{
    // How long a wait allows before it fails: a reply takes milliseconds on an idle machine and seconds beside a few
    // other full test runs; only a fault waits this long.
    public static readonly TimeSpan TIMEOUT = TimeSpan.FromSeconds(45);

    /// <summary>The backend the client talks to: the shared one, or the test's own (<see cref="UseOwnBackend"/>).</summary>
    protected BackendHost Backend { get; private set; }
    private BackendHost? m_OwnBackend;
    protected readonly FrameDriver Driver;
    protected readonly CaptureLogSink LogLines = new();
    protected readonly RecordingDialogs RecordedDialogs = new();
    protected readonly FakeAppLinks AppLinks = new();
    protected readonly RecordingSocialProfile SocialProfile = new();
    protected string DataFolder;

    protected BackendTestBase(BackendHost backend)
    {
        Backend = backend;
        backend.LogOwner = LogAssert.Owner();
        ResetStatics();
        DataFolder = BackendHost.NewDirectory();
        Driver = new FrameDriver();
        Driver.Loop.LogSinks.Add(LogLines);
        Context = TestContexts.Create(Driver.Loop, RecordedDialogs, AppLinks, SocialProfile, ProcessSettings());
    }

    /// <summary>This client's backend settings; a test changes one with <c>Settings = Settings with { ... }</c>.</summary>
    protected BackendSettings Settings
    {
        get => Context.BackendSettings;
        set => Context.BackendSettings = value;
    }

    // A client process of the seeded version on the dev project, pointed at the shared backend and its own data folder.
    private BackendSettings ProcessSettings() => new()
    {
        ApplicationVersion = Pitwall.LocalBackend.Seed.Seeder.CLIENT_VERSION,
        ProjectId = BackendSettings.DEFAULT_DEV_PROJECT_ID,
        BackendUrl = Backend.Url,
        DataFolder = DataFolder,
    };

    /// <summary>This client's context on its loop.</summary>
    protected ClientContext Context { get; private set; }

    /// <summary>The real dialogs and root-object links in place of the recording fakes, for tests that run the whole client.</summary>
    protected void UseAppServices() => App.Link(Context, new ClientBootOptions
    {
        BackendSettings = Context.BackendSettings,
        ShellSettings = Context.ShellSettings,
        SignInUnattended = Context.SignInUnattended,
    });

    protected List<ConfirmationRequest> Dialogs => RecordedDialogs.Confirmations;

    protected List<bool> BusyOverlays => RecordedDialogs.BusyOverlays;

    protected int ReloadDialogs => RecordedDialogs.ReloadDialogs.Count;

    protected int Reloads => AppLinks.Reloads;

    private static void ResetStatics()
    {
        FirebaseManager.Shutdown();
        ClientBackend.ResetForTests();
        CloudFunctions.service = new FirebaseCloudFunctions();
        CloudData.service = new FirebaseCloudData();
        CloudFunctions.ResetForTests();
        VersionUtilities.ResetForTests();
        VersionManager.ResetForTests();
    }

    protected FirebaseCloudFunctions Functions => (FirebaseCloudFunctions)CloudFunctions.service;

    protected FirebaseCloudData Data => (FirebaseCloudData)CloudData.service;

    protected FirebaseAuthentication Auth => ClientBackend.authentication;

    /// <summary>
    /// A backend of the test's own, for a test that changes title documents: the shared one keeps the documents the
    /// game ships with, which the other tests read. Call it before anything signs in.
    /// </summary>
    protected void UseOwnBackend(bool newPlayersFinishTutorial = true)
    {
        if (m_OwnBackend != null)
            return;
        m_OwnBackend = BackendHost.Create(newPlayersFinishTutorial);
        m_OwnBackend.LogOwner = LogAssert.Owner();
        m_OwnBackend.InitializeAsync().GetAwaiter().GetResult();
        Backend = m_OwnBackend;
        Settings = Settings with { BackendUrl = m_OwnBackend.Url };
    }

    /// <summary>The backend given to the constructor is this test's own: it is disposed with the test, its title documents never put back.</summary>
    protected void OwnBackend() => m_OwnBackend = Backend;

    // A wait that says, when it times out, which dialogs were open and what the client last logged.
    protected void Until(Func<bool> condition)
    {
        try
        {
            Driver.RunUntilReal(condition, TIMEOUT);
        }
        catch (TimeoutException e)
        {
            string open = string.Join(",", UIManager.instance?.dialogBoxManager?.openedDialogs.Select(d => d.GetType().Name) ?? []);
            throw new TimeoutException(e.Message + " Open: " + open + " Last log: " + string.Join(" | ", LogLines.Lines.TakeLast(6).Select(l => l.Message)), e);
        }
    }

    /// <summary>
    /// Runs frames for a while of real time, for checks that something does not happen, then on until no call of
    /// this client is still on its way (a loaded machine answers later, not differently) and its reply is handled.
    /// </summary>
    protected void Settle(int milliseconds = 400)
    {
        DateTime end = DateTime.UtcNow.AddMilliseconds(milliseconds);
        while (DateTime.UtcNow < end)
        {
            Driver.Frame();
            Thread.Sleep(2);
        }
        if (FirebaseManager.client is not { } client || client.Functions.CallsInFlight == 0)
            return;
        Until(() => client.Functions.CallsInFlight == 0);
        Driver.Frames(2);
    }

    protected void StartSdk()
    {
        bool? outcome = null;
        FirebaseManager.Initialize(ok => outcome = ok);
        Until(() => outcome != null);
        Assert.True(outcome);
    }

    /// <summary>Starts the SDK, signs in by device and starts the function facade, as boot and set-up do.</summary>
    protected string SignInByDevice()
    {
        if (!FirebaseManager.initialised)
            StartSdk();
        bool done = false;
        string? error = null;
        Auth.AnonymousAuthentication(() => done = true, e => error = e, () => error = "cancelled");
        Until(() => done || error != null);
        Assert.Null(error);
        CloudFunctions.Start();
        return Auth.userID;
    }

    /// <summary>Ends this client process, keeping its data folder, and starts a new one on it.</summary>
    protected void RestartProcess()
    {
        ResetStatics();
        // A new process: nothing of the old client's state survives but its data folder; the test still hears its dialogs.
        Context = TestContexts.Create(Driver.Loop, RecordedDialogs, AppLinks, SocialProfile, ProcessSettings());
    }

    public virtual void Dispose()
    {
        // A test that changed the shared backend's title documents would leave the tests after it a gutted game.
        List<string> changed = m_OwnBackend == null ? Backend.RestoreTitleDocuments() : new List<string>();
        if (m_OwnBackend != null)
            m_OwnBackend.DisposeAsync().GetAwaiter().GetResult();
        Driver.Loop.LogSinks.Remove(LogLines);
        ResetStatics();
        Driver.Dispose();
        try
        {
            Directory.Delete(DataFolder, true);
        }
        catch (IOException)
        {
        }
        GC.SuppressFinalize(this);
        Assert.True(changed.Count == 0, "The test changed title documents of the shared backend (put back now); it needs a backend of its own (UseOwnBackend): " + string.Join(", ", changed));
    }
}
