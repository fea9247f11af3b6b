using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Social.Gifts;

/// <summary>One team-mate the gift roll offers: the picture, the name, what the gift would give, and the send button.</summary>
public class UISendGiftEntry : Component
{
    public ActionButton? m_SendButton;
    public ThemeLabel? m_UserNameLabel;
    public UIProfilePicture? m_ProfilePicture;
    public ThemeLabel? m_RewardLabel;
    public Image? m_Highlight;
    private int m_Index;
    private Action<int, GiftManager.GiftOption>? m_SendGiftCallback;
    private GiftManager.GiftOption? m_GiftOption;
    private int m_ShownAmount;

    public GiftManager.GiftOption? option => m_GiftOption;

    /// <summary>The amount the row shows (and the backend gives), computed from the option as the backend sent it.</summary>
    public int shownAmount => m_ShownAmount;

    public static UISendGiftEntry Create(RectTransform parent, int index)
    {
        RectTransform row = GiftViews.Row("SendGift" + index);
        Image highlight = row.GameObject.GetComponent<Image>()!;
        highlight.OutlineColor = Theme.Accent;
        var entry = row.With(new UISendGiftEntry { m_Highlight = highlight });
        entry.m_ProfilePicture = GiftViews.Picture(row);
        RectTransform column = GiftViews.Column(row, "Texts");
        entry.m_UserNameLabel = GiftViews.Label(column, "Name", Theme.BodySize, Theme.Text, bold: true);
        entry.m_UserNameLabel.WordWrap = false;
        entry.m_RewardLabel = GiftViews.Label(column, "Reward", Theme.CaptionSize, Theme.Positive, bold: true, markup: true);
        entry.m_SendButton = ActionButton.Create(row.GameObject, "SendLogic", UIText.Get(GiftingDialogBox.SEND_LABEL));
        entry.m_SendButton.SetListener(entry.OnSendButton);
        row.Add(GiftViews.RowButton("Send", Theme.Primary, entry.m_SendButton));
        parent.Add(row);
        return entry;
    }

    /// <summary>Fills the row from an option; the option itself is left as it came, so filling it again shows the same amount.</summary>
    public void Setup(int index, GiftManager.GiftOption option, Action<int, GiftManager.GiftOption>? callback)
    {
        m_Index = index;
        m_GiftOption = option;
        m_SendGiftCallback = callback;
        Game? game = Game.instance;
        int ownLevel = game?.UserData.gameData?.XPLevel ?? 1;
        RewardData reward = option.Reward ?? new RewardData();
        m_ShownAmount = ShownAmount(reward, option.UserLevel, ownLevel, option.BoostMultiplier);

        TeamsData.TeamData? team = game?.TeamsData.GetPlayerTeamData(option.IsNationalTeam);
        TeamsData.TeamMember? member = team?.GetTeamMember(option.UserID);
        int icon = member?.Cosmetics is { Length: > 0 } c ? c[0] : 0;
        m_ProfilePicture?.Setup(option.UserName ?? "", icon, false, -1);
        if (m_RewardLabel != null)
            m_RewardLabel.Text = GiftViews.RewardText(reward.Type, m_ShownAmount);
        if (m_UserNameLabel != null)
            m_UserNameLabel.Text = option.UserName ?? "";
        if (m_SendButton != null)
            m_SendButton.Interactable = true;
        SetSelected(false);
    }

    /// <summary>
    /// What an option gives: speed grows with the receiver's level, XP with both levels, never below the amount;
    /// a boost multiplies the result. Products in single precision, floored, as the backend takes them.
    /// </summary>
    public static int ShownAmount(RewardData reward, int receiverLevel, int ownLevel, float boost)
    {
        int amount = reward.Amount;
        int shown = reward.Type switch
        {
            RewardType.Speed => Math.Max(amount, (int)MathF.Floor(0.25f * receiverLevel * amount)),
            RewardType.XP => Math.Max(amount, (int)MathF.Floor(0.5f * (receiverLevel + ownLevel) * amount)),
            _ => amount,
        };
        if (boost > 1)
            shown = (int)MathF.Floor(boost * shown);
        return shown;
    }

    public void OnSendButton()
    {
        if (m_GiftOption == null)
            return;
        AudioManager.instance?.Play(AudioManager.Sound.ConfirmClick);
        Game.instance?.giftManager.SendGiftOption(m_Index, GiftingDialogBox.OnSendFailed);
        m_SendGiftCallback?.Invoke(m_Index, m_GiftOption);
    }

    public void DisableButton()
    {
        if (m_SendButton != null)
            m_SendButton.Interactable = false;
    }

    /// <summary>The chosen row stands out with an accent outline.</summary>
    public void SetSelected(bool selected)
    {
        if (m_Highlight != null)
            m_Highlight.OutlineWidth = selected ? Theme.StrokeWidth * 3 : 0;
    }
}
