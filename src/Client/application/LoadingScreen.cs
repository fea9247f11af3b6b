/*
 * Shows progress while the client loads and measures how long the screen stays up. BuildView lays
 * out the spinner, texts and a hidden id label; OnEnter then stamps the start time and fills the
 * label, OnUpdate turns the spinner, and OnExit reports the elapsed seconds to analytics.
 * RefreshUserID can be called again whenever the signed-in user changes.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Application;

/// <summary>The loading screen shown during boot, set-up and reloads: the word mark, a spinner and the signed-in user's id.</summary>
public class LoadingScreen : UIScreen
{
    public const string USER_ID_PREFIX = "ID: ";
    private const float SPINNER_SIZE = 132;
    private const int SPINNER_DOTS = 12;
    private const float SPINNER_DOT = 18;
    /// <summary>
    /// At 0.8 turns per second, a full turn takes 1.25 seconds.
    /// </summary>
    private const float SPINNER_TURNS_PER_SECOND = 0.8f;
    private const float SPINNER_TOP = 1120;

    /// <summary>The user id label; hidden while nobody is signed in.</summary>
    public Pitwall.Engine.UI.Label? m_UserIdLabel;
    /// <summary>The text last given to the label ("" while hidden).</summary>
    public string m_UserIdText = "";
    public DateTime m_LoadingStart;
    private Spinner? m_Spinner;

    public LoadingScreen()
    {
        // Kept off the back stack so that back navigation does not return to a loading screen.
        NavigationSettings = new NavigationSettings { addToBackStack = false, showTopBar = false, showBottomBar = false };
    }

    public override void BuildView(GameObject root)
    {
        BootScreenLooks.Backdrop(root);
        BootScreenLooks.WordMark(root);

        var spinner = new RectTransform("Spinner", root) { Anchors = AnchorPreset.Top, Size = new Vector2(SPINNER_SIZE, SPINNER_SIZE), AnchoredPosition = new Vector2(0, SPINNER_TOP) };
        m_Spinner = new Spinner(spinner, SPINNER_SIZE, SPINNER_DOTS, SPINNER_DOT, SPINNER_TURNS_PER_SECOND);

        // Placed below the spinner: 1120 + 132 puts its lower edge at 1252, and Theme.Space6 adds
        // the gap.
        var texts = new RectTransform("Texts", root) { Anchors = AnchorPreset.Top, Size = new Vector2(1080 - 2 * Theme.ScreenPadding, 160), AnchoredPosition = new Vector2(0, SPINNER_TOP + SPINNER_SIZE + Theme.Space6) };
        texts.With(new VerticalLayoutGroup { Spacing = Theme.Space1, ChildAlignment = TextAnchor.UpperCenter, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false });
        texts.Add(BootScreenLooks.Text("Title", UIText.Get(LocId.LoadingTitle), Theme.SubheadingSize, Theme.Text, Fonts.CondensedBold));
        texts.Add(BootScreenLooks.Text("Hint", UIText.Get(LocId.LoadingHint), Theme.CaptionSize, Theme.TextSecondary));

        RectTransform id = BootScreenLooks.Text("UserId", "", Theme.SmallSize, Theme.TextSecondary, Fonts.Mono);
        id.Anchors = AnchorPreset.Bottom;
        id.Size = new Vector2(1080 - 2 * Theme.ScreenPadding, MathF.Ceiling(Theme.SmallSize * 1.4f));
        // Offsets grow downwards, so the negative value lifts the label above the bottom edge.
        id.AnchoredPosition = new Vector2(0, -Theme.ScreenPadding - Theme.Space6);
        root.GetComponent<RectTransform>()!.Add(id);
        m_UserIdLabel = BootScreenLooks.LabelOf(id);
        // Hidden until RefreshUserID finds an id, so an empty label never shows.
        id.GameObject.SetActive(false);
    }

    public override void OnEnter()
    {
        // Stamped before the base call so that the time spent entering counts towards the reported
        // duration.
        m_LoadingStart = DateTime.Now;
        base.OnEnter();
        RefreshUserID();
    }

    public override void OnUpdate()
    {
        base.OnUpdate();
        // Unscaled time keeps the spinner turning even if the game's time scale is slowed or set
        // to zero.
        m_Spinner?.Spin(GameObject.Loop.Time.UnscaledDeltaTime, Theme.Accent);
    }

    public override void OnExit()
    {
        base.OnExit();
        // TotalSeconds is the whole span with its fraction: a stay of one minute and 30.5 seconds
        // sends 90.5. Without an app instance or a firebase object, no event is sent.
        App.instance?.analytics.firebase?.SendLoadingScreenEvent((DateTime.Now - m_LoadingStart).TotalSeconds);
    }

    /// <summary>Shows "ID: " and the signed-in user's id, or hides the label when nobody is signed in.</summary>
    public void RefreshUserID()
    {
        string id = ClientContext.Require().Backend.SignedInUserId ?? "";
        if (id.Length == 0)
        {
            m_UserIdText = "";
            m_UserIdLabel?.GameObject.SetActive(false);
            return;
        }
        // The builder is borrowed from a shared pool, so the string must be taken inside this
        // block. An id of "abc42" gives "ID: abc42".
        using (GameUtility.StringBuilderWrapper text = GameUtility.GlobalStringBuilderPool.GetBuilderSafe())
        {
            text.stringBuilder.Append(USER_ID_PREFIX).Append(id);
            m_UserIdText = text.ToString();
        }
        // The label exists only after BuildView; m_UserIdText is already set by then, so it is
        // correct even without a view.
        if (m_UserIdLabel != null)
        {
            m_UserIdLabel.Text = m_UserIdText;
            m_UserIdLabel.GameObject.SetActive(true);
        }
    }

    /// <summary>The earlier name of <see cref="RefreshUserID"/>, kept for callers in the shell.</summary>
    public void RefreshUserId() => RefreshUserID();
}
