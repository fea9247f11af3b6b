/*
 * Drives one card's animator, number and stake label as it moves between empty, next, idle and
 * turned over. Reveal and ShowRevealedCard prepare the same face through Show, but Reveal fires
 * the turning trigger and keeps a callback, while ShowRevealedCard sets a flag and reports to
 * nobody. The kept callback waits for OnRevealFinished, which the animation's relay component
 * calls, so the result arrives when the animation ends and not when Reveal returns.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

/// <summary>A card of the older pit-stop game: face down, next, revealed as a win or a loss with its stake.</summary>
public class OldUIPitstopCardEntry : UIWidgetBase
{
    public const string WON = "Won", LOST = "Lost", NEXT_CARD = "NextCard", EMPTY = "Empty", IDLE = "Idle", REVEALED = "Revealed", REVEAL = "Reveal";

    public Animator? m_Animator;
    public Label? m_NumberLabel;
    public Label? m_ScoreLabel;
    public Color m_WinScoreLabelColor = Theme.Positive;
    public Color m_LoseScoreLabelColor = Theme.Negative;
    public GameObject? m_ScoreObject;
    public GameObject? m_WinBadge;
    public GameObject? m_LoseBadge;
    public int m_Number;
    public bool m_Won;
    public Action<bool>? m_OnCardRevealedAction;

    public int Number => m_Number;

    /// <summary>
    /// Writes the five state bools together, so a state set by an earlier call can't linger beside
    /// the new one. REVEALED is outside this set.
    /// </summary>
    private void Flags(bool won, bool lost, bool next, bool empty, bool idle)
    {
        m_Animator?.SetBool(WON, won);
        m_Animator?.SetBool(LOST, lost);
        m_Animator?.SetBool(NEXT_CARD, next);
        m_Animator?.SetBool(EMPTY, empty);
        m_Animator?.SetBool(IDLE, idle);
    }

    public void SetEmptySpot() => Flags(false, false, false, true, false);

    public void RevealFirstCardOnRow(int number)
    {
        ShowNumber(number);
        GameUtility.SetActive(m_ScoreObject, false);
        Flags(false, false, false, false, false);
        m_Animator?.SetTrigger(REVEAL);
    }

    public void Reveal(int number, Action<bool>? onRevealed, int bet, bool isWin)
    {
        // Stored before the trigger fires, so it is in place when the animation ends; passing null
        // drops an earlier action.
        m_OnCardRevealedAction = onRevealed;
        Show(number, bet, isWin);
        m_Animator?.SetTrigger(REVEAL);
    }

    public void ShowRevealedCard(int number, int bet, bool isWin)
    {
        Show(number, bet, isWin);
        m_Animator?.SetBool(REVEALED, true);
    }

    private void Show(int number, int bet, bool isWin)
    {
        m_Won = isWin;
        ShowNumber(number);
        // With no stake the score object is hidden and its label and badges keep their old values.
        // A lost bet of 50 shows MINUS followed by 50, in the losing colour.
        bool staked = bet > 0;
        GameUtility.SetActive(m_ScoreObject, staked);
        if (staked)
        {
            if (m_ScoreLabel != null)
            {
                m_ScoreLabel.Text = (isWin ? UIConstants.PLUS : UIConstants.MINUS) + bet.ToString(CultureInfo.CurrentCulture);
                m_ScoreLabel.Color = isWin ? m_WinScoreLabelColor : m_LoseScoreLabelColor;
            }
            GameUtility.SetActive(m_WinBadge, isWin);
            GameUtility.SetActive(m_LoseBadge, !isWin);
        }
        Flags(isWin, !isWin, false, false, false);
    }

    private void ShowNumber(int number)
    {
        m_Number = number;
        if (m_NumberLabel != null)
            m_NumberLabel.Text = number.ToString(CultureInfo.CurrentCulture);
    }

    public void SetNext() => m_Animator?.SetBool(NEXT_CARD, true);

    public void Hide()
    {
        m_Animator?.SetBool(WON, false);
        m_Animator?.SetBool(NEXT_CARD, false);
        m_Animator?.SetBool(EMPTY, false);
        m_Animator?.SetBool(IDLE, true);
    }

    /// <summary>The reveal's end: the kept action runs once with the result, then is forgotten.</summary>
    public void OnRevealFinished()
    {
        // Cleared before the call, so an action that starts another Reveal on this card doesn't
        // lose the new callback.
        Action<bool>? action = m_OnCardRevealedAction;
        m_OnCardRevealedAction = null;
        action?.Invoke(m_Won);
    }
}
