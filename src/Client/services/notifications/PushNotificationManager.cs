/*
 * Carries a device token from the messaging service to the backend and filters incoming messages.
 * OnStart subscribes to the messaging events and starts GetToken; a token arriving through the
 * event goes to OnTokenReceived, then RegisterWithFirebase, and the backend's confirmation sets
 * m_IsInitialized. RegisterForPushNotifications records consent and runs this path again, with a
 * callback that fires once. Messages take a separate path: OnMessageReceived shows those that
 * HandleMessage accepts.
 */
using System.Collections;
using Pitwall.Engine;

namespace Pitwall.Client.Services.Notifications
{
    /// <summary>
    /// Connects the client to push messaging: gets the device's token, registers it with the backend, keeps the
    /// player's push preference, and checks each message that arrives while the game runs (repeats are dropped).
    /// </summary>
    public class PushNotificationManager
    {
        public const string PREF_PUSHNOTIFICATIONS_HASACCEPTED = "PushNotifications_HasAccepted";
        public const string REGISTER_FIREBASE_TOKEN = Pitwall.BackendSdk.Vocabulary.FunctionNames.NOTIFICATIONS_REGISTER_FIREBASE_TOKEN;
        /// <summary>Sent by the backend's side only (and the developer menu's test message).</summary>
        public const string SEND_NOTIFICATION = Pitwall.BackendSdk.Vocabulary.FunctionNames.NOTIFICATIONS_SEND_NOTIFICATION;
        public const string UNHANDLED_TYPE = "Push Notification not handled for type: ";
        public const string ALREADY_PROCESSED = "KRVDEBUG Already processed message with ID: ";

        /// <summary>A faulted token request is asked again after a growing wait, a few times at most.</summary>
        public const int MAX_TOKEN_ATTEMPTS = 6;
        public const float FIRST_RETRY_SECONDS = 2f;
        public const float MAX_RETRY_SECONDS = 120f;

        private const string CATEGORY = "Push";

        private readonly IPushMessaging m_Messaging;
        private readonly IPushHost m_Host;
        private readonly Preferences m_Prefs;
        /// <summary>
        /// The list keeps the ids in order of arrival for readers; the set beside it makes the
        /// repeat check quick. HandleMessage adds each new id to both.
        /// </summary>
        private readonly List<string> m_ProcessedMessages = new();
        private readonly HashSet<string> m_ProcessedSet = new(StringComparer.Ordinal);
        private string? m_Token;
        private bool m_HasStarted;
        private bool m_HasSetCallbacks;
        private bool m_HasRegisteredWithFirebase;
        private bool m_IsInitialized;
        private Action? m_OnComplete;

        public PushNotificationManager(IPushMessaging messaging, IPushHost host, Preferences prefs)
        {
            m_Messaging = messaging ?? throw new ArgumentNullException(nameof(messaging));
            m_Host = host ?? throw new ArgumentNullException(nameof(host));
            m_Prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        }

        public string? Token => m_Token;

        public bool HasStarted => m_HasStarted;

        /// <summary>The backend has confirmed a registration in this process.</summary>
        public bool IsInitialized => m_IsInitialized;

        public IReadOnlyList<string> ProcessedMessages => m_ProcessedMessages;

        public bool IsEnabled() => m_Prefs.GetInt(PREF_PUSHNOTIFICATIONS_HASACCEPTED, 1) == 1;

        /// <summary>
        /// Setup is needed until the backend has confirmed a token in this process, and also
        /// whenever the player has declined.
        /// </summary>
        public virtual bool RequiresPushNotificationSetup() => !m_IsInitialized || m_Prefs.GetInt(PREF_PUSHNOTIFICATIONS_HASACCEPTED, 1) == 0;

        public void OnStart()
        {
            if (!m_Host.GameActiveAndReady || m_Host.IsEditor || m_HasStarted)
                return;
            m_HasStarted = true;
            // A token known from an earlier start is registered again directly, without a new
            // request or new subscriptions.
            if (m_Token != null)
            {
                OnTokenReceived(m_Token);
                return;
            }
            // Old handlers come off before new ones go on; otherwise a second start would run each
            // handler twice per event.
            if (m_HasSetCallbacks)
            {
                m_Messaging.TokenReceived -= OnTokenReceived;
                m_Messaging.MessageReceived -= OnMessageReceived;
            }
            m_Messaging.TokenReceived += OnTokenReceived;
            m_Messaging.MessageReceived += OnMessageReceived;
            m_HasSetCallbacks = true;
            m_Host.StartRoutine(GetToken());
        }

        public void RegisterForPushNotifications(Action? onComplete = null)
        {
            m_OnComplete = onComplete;
            m_Prefs.SetInt(PREF_PUSHNOTIFICATIONS_HASACCEPTED, 1);
            // The preference has just been set to 1, so the base check now depends on
            // m_IsInitialized alone.
            if (!RequiresPushNotificationSetup())
            {
                OnComplete();
                return;
            }
            // OnStart returns early while this flag is set, so it is lowered to let the token path
            // run again.
            m_HasStarted = false;
            OnStart();
        }

        private IEnumerator GetToken()
        {
            float wait = FIRST_RETRY_SECONDS;
            for (int attempt = 1; ; attempt++)
            {
                Task<string> request = m_Messaging.RequestTokenAsync();
                while (!request.IsCompleted)
                    yield return null;
                // The TokenReceived event may have delivered a token during the wait; that one is
                // kept and the request's result is ignored.
                if (m_Token != null)
                    yield break;
                if (!request.IsFaulted)
                {
                    // Only a fault leads to another try; a cancelled request or an empty token
                    // ends the routine. Cancellation is tested first because reading Result would
                    // then throw. The token is just stored here, as registration starts from
                    // OnTokenReceived.
                    if (!request.IsCanceled && !string.IsNullOrEmpty(request.Result))
                        m_Token = request.Result;
                    yield break;
                }
                // Asking again at once for ever would spin while the service is down.
                if (attempt >= MAX_TOKEN_ATTEMPTS)
                {
                    Log.Warning("No push token after " + attempt + " tries; waiting for the messaging service to send one.", CATEGORY);
                    yield break;
                }
                yield return new WaitForSecondsRealtime(wait);
                // With the present constants the waits are 2, 4, 8, 16 and 32 seconds, 62 in all,
                // before the sixth and last try, so the upper limit is not reached.
                wait = Math.Min(wait * 2, MAX_RETRY_SECONDS);
            }
        }

        private void OnTokenReceived(string token)
        {
            m_Token = token;
            Log.Info("Received a push registration token", CATEGORY);
            // A newly received token must reach the backend even if an earlier one was already
            // registered.
            m_HasRegisteredWithFirebase = false;
            RegisterWithFirebase();
        }

        private void RegisterWithFirebase()
        {
            // The callback also runs when registration cannot begin, so its firing does not prove
            // success; IsInitialized does.
            if (string.IsNullOrEmpty(m_Token) || m_HasRegisteredWithFirebase || !m_Host.BackendStarted)
            {
                OnComplete();
                return;
            }
            m_HasRegisteredWithFirebase = true;
            m_Host.RegisterToken(new RegisterFirebaseTokenRequest { Token = m_Token }, () =>
            {
                Log.Info("Registered firebase token", CATEGORY);
                m_IsInitialized = true;
                OnComplete();
            });
        }

        /// <summary>Checks one message; false when it was a repeat or of a type the client does not handle.</summary>
        public bool HandleMessage(PushMessage message)
        {
            string id = message.MessageId ?? "";
            if (id.Length > 0)
            {
                if (!m_ProcessedSet.Add(id))
                {
                    Log.Warning(ALREADY_PROCESSED + id, CATEGORY);
                    return false;
                }
                // The id is remembered before the type is checked, so a second copy of an
                // unhandled message is reported as a repeat. Messages without an id skip this
                // check and are never treated as repeats.
                m_ProcessedMessages.Add(id);
            }
            return ProcessPushNotification(message.Data);
        }

        private void OnMessageReceived(PushMessage message)
        {
            if (HandleMessage(message))
                m_Host.ShowMessage(message);
        }

        private static bool ProcessPushNotification(IReadOnlyDictionary<string, string> data)
        {
            if (!data.TryGetValue("type", out string? typeText))
                return true;
            // TryParse accepts names, case-sensitively, and numbers. An unknown name becomes Test
            // and is accepted, whereas "12" parses to CardGameLostLead and "99" to an undefined
            // value, and both end in the default branch.
            PushNotificationType type = Enum.TryParse(typeText, out PushNotificationType parsed) ? parsed : PushNotificationType.Test;
            switch (type)
            {
                // Covers the values -1 to 9 by number, so renumbering or inserting enum members
                // changes what is accepted here.
                case >= PushNotificationType.None and <= PushNotificationType.LiveRaceUpPlaces:
                case PushNotificationType.LiveRaceLosingToRival:
                case PushNotificationType.Count:
                    return true;
                default:
                    Log.Error(UNHANDLED_TYPE + typeText, CATEGORY);
                    return false;
            }
        }

        private void OnComplete()
        {
            Action? complete = m_OnComplete;
            // Cleared before the call, so the callback runs once and may itself register a new one
            // without losing it.
            m_OnComplete = null;
            complete?.Invoke();
        }
    }
}
