using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Widgets;

/// <summary>
/// A short message over the game that shows for a few seconds and fades away: it takes no taps, so play goes on
/// under it. Messages queue and show one after another; texts are drawn as they stand, never as markup.
/// </summary>
public class UIToast : Component
{
    public const float SHOW_SECONDS = 3.5f;
    public const float FADE_SECONDS = Theme.DialogInTime;
    /// <summary>Waiting messages beyond this are dropped: a burst must not keep the toast up for minutes.</summary>
    public const int MAX_QUEUED = 4;
    public const float BOTTOM_OFFSET = 260;
    // Over everything, the developer menu included: a toast often answers a press in it.
    public const int LAYER = Theme.CoverLayer + 3;

    private readonly Queue<(string Title, string Text)> m_Queue = new();
    private CanvasGroup? m_Group;
    private RectTransform? m_Card;
    private ThemeLabel? m_Title;
    private ThemeLabel? m_Text;
    private (string Title, string Text)? m_Current;
    private float m_Elapsed;

    /// <summary>The toast of the running client, on the root object; none before the root is built.</summary>
    public static UIToast? Current => App.instance?.GameObject.GetComponent<UIToast>();

    /// <summary>The message on screen, if any.</summary>
    public (string Title, string Text)? shown => m_Current;

    public int queuedCount => m_Queue.Count;

    /// <summary>How visible the toast is now, 0 to 1.</summary>
    public float alpha => m_Group?.Alpha ?? 0f;

    public RectTransform? card => m_Card;

    public void Show(string text) => Show("", text);

    public void Show(string title, string text)
    {
        title ??= "";
        text ??= "";
        if (title.Length == 0 && text.Length == 0)
            return;
        if (m_Current == null)
            Begin((title, text));
        else if (m_Queue.Count < MAX_QUEUED)
            m_Queue.Enqueue((title, text));
    }

    protected override void Awake() => Build();

    private void Build()
    {
        if (m_Group != null)
            return;
        RectTransform root = Views.CanvasRoot(new GameObject("Toast", GameObject), LAYER);
        m_Group = root.With(new CanvasGroup { Alpha = 0f, Interactable = false, BlocksRaycasts = false });
        m_Card = root.Add(Views.Card("Card", Theme.DialogWidth));
        m_Card.Anchors = AnchorPreset.Bottom;
        m_Card.AnchoredPosition = new Vector2(0, -BOTTOM_OFFSET);
        if (m_Card.GetComponent<Image>() is { } image)
        {
            image.Color = Theme.SurfaceRaised;
            image.OutlineColor = Theme.Accent2;
            image.RaycastTarget = false;
        }
        m_Title = m_Card.Add(Views.Label("Title", "", Theme.SubheadingSize, Theme.Text, bold: true)).GetComponent<ThemeLabel>();
        m_Text = m_Card.Add(Views.Label("Text", "", Theme.BodySize, Theme.TextSecondary)).GetComponent<ThemeLabel>();
        // Titles and texts may carry team and player names.
        m_Title!.RichText = false;
        m_Text!.RichText = false;
        root.GameObject.SetActive(false);
    }

    private void Begin((string Title, string Text) message)
    {
        Build();
        m_Current = message;
        m_Elapsed = 0f;
        m_Title!.Text = message.Title;
        m_Title.GameObject.SetActive(message.Title.Length > 0);
        m_Text!.Text = message.Text;
        m_Text.GameObject.SetActive(message.Text.Length > 0);
        m_Group!.Alpha = 0f;
        m_Group.GameObject.SetActive(true);
    }

    protected override void Update() => Step(GameObject.Loop.Time.UnscaledDeltaTime);

    /// <summary>Moves the shown message on by <paramref name="seconds"/> of real time.</summary>
    public void Step(float seconds)
    {
        if (m_Current == null || m_Group == null)
            return;
        m_Elapsed += seconds;
        if (m_Elapsed >= SHOW_SECONDS)
        {
            m_Current = null;
            m_Group.Alpha = 0f;
            m_Group.GameObject.SetActive(false);
            if (m_Queue.Count > 0)
                Begin(m_Queue.Dequeue());
            return;
        }
        float fadeIn = m_Elapsed / FADE_SECONDS;
        float fadeOut = (SHOW_SECONDS - m_Elapsed) / FADE_SECONDS;
        m_Group.Alpha = Math.Clamp(MathF.Min(fadeIn, fadeOut), 0f, 1f);
    }
}
