/*
 * Lets the player leave or go on between rounds. Setup stores the two callbacks, writes the texts
 * and shows the panel; OnStart binds the buttons once. The button handlers read the callback
 * fields when clicked, so a later Setup changes what they do without binding them again.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.CardGame;

/// <summary>The older pit-stop game's panel between rounds: the pot so far, the risk of going on, leave or play the next round.</summary>
public class UIRoundCompletePanel : UIWidgetBase
{
    public const int ROUND_COMPLETE_TEXT = 9045140;
    public const int PLAY_NEXT_ROUND_TEXT = 9045141;
    public const int RISK_TEXT = 9045142;

    public ActionButton? m_ExitButton;
    public ActionButton? m_PlayNextRoundButton;
    public Label? m_RoundCompleteLabel;
    public Label? m_PlayNextRoundLabel;
    public Label? m_CurrentPotLabel;
    public Label? m_RiskLabel;
    public Action? m_ExitCallback;
    public Action? m_PlayNextRoundCallback;

    public override void OnStart()
    {
        base.OnStart();
        m_ExitButton?.SetListener(() =>
        {
            // Hidden before the callback runs, so a callback that calls Setup again leaves the
            // panel showing.
            GameObject.SetActive(false);
            m_ExitCallback?.Invoke();
        });
        m_PlayNextRoundButton?.SetListener(() =>
        {
            GameObject.SetActive(false);
            m_PlayNextRoundCallback?.Invoke();
        });
    }

    // The panel's words come from the string tables, with the numbers put in, like every other text.
    public void Setup(int currentPot, int currentRound, float risk, Action? exitAction, Action? nextRoundAction)
    {
        m_ExitCallback = exitAction;
        m_PlayNextRoundCallback = nextRoundAction;
        if (m_CurrentPotLabel != null)
            m_CurrentPotLabel.Text = UIConstants.PITSTOP_POINTS_ICON + GameUtility.GetOptionalTextIntValueWithSign(currentPot);
        if (m_RoundCompleteLabel != null)
        {
            // The three texts below share this one static number, so each sets it just before its
            // own lookup.
            StringVariableParser.intValue1 = currentRound;
            m_RoundCompleteLabel.Text = UIText.Get(ROUND_COMPLETE_TEXT);
        }
        if (m_PlayNextRoundLabel != null)
        {
            StringVariableParser.intValue1 = currentRound + 1;
            m_PlayNextRoundLabel.Text = UIText.Get(PLAY_NEXT_ROUND_TEXT);
        }
        if (m_RiskLabel != null)
        {
            // Risk is a fraction shown as a whole percentage: 0.25 gives 25. Exact halves round to
            // the even number, so 0.125 gives 12.
            StringVariableParser.intValue1 = (int)MathF.Round(risk * 100f);
            m_RiskLabel.Text = UIText.Get(RISK_TEXT);
        }
        GameObject.SetActive(true);
    }
}
