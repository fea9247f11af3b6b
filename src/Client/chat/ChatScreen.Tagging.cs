/*
 * Lets the player tag team members while typing a chat message. PollSelection reports caret moves
 * and OnTextEdited reports edits; both lead to UpdateTaggableMembers, which collects suggestions
 * for the word at the caret and has ShowTaggablePlayers draw them, and TagPlayer puts the chosen
 * tag into the text. m_Tags decides which words are tags. m_PreviousText must follow the field's
 * text, since each edit is worked out against it, so code that writes the field silently updates
 * it as well.
 */
using Pitwall.BackendSdk.Vocabulary;
using Pitwall.Engine;

namespace Pitwall.Client.Chat;

public partial class ChatScreen
{
    public List<TeamsData.TeamMember> m_TaggablePlayers = new();
    /// <summary>
    /// The lower end of the selection, or the caret after an edit. Word lookup and tag placing both
    /// start from it.
    /// </summary>
    public int m_SelectedTextIndex;
    public int m_PreviousInputLength;
    /// <summary>
    /// Set when the selection touches a placed tag without matching its length; the next edit uses
    /// it and clears it.
    /// </summary>
    public bool m_SelectedTag;
    public bool m_CanShowTagAll;
    public bool m_TagEnabledForUser = true;

    private readonly ChatTagText m_Tags = new();
    private string m_PreviousText = "";
    /// <summary>
    /// No caret position is -1, so that value makes the next focused poll report the selection.
    /// </summary>
    private int m_LastCaret = -1;
    private int m_LastAnchor = -1;
    private bool m_WasFocused;

    /// <summary>The tags placed in the text being typed.</summary>
    public ChatTagText tags => m_Tags;

    /// <summary>
    /// Removes the listeners before adding them, so binding twice does not handle an edit twice.
    /// </summary>
    private void BindInput(bool bind)
    {
        if (m_ChatInput == null)
            return;
        m_ChatInput.OnValueChanged.RemoveListener(OnTextEdited);
        m_ChatInput.OnSubmit.RemoveListener(OnInputDone);
        if (!bind)
            return;
        m_ChatInput.OnValueChanged.AddListener(OnTextEdited);
        m_ChatInput.OnSubmit.AddListener(OnInputDone);
        m_PreviousText = m_ChatInput.Text;
        m_PreviousInputLength = m_PreviousText.Length;
        m_LastCaret = m_LastAnchor = -1;
    }

    // The desktop field raises no selection events of its own: its caret and focus are read once a frame.
    private void PollSelection()
    {
        if (m_ChatInput == null)
            return;
        // Only a change of focus moves the keyboard state, not the focus itself on every frame.
        bool focused = m_ChatInput.IsFocused;
        if (focused && !m_WasFocused)
            SetKeyboardVisibility(true);
        else if (!focused && m_WasFocused && m_KeyboardVisible)
            SetKeyboardVisibility(false);
        m_WasFocused = focused;
        if (!focused)
            return;
        int caret = m_ChatInput.CaretPosition, anchor = m_ChatInput.SelectionAnchor;
        if (caret == m_LastCaret && anchor == m_LastAnchor)
            return;
        m_LastCaret = caret;
        m_LastAnchor = anchor;
        // Ordered, because a selection may be dragged either way: caret 3 with anchor 8 and caret
        // 8 with anchor 3 both give 3 to 8.
        OnTextSelectionChanged(Math.Min(caret, anchor), Math.Max(caret, anchor));
    }

    /// <summary>The keyboard's done key: the message goes, the keyboard closes.</summary>
    private void OnInputDone(string text)
    {
        OnSubmitButton();
        SetKeyboardVisibility(false);
    }

    public void OnTextSelectionChanged(int start, int end)
    {
        m_SelectedTextIndex = start;
        string text = m_ChatInput?.Text ?? "";
        string word = ChatTagText.WordAt(text, start)?.Word ?? "";
        // For a placed tag of 5 characters, a bare caret (length 0) or 2 selected characters set
        // the flag; a selection of 5 does not.
        m_SelectedTag = m_Tags.IsTag(word) && end - start != word.Length;
        UpdateTaggableMembers();
    }

    public void OnTextEdited(string text)
    {
        // Needs the text, index and flag from before the edit, so those fields are updated only
        // afterwards.
        string kept = m_Tags.Edited(m_PreviousText, text, m_SelectedTextIndex, m_SelectedTag, out int caret);
        if (m_ChatInput != null && kept != text)
        {
            // Written silently so that the correction does not come back here as another edit.
            m_ChatInput.SetTextWithoutNotify(kept);
            m_ChatInput.CaretPosition = caret;
        }
        m_PreviousText = kept;
        m_PreviousInputLength = kept.Length;
        m_SelectedTag = false;
        m_SelectedTextIndex = m_ChatInput?.CaretPosition ?? kept.Length;
        // Marks this caret as seen, so the next poll does not take the edit for a selection
        // change.
        m_LastCaret = m_LastAnchor = m_SelectedTextIndex;
        UpdateTaggableMembers();
    }

    /// <summary>
    /// Missing game data or a missing key counts as off.
    /// </summary>
    private static bool TagToggleOn() =>
        Game.instance?.TitleData.BalanceData?.FeatureToggles is { } toggles && toggles.TryGetValue(CHAT_TAG_TOGGLE, out bool on) && on;

    public void UpdateTaggableMembers()
    {
        if (!TagToggleOn() || !m_TagEnabledForUser)
            return;
        m_TaggablePlayers.Clear();
        m_CanShowTagAll = false;
        Game? game = Game.instance;
        string text = m_ChatInput?.Text ?? "";
        string? word = ChatTagText.WordAt(text, m_SelectedTextIndex)?.Word;
        // A word that is already a placed tag gets no suggestions.
        string? typed = word != null && !m_Tags.IsTag(word) ? ChatTagText.TypedName(word) : null;
        if (typed != null && game != null)
        {
            TeamsData.TeamData? team = game.TeamsData.GetPlayerTeamData(!ClubMode);
            if (team != null)
                m_TaggablePlayers.AddRange(ChatTagText.Suggestions(typed, team.Members, game.UserData.profile?.ID ?? ""));
            m_CanShowTagAll = ChatTagText.OffersTagAll(typed, game.TeamsData.IsPlayerLeader);
        }
        ShowTaggablePlayers();
    }

    /// <summary>
    /// Hides every row, then fills from the top. Members come first and the whole-team entry takes
    /// the next free row: with 2 members and 4 rows it lands at index 2.
    /// </summary>
    public void ShowTaggablePlayers()
    {
        GameUtility.SetActive(m_TaggingPlayersScrollView, m_TaggablePlayers.Count > 0 || m_CanShowTagAll);
        foreach (UIChatTagEntry entry in m_PlayerTagEntries)
            entry.Hide();
        int row = 0;
        for (int i = 0; i < m_TaggablePlayers.Count && row < m_PlayerTagEntries.Length; i++)
            m_PlayerTagEntries[row++].Setup(m_TaggablePlayers[i]);
        if (m_CanShowTagAll && row < m_PlayerTagEntries.Length)
            m_PlayerTagEntries[row].SetupTagAll(Game.instance?.TeamsData.GetPlayerTeamData(!ClubMode));
    }

    /// <summary>Puts the tag of a member (or of the whole team) in place of the "@" word being typed.</summary>
    public void TagPlayer(TeamsData.TeamMember? member, bool tagAll)
    {
        if (m_ChatInput == null)
            return;
        string text = m_ChatInput.Text;
        string? placed = tagAll
            ? m_Tags.Place(text, m_SelectedTextIndex, ChatTags.TAG_ALL, "All")
            : member != null ? m_Tags.Place(text, m_SelectedTextIndex, member.UserID, member.DisplayName) : null;
        if (tagAll)
            m_CanShowTagAll = false;
        // The suggestions close even when no tag was placed.
        GameUtility.SetActive(m_TaggingPlayersScrollView, false);
        if (placed == null)
            return;
        m_ChatInput.SetTextWithoutNotify(placed);
        // The silent write skips OnTextEdited, so its bookkeeping is repeated here, with the caret
        // at the end of the text.
        m_PreviousText = placed;
        m_PreviousInputLength = placed.Length;
        m_ChatInput.ActivateInputField();
        m_ChatInput.CaretPosition = placed.Length;
        m_SelectedTextIndex = placed.Length;
        m_LastCaret = m_LastAnchor = placed.Length;
    }
}
