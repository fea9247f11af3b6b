/*
 * Counts down to the moment the player's protection ends. Show works that moment out from the
 * timestamp in the user data and a length in minutes from the balance data, then Update refreshes
 * the label while the dialog is active. Both go through ShowTimeLeft, which writes the text only
 * when the whole second has changed. BuildView has to run before BuildLook, because the look binds
 * its button to the first entry of m_CloseButtons.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta;

/// <summary>How long the player's protection still holds, counted down on server time.</summary>
public class ProtectionXPDialogBox : UIDialogBox, IDialogLook
{
    public const string PROTECTION_DURATION_MINUTES = "ProtectionDurationMinutes";
    public const int TITLE_TEXT = 9040034;
    public const int TEXT = 9040035;

    public ThemeLabel? m_TimerLabel;
    public DateTime m_ProtectionEnabledUntil;
    /// <summary>
    /// The last whole second written to the label. Shown values are clamped at zero, so -1 matches
    /// none of them and forces the next write.
    /// </summary>
    private long m_LastSecond = -1;

    public DateTime protectionEnabledUntil => m_ProtectionEnabledUntil;

    public override void BuildView(GameObject root)
    {
        if (m_CloseButtons.Count == 0)
            m_CloseButtons.Add(ActionButton.Create(root, "CloseButton", UIText.Get(LocId.Close.v)));
        m_CanBeClosedWithBackButton = true;
    }

    /// <summary>The end of the protection: its start on the player's record plus the balance's duration.</summary>
    public static DateTime ProtectionEnd(long protectionTimestamp, int minutes) => StoreManager.Local(protectionTimestamp).AddMinutes(minutes);

    public override void Show()
    {
        long start = Game.instance?.UserData.subscribedData?.ProtectionTimestamp ?? 0;
        // A missing game, balance or key gives 0 minutes, which makes the end equal to the start.
        int minutes = Game.instance?.TitleData.BalanceData?.GetIntOrDefault(PROTECTION_DURATION_MINUTES, 0) ?? 0;
        m_ProtectionEnabledUntil = ProtectionEnd(start, minutes);
        // Without this reset, a dialog reopened on the same count, such as 0 both times, would
        // skip writing its label.
        m_LastSecond = -1;
        ShowTimeLeft();
        base.Show();
    }

    protected override void Update()
    {
        base.Update();
        if (IsActive())
            ShowTimeLeft();
    }

    private void ShowTimeLeft()
    {
        // Fractions are floored: 90.7 seconds left shows 90, while -3.2 floors to -4 and is then
        // raised to 0.
        TimeSpan left = m_ProtectionEnabledUntil - StoreManager.LocalNow;
        // A protection that has run out reads zero, never a negative time.
        long second = Math.Max(0, (long)Math.Floor(left.TotalSeconds));
        if (second == m_LastSecond)
            return;
        m_LastSecond = second;
        if (m_TimerLabel != null)
            m_TimerLabel.Text = GameUtility.FormatTimeSpan(TimeSpan.FromSeconds(second));
    }

    void IDialogLook.BuildLook(DialogVisual visual, RectTransform content) => BuildLook(visual, content, this);

    /// <summary>The card: a shield, the title, the line of text, the time left and the close button.</summary>
    private static void BuildLook(DialogVisual visual, RectTransform content, ProtectionXPDialogBox dialog)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        card.Add(Views.Label("Title", UIText.Get(TITLE_TEXT), Theme.HeadingSize, Theme.Text, bold: true));
        card.Add(Views.Label("Text", UIText.Get(TEXT), Theme.BodySize, Theme.TextSecondary));
        RectTransform timer = card.Add(Views.Label("Timer", "", Theme.TitleSize, Theme.Accent2, bold: true));
        dialog.m_TimerLabel = timer.GameObject.GetComponent<ThemeLabel>();
        dialog.m_TimerLabel!.RichText = false;
        card.Add(Views.Gap(Theme.Space1));
        card.Add(Views.ButtonRow(Views.Button("Close", Theme.Primary, dialog.m_CloseButtons[0])));
        visual.SetCard(card);
    }
}
