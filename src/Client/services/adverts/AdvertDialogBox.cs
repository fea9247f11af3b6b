/*
 * Shows a countdown that the caller drives: Open stores the close action and shows the first
 * number, Tick updates it, and Close takes the dialog down. The button goes the other way and runs
 * the stored action, so the player's close reaches the caller.
 */
using System.Globalization;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Services.Adverts;

/// <summary>The desktop's stand-in advert: a full card with a countdown and a close button, played by the local network.</summary>
public class AdvertDialogBox : UIDialogBox, IDialogLook, ILocalAdvertView
{
    public const int TITLE_TEXT = 9044004;
    public const int WAIT_TEXT = 9044005;
    public const int DONE_TEXT = 9044006;

    public ActionButton? m_CloseButton;
    private Action? m_Close;
    private ThemeLabel? m_Countdown;
    private ThemeLabel? m_Status;
    /// <summary>
    /// The second now on screen; -1 matches no countdown value from 0 up, so the first Tick after
    /// Open writes its text.
    /// </summary>
    private int m_ShownSeconds = -1;

    public AdvertDialogBox()
    {
        // The advert ends through its own button, which tells the network.
        m_CanBeClosedWithBackButton = false;
    }

    public override void BuildView(Pitwall.Engine.GameObject root) => m_CloseButton ??= ActionButton.Create(root, "CloseAdvertButton");

    public override void OnCreate()
    {
        base.OnCreate();
        m_CloseButton?.SetListener(OnCloseAdvert);
    }

    public void Open(double seconds, Action close)
    {
        m_Close = close;
        m_ShownSeconds = -1;
        Show();
        Tick(seconds);
    }

    public void Tick(double secondsLeft)
    {
        // Rounded up, so 4.2 shows 5 and 0.3 still shows 1; the done text comes when nothing is
        // left. Calls within the same second leave the labels alone.
        int seconds = (int)Math.Ceiling(secondsLeft);
        if (seconds == m_ShownSeconds)
            return;
        m_ShownSeconds = seconds;
        if (m_Countdown != null)
            m_Countdown.Text = seconds.ToString(CultureInfo.CurrentCulture);
        if (m_Status != null)
            m_Status.Text = UIText.Get(seconds > 0 ? WAIT_TEXT : DONE_TEXT);
    }

    /// <summary>
    /// The caller's own close: the stored action is dropped, not run, so the caller is not told of
    /// a close it ordered.
    /// </summary>
    public void Close()
    {
        m_Close = null;
        if (IsActive())
            Hide();
    }

    private void OnCloseAdvert()
    {
        Action? close = m_Close;
        // Cleared before the call, so a second press does nothing. The action may already have
        // closed the dialog through Close, hence the IsActive test after it.
        m_Close = null;
        close?.Invoke();
        if (IsActive())
            Hide();
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        card.Add(Views.Label("Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true));
        // Both labels are null until this has run; Tick skips them until then.
        m_Countdown = card.Add(Views.Label("Countdown", "", 120, Theme.Accent, bold: true, height: 200)).GameObject.GetComponent<ThemeLabel>();
        m_Status = card.Add(Views.Label("Status", "", Theme.BodySize, Theme.TextSecondary)).GameObject.GetComponent<ThemeLabel>();
        if (m_Countdown != null)
            m_Countdown.RichText = false;
        card.Add(Views.Gap(Theme.Space1));
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Secondary, m_CloseButton!)));
        visual.SetCard(card);
        visual.OnOpen(() => m_CloseButton!.Label = UIText.Get(LocId.Close));
    }
}
