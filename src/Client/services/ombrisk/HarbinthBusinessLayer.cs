
/*
 * Ties the app's life to sessions and to the running of the event client. Setup configures and
 * starts the client, opens a session if a user is known, and subscribes to the pause and quit
 * notifications that drive the rest. NewSession renews the session id and has the delegate report
 * the opening events, while EndMicroSession reports how long the app was in use. Two nullable
 * marks hold the state: m_SessionStart is set while a micro-session runs, m_BackgroundStart while
 * the app is away. Setup has to come before SetUserId, which is otherwise ignored.
 */
namespace Pitwall.Client.Services.Ombrisk;

/// <summary>
/// Opens sessions and micro-sessions as the app comes and goes: more than two minutes in the background, or a new
/// user, is a new session. Runs on the main thread, from the app's pause notifications.
/// </summary>
public sealed class HarbinthBusinessLayer
{
    /// <summary>
    /// The test is strictly greater: 120000 ms away continues the session, 120001 ms opens a new
    /// one.
    /// </summary>
    public const long timeInMillisecondsToWaitInBackgroundWithoutTerminatingSession = 120000;

    private readonly Harbinth m_Client;
    private readonly ApplicationEvents m_AppEvents;
    private readonly TimeProvider m_Time;
    private long? m_SessionStart;
    private long? m_BackgroundStart;

    public HarbinthBusinessLayer(Harbinth client, ApplicationEvents appEvents, TimeProvider time)
    {
        m_Client = client ?? throw new ArgumentNullException(nameof(client));
        m_AppEvents = appEvents ?? throw new ArgumentNullException(nameof(appEvents));
        m_Time = time ?? throw new ArgumentNullException(nameof(time));
    }

    public IHarbinthBusinessLayerDelegate? Delegate { get; private set; }

    public bool IsSetup { get; private set; }

    private HarbinthLogger Logger => m_Client.Logger;

    public void Setup(Harbinth.EnvironmentProperties environment, IHarbinthBusinessLayerDelegate layerDelegate, string? userId)
    {
        // Assigned first, because NewSession and SetUserId below report through it.
        Delegate = layerDelegate;
        m_Client.Setup(environment);
        // A repeated call must not subscribe again, or each pause would be handled twice; it
        // replaces the delegate and environment and changes the user through SetUserId.
        if (IsSetup)
        {
            Logger.Warning("Business Layer: Setup called when business layer was already setup. Will replace current setup with the given parameters");
            if (!string.IsNullOrEmpty(userId))
                SetUserId(userId);
            return;
        }
        // Set before Start, so a known user lets the timer be armed right there.
        if (!string.IsNullOrEmpty(userId))
            m_Client.UserId = userId;
        m_Client.Start();
        if (!string.IsNullOrEmpty(m_Client.UserId))
            NewSession();
        m_AppEvents.Paused += OnPaused;
        // A desktop has no pause on the way out: quitting ends the micro-session and keeps the queue.
        m_AppEvents.Quitting += OnQuitting;
        IsSetup = true;
    }

    public void SetUserId(string? userId)
    {
        if (!IsSetup)
        {
            Logger.Warning("Business Layer: SetUserId called when business layer was not setup. Ignoring call.");
            return;
        }
        if (userId == m_Client.UserId)
        {
            Logger.Warning("Business Layer: SetUserId was called but it does not change the current userId. Ignoring call");
            return;
        }
        // Ended before the id changes, so that an event the delegate creates during this call is
        // stamped with the old user. With a null or empty new id no session follows.
        EndMicroSession();
        m_Client.UserId = userId;
        if (!string.IsNullOrEmpty(userId))
            NewSession();
    }

    private void NewSession()
    {
        // The new id comes first because events copy the session id when they are made.
        m_Client.SessionId = Guid.NewGuid().ToString("D");
        Delegate?.ReportInitEvent();
        Delegate?.ReportClientInitEvent();
        StartMicroSession();
    }

    private void StartMicroSession() => m_SessionStart = m_Time.GetTimestamp();

    private void EndMicroSession()
    {
        if (m_SessionStart is not { } start)
            return;
        double ms = m_Time.GetElapsedTime(start).TotalMilliseconds;
        // Clearing the mark makes a second call report nothing, for example when quitting follows
        // a pause.
        m_SessionStart = null;
        // Whole seconds, with halves going to the even number: 2500 ms gives 2 and 3500 ms gives
        // 4.
        Delegate?.ReportSessionEvent((long)Math.Round(ms / 1000.0, MidpointRounding.ToEven));
    }

    private void OnPaused(bool paused)
    {
        if (paused)
        {
            Logger.Info("Business Layer: going away into background");
            // A repeated pause keeps the first mark, so the time away is counted from when the app
            // really left.
            if (m_BackgroundStart != null)
            {
                Logger.Warning("Business Layer: Application already triggered into background event, ignoring repeated OnApplicationIntoBackground.");
            }
            else
            {
                m_BackgroundStart = m_Time.GetTimestamp();
                EndMicroSession();
            }
            // Stopped after the micro-session has ended, so a session event queued by that report
            // is there when Stop saves.
            m_Client.Stop();
            return;
        }
        Logger.Info("Business Layer: coming into foreground");
        m_Client.Start();
        if (m_BackgroundStart is { } background)
        {
            double away = m_Time.GetElapsedTime(background).TotalMilliseconds;
            m_BackgroundStart = null;
            if (away > timeInMillisecondsToWaitInBackgroundWithoutTerminatingSession)
                NewSession();
            else
                StartMicroSession();
            return;
        }
        // No time away is recorded but a micro-session is running, so this is a repeated
        // notification and must not open a second session.
        if (m_SessionStart != null)
        {
            Logger.Warning("Business Layer: Application already triggered into foreground event, ignoring repeated OnApplicationIntoForeground.");
            return;
        }
        Logger.Info("Business Layer: Application was launched.");
        NewSession();
    }

    private void OnQuitting()
    {
        Logger.Info("Business Layer: application quitting");
        // Same order as in a pause: report first, then stop and save.
        EndMicroSession();
        m_Client.Stop();
    }
}
