using BenchmarkDotNet.Attributes;
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Bench;

/// <summary>
/// The team chat screen on a headless loop with a chat document of 1,000 messages in every script the game ships
/// (Latin, Cyrillic, Arabic, Japanese, Korean), with tags and event cards among them: the first frame after the
/// document arrives (rows filled, laid out and drawn), and a frame while the list scrolls.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(30)]
public class ChatScreenBenchmarks
{
    private const int LINES = 1000;

    private static readonly string[] s_Lines =
    [
        "Good race everyone, see you at the next one!",
        "Boxing this lap, tyres are gone </noparse><b>not bold</b>",
        "Квалификация начнётся через 5 минут, все на старт",
        "السباق يبدأ بعد 5 دقائق، استعدوا جميعًا",
        "予選は5分後に始まります。みんな頑張ろう！",
        "예선은 5분 후에 시작합니다. 모두 화이팅!",
        "Nice overtake " + ChatTags.Build("u1", "Robin") + "that was close",
        "Kvalifikace začíná za pět minut, držte se!",
    ];

    private GameLoop m_Loop = null!;
    private ManualClock m_Clock = null!;
    private ChatScreen m_Screen = null!;
    private TeamsData.TeamChat m_Chat = null!;
    private readonly TeamsData.TeamChat m_Empty = new();
    private bool m_Up;

    private sealed class Texts : IUITextSource
    {
        public string Localise(int id) => id switch
        {
            ChatScreen.INPUT_PLACEHOLDER_TEXT => "Write a message…",
            ChatScreen.SEND_TEXT => "Send",
            _ => "Text " + id,
        };
    }

    [GlobalSetup]
    public void Setup()
    {
        m_Clock = new ManualClock();
        var renderer = new HeadlessRenderer();
        m_Loop = new GameLoop(renderer, m_Clock, new ScriptedInput());
        new ClientContext(m_Loop) { UITexts = new Texts() }.Attach();
        UiScreens.Sprites(renderer);
        m_Screen = new ChatScreen();
        GameObject root = ClientScenes.BuildScreen(ChatScreen.SCREEN, m_Screen);
        root.GetComponent<RectTransform>()!.Size = new System.Numerics.Vector2(1080, 1920);
        m_Screen.OnStart();
        m_Screen.OnEnter();
        long start = 1_800_000_000_000;
        m_Chat = new TeamsData.TeamChat();
        for (int i = 0; i < LINES; i++)
            m_Chat.Messages.Add(new TeamsData.ChatItem { Message = s_Lines[i % s_Lines.Length] + " #" + i, Timestamp = start + i * 1000L, LocalSentTimestamp = i, UserId = "u" + (i % 5) });
        // Cards among the newest messages: a race's end and a badge change.
        m_Chat.TeamNotifications.Add(new TeamNotificationEvent { Notification = (int)TeamNotification.TeamBadgeChanged, Timestamp = start + (LINES - 6) * 1000L });
        m_Chat.TeamNotifications.Add(new TeamNotificationEvent { Notification = (int)TeamNotification.LiveryVotingEnded, Timestamp = start + (LINES - 3) * 1000L });
        for (int i = 0; i < 20; i++)
            Open();
    }

    [GlobalCleanup]
    public void Cleanup() => m_Loop.Dispose();

    /// <summary>The chat empty again, so the next measurement fills and lays out every row anew.</summary>
    [IterationSetup(Target = nameof(FirstFrameOfAThousandLineChat))]
    public void Clear()
    {
        m_Screen.OnChatUpdated(m_Empty);
        Frame();
    }

    /// <summary>The document of 1,000 lines arrives: rows set up from the newest, then one whole frame.</summary>
    [Benchmark]
    public void FirstFrameOfAThousandLineChat() => Open();

    /// <summary>A frame with the list moved by a drag's worth of scrolling.</summary>
    [Benchmark]
    public void ScrollingFrame()
    {
        m_Up = !m_Up;
        m_Screen.m_BaseScroller!.VerticalNormalizedPosition = m_Up ? 0.6f : 0.2f;
        Frame();
    }

    private void Open()
    {
        m_Screen.OnChatUpdated(m_Chat);
        Frame();
    }

    private void Frame()
    {
        m_Clock.Advance(1.0 / 60.0);
        m_Loop.RunFrame();
    }
}
