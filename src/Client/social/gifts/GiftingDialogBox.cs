using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Social.Gifts;

/// <summary>
/// The send-a-gift dialog the roll screen opens after a gift result: the team-mates the backend offered, each
/// with what the gift would give. One pick sends one gift; then a bar runs down "DiceDialogAutoCompleteTime"
/// seconds and the dialog closes by itself (or at once with the continue button).
/// </summary>
public class GiftingDialogBox : UIDialogBox, IDialogLook
{
    public const string COUNTDOWN_TIMER_KEY = "DiceDialogAutoCompleteTime";
    public const int SELECTED_GIFT_TEXT = 8000396;
    public const int TITLE_TEXT = 9071001;
    public const int SUBTITLE_TEXT = 9071002;
    public const int SEND_LABEL = 9071003;
    public const int CONTINUE_LABEL = 9071004;
    public const int SEND_FAILED_TEXT = 9071005;

    /// <summary>Rows of the dialog; the backend offers at most this many team-mates.</summary>
    public const int ROWS = 3;

    /// <summary>How long the chosen row's highlight plays before the countdown starts.</summary>
    public const float SELECT_TIME = 0.4f;

    public UISendGiftEntry[] m_SendGiftEntries = [];
    public ActionButton? m_ContinueButton;
    public ThemeLabel? m_SelectedGiftText;
    public Image? m_FillImage;
    public UIGiftingAnimationCallback? m_AnimationCallback;
    private float m_TimeToContinue;
    private float m_ElapsedTime;
    private bool m_TimerActive;
    private Action? m_Callback;
    private int m_Selected = -1;
    private float m_SelectionTime = -1;
    private bool m_SendFailed;

    public int selected => m_Selected;

    public bool timerActive => m_TimerActive;

    public float fill => m_FillImage?.FillAmount ?? 0;

    // The continue button is the dialog's close button, so the back key and every close path continue the roll.
    public override void BuildView(GameObject root)
    {
        m_ContinueButton ??= MetaDialogViews.CloseButton(this, root);
        m_AnimationCallback ??= root.AddComponent(new UIGiftingAnimationCallback { m_GiftingDialogBox = this });
    }

    public override void OnCloseButton() => OnContinueButton();

    /// <summary>Opens with the roll's options; <paramref name="onHide"/> runs when the dialog closes, sent or not.</summary>
    public void Show(Action? onHide, GiftManager.GiftOption[]? options)
    {
        if (m_TimeToContinue == 0)
            m_TimeToContinue = Game.instance?.TitleData.BalanceData?.GetFloatOrDefault(COUNTDOWN_TIMER_KEY) ?? 0;
        if (m_FillImage != null)
            m_FillImage.FillAmount = 0;
        m_Callback = onHide;
        m_Selected = -1;
        m_SelectionTime = -1;
        m_TimerActive = false;
        m_SendFailed = false;
        if (m_SelectedGiftText != null)
            m_SelectedGiftText.Text = UIText.Get(SUBTITLE_TEXT);
        GiftManager.GiftOption[] shown = options ?? [];
        // More options than rows: the extra ones are not offered rather than read past the rows.
        for (int i = 0; i < m_SendGiftEntries.Length; i++)
        {
            bool used = i < shown.Length && shown[i] != null;
            m_SendGiftEntries[i].GameObject.SetActive(used);
            if (used)
                m_SendGiftEntries[i].Setup(i, shown[i], SelectedGift);
        }
        if (m_ContinueButton != null)
            m_ContinueButton.Label = UIText.Get(CONTINUE_LABEL);
        base.Show();
    }

    /// <summary>
    /// Opens the session's dialog with a roll's options. With nobody to send to (a player without team-mates, as
    /// in the licence races) or no dialog loaded, the roll goes on at once rather than wait on an empty dialog.
    /// </summary>
    public static void Open(Action? onHide, GiftManager.GiftOption[]? options)
    {
        if (options is { Length: > 0 } && UIManager.instance?.dialogBoxManager?.GetDialog<GiftingDialogBox>() is { } dialog)
            dialog.Show(onHide, options);
        else
            onHide?.Invoke();
    }

    /// <summary>The base show without options offers nobody.</summary>
    public override void Show() => Show(null, null);

    /// <summary>One gift per dialog: every send button goes off, the text names what went to whom.</summary>
    public void SelectedGift(int index, GiftManager.GiftOption option)
    {
        foreach (UISendGiftEntry entry in m_SendGiftEntries)
            entry.DisableButton();
        int type = (int)(option.Reward?.Type ?? RewardType.None);
        StringVariableParser.stringValue1 = UIConstants.GetIconForReward(type) + (Localisation.GetEnumLocalisationID((RewardType)type) != 0 ? Localisation.Localise((RewardType)type) : "");
        StringVariableParser.intValue1 = index >= 0 && index < m_SendGiftEntries.Length ? m_SendGiftEntries[index].shownAmount : option.Reward?.Amount ?? 0;
        StringVariableParser.stringValue2 = RichTextEscaped(option.UserName ?? "");
        if (m_SelectedGiftText != null)
            m_SelectedGiftText.Text = UIText.Get(SELECTED_GIFT_TEXT);
        m_Selected = index;
        if (index >= 0 && index < m_SendGiftEntries.Length)
            m_SendGiftEntries[index].SetSelected(true);
        m_SelectionTime = 0;
    }

    /// <summary>
    /// A gift the backend did not take. While the dialog is open it says so in its own text, so no message is left
    /// behind under the dialogs the roll opens next; once it has closed, the shared message tells it.
    /// </summary>
    public static void OnSendFailed(CloudFunctions.ExecutedFunctionError error)
    {
        GiftingDialogBox? dialog = UIManager.instance?.dialogBoxManager?.GetDialog<GiftingDialogBox>();
        if (dialog == null || !dialog.IsActive() || error.ErrorMessage == CloudFunctions.OFFLINE_MESSAGE)
        {
            CloudFunctions.OnErrorCallback(error);
            return;
        }
        Pitwall.Engine.Log.Warning("The gift was not sent: " + error.ErrorMessage, "Gifts");
        dialog.m_SendFailed = true;
        if (dialog.m_SelectedGiftText != null)
            dialog.m_SelectedGiftText.Text = UIText.Get(SEND_FAILED_TEXT);
    }

    /// <summary>The backend refused this dialog's gift.</summary>
    public bool sendFailed => m_SendFailed;

    // The text shows markup for the reward icon, so the team-mate's name goes in escaped.
    private static string RichTextEscaped(string text) => Pitwall.Engine.Text.RichText.Escape(text);

    protected override void Update()
    {
        float dt = GameObject.Loop?.Time.UnscaledDeltaTime ?? 0;
        if (m_SelectionTime >= 0)
        {
            m_SelectionTime += dt;
            if (m_SelectionTime >= SELECT_TIME)
            {
                m_SelectionTime = -1;
                m_AnimationCallback?.OnContinueFinished();
            }
        }
        if (!m_TimerActive)
            return;
        m_ElapsedTime += dt;
        if (m_FillImage != null)
            m_FillImage.FillAmount = Math.Clamp(m_ElapsedTime / m_TimeToContinue, 0, 1);
        if (m_ElapsedTime >= m_TimeToContinue)
            OnContinueButton();
    }

    /// <summary>Starts the countdown once the choice has played; without a countdown time the dialog waits for the button.</summary>
    public void StartTimer()
    {
        if (m_TimerActive || MathF.Abs(m_TimeToContinue) < 8 * float.Epsilon)
            return;
        m_TimerActive = true;
        m_ElapsedTime = 0;
        if (m_FillImage != null)
            m_FillImage.FillAmount = 0;
    }

    public void OnContinueButton()
    {
        m_TimerActive = false;
        m_SelectionTime = -1;
        m_AnimationCallback?.CloseDialogBox();
    }

    /// <summary>Closing runs the roll screen's action once, whichever way the dialog closed.</summary>
    public override void Hide()
    {
        m_TimerActive = false;
        base.Hide();
        Action? callback = m_Callback;
        m_Callback = null;
        callback?.Invoke();
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = MetaDialogViews.Card(content);
        MetaDialogViews.Title(card, UIText.Get(TITLE_TEXT));
        m_SelectedGiftText = MetaDialogViews.Body(card, UIText.Get(SUBTITLE_TEXT));
        m_SelectedGiftText.RichText = true;
        var rows = new RectTransform("Rows");
        rows.With(new VerticalLayoutGroup
        {
            Spacing = Theme.Space2, ControlChildWidth = true, ControlChildHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = false,
        });
        card.Add(rows);
        m_SendGiftEntries = new UISendGiftEntry[ROWS];
        for (int i = 0; i < ROWS; i++)
            m_SendGiftEntries[i] = UISendGiftEntry.Create(rows, i);

        var bar = new RectTransform("Countdown");
        bar.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.PillRadius, RaycastTarget = false });
        bar.With(new LayoutElement { PreferredHeight = 16, MinHeight = 16 });
        RectTransform fillRt = bar.Add(Views.Fill("Fill"));
        m_FillImage = fillRt.With(new Image
        {
            Color = Theme.Accent, CornerRadius = Theme.PillRadius, Type = Image.ImageType.Filled, Fill = Image.FillMethod.Horizontal, FillAmount = 0, RaycastTarget = false,
        });
        card.Add(bar);
        MetaDialogViews.Buttons(card, Views.Button("Continue", Theme.Secondary, m_ContinueButton!));
        visual.SetCard(card);
    }
}
