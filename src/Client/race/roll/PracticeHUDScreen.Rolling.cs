using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Roll;

/// <summary>One roll's cycle: the tap, the request, the reply, the reveal and the step's end.</summary>
public partial class PracticeHUDScreen
{
    public void OnRollButton()
    {
        if (m_Auto != AutoRollState.Off)
        {
            StopAuto();
            return;
        }
        AudioManager.instance?.Play(AudioManager.Sound.ConfirmClick);
        if (m_RollButton != null)
            m_RollButton.Interactable = false;
        Roll();
    }

    public void Roll()
    {
        m_LevellingUp = false;
        if (RollClosed())
            return;
        Game? game = Session;
        // A roll the screen cannot take now leaves the button off until the cycle or the tutorial gives it back.
        if (!m_UIActive || game == null || game.tutorialManager.BlockRolls)
            return;
        UserData.PlayerGameData? data = game.UserData.gameData;
        LowerStepToEnergy();
        if (data == null || !HasEnoughEnergyToRoll())
        {
            if (m_RaceData?.RaceIsLive == true && game.tutorialManager.MainTutorialFinished)
                ShowOnePlusOneOffer();
            else
                GotoStore();
            StopAuto();
            if (m_RollButton != null)
                m_RollButton.Interactable = true;
            return;
        }
        SetButtons(false, SideButtons);
        SetButtons(false, m_EnergyAdButton);
        m_WaitingForParticles = false;
        m_WaitingServerResponseTimer = 0;
        m_ShownWaitingServerPanel = false;
        m_ShowedBusy = false;
        m_State = State.Rolling;
        m_SpeedAtRoll = m_Speed;
        m_PlayerSpeedContribution = OwnLapEntry()?.GetSpeedFromPlayer(m_PlayerId) ?? 0;
        m_Defends = game.UserData.subscribedData?.Defends ?? 0;
        int cost = CurrentEnergyCost;
        if (!SendRoll(game, cost))
        {
            OnServerTimedOut();
            if (m_RollButton != null)
                m_RollButton.Interactable = true;
            return;
        }
        m_CardsTurned = false;
        m_ElapsedTime = 0;
        // A rebind still waiting for the next update would wipe the reveal's trigger: it happens now instead.
        if (m_NeedToRebindAnimator)
        {
            m_NeedToRebindAnimator = false;
            RebindCards();
        }
        // Taken at once, so the counter answers the tap; the reply's energy is the truth.
        m_EnergyTakenLocally = cost;
        data.Energy -= cost;
        m_EnergyAfterLocalTake = data.Energy;
        game.energyManager.ParseEnergy(new EnergyManager.EnergyDataResponse
        {
            Energy = data.Energy, EnergyRefillStartTimestamp = data.EnergyRefillStartTimestamp, BatteryUpgradeEndTimestamp = data.BatteryUpgradeEndTimestamp,
        }, true, false);
        m_RevealStarted = false;
        if (data.NonTrustedUser && !m_IsTutorial)
        {
            m_CardAnimator?.ResetTrigger(RESET_TRIGGER);
            return;
        }
        DiceBalance.ResultType early = data.NextDiceResult;
        TutorialRacesScriptableObject.TutorialRaceStep? step = m_IsTutorial ? game.tutorialManager.CurrentTutorialRaceStep : null;
        if (step != null)
            early = step.SpinResult;
        m_RevealStarted = ShowCardsForResult(early, step?.ExtraData);
        m_CardAnimator?.ResetTrigger(RESET_TRIGGER);
    }

    // Energy this roll took before the backend answered, and what that left; a refusal gives it back.
    private int m_EnergyTakenLocally;
    private int m_EnergyAfterLocalTake;
    // The lap speed when the roll was sent: a lap update that already holds the roll's speed is not added to again.
    private int m_SpeedAtRoll;
    // The cards started turning at the tap; without it the reply's result is revealed when it comes.
    private bool m_RevealStarted;

    public void OnRollResult(DiceGameManager.DiceGameResponse response)
    {
        m_DiceGameResponse = response;
        if (response.ResultCode == DiceGameManager.ResultCode.NotEnoughEnergy)
        {
            HideBusyIfShown();
            // Nothing taken locally is added back: the backend's figure, when its refusal sends one, is the truth.
            m_EnergyTakenLocally = 0;
            if (response.EnergyData != null)
                Session?.energyManager.ParseEnergy(response.EnergyData, true, true);
            m_CardAnimator?.ResetTrigger(RESET_TRIGGER);
            RebindCards();
            StopAuto();
            GotoStore();
            m_State = State.None;
            PostRollButtons();
            return;
        }
        m_EnergyTakenLocally = 0;
        RaiseRollResultRetrieved();
        switch (m_State)
        {
            case State.WaitingForServerResults:
                HideBusyIfShown();
                PostRoll();
                break;
            case State.Rolling:
                m_State = State.WaitingForCardAnimation;
                m_RevealWait = 0;
                // Not trusted, or nothing announced yet (a player's first roll): the reply's own result is revealed.
                if (!m_RevealStarted)
                {
                    m_RevealStarted = ShowCardsForResult(response.Result, null);
                    m_CardAnimator?.ResetTrigger(RESET_TRIGGER);
                    // A result with no cards to turn is granted at once rather than waiting for a reveal that never ends.
                    if (!m_RevealStarted)
                        PostRoll();
                }
                break;
        }
    }

    // The backend's energy is the truth: its reply's figure when it sent one, else what was taken comes back.
    private void GiveBackLocalEnergy(EnergyManager.EnergyDataResponse? energy)
    {
        Game? game = Session;
        UserData.PlayerGameData? data = game?.UserData.gameData;
        if (game == null || data == null)
            return;
        // Without the backend's figure, energy that newer data has already replaced is not added again.
        if (energy == null && data.Energy != m_EnergyAfterLocalTake)
        {
            m_EnergyTakenLocally = 0;
            return;
        }
        EnergyManager.EnergyDataResponse back = energy ?? new EnergyManager.EnergyDataResponse
        {
            Energy = data.Energy + m_EnergyTakenLocally, EnergyRefillStartTimestamp = data.EnergyRefillStartTimestamp, BatteryUpgradeEndTimestamp = data.BatteryUpgradeEndTimestamp,
        };
        m_EnergyTakenLocally = 0;
        game.energyManager.ParseEnergy(back, true, true);
    }

    private void HideBusyIfShown()
    {
        if (!m_ShowedBusy)
            return;
        m_ShowedBusy = false;
        m_TalkingToServerDialog?.Hide();
    }

    public void OnCardRevealAnimFinished()
    {
        if (m_State == State.WaitingForCardAnimation)
            PostRoll();
        else if (m_State == State.Rolling)
            m_State = State.WaitingForServerResults;
    }

    public void OnCardsTurned()
    {
        m_CardsTurned = true;
        RaiseCardsTurned();
    }

    /// <summary>
    /// Gives the cycle back after a roll that will get no reply (the call failed or its reply could not be read):
    /// the cards go back to rest, auto roll stops and the buttons come back. The energy taken for it is returned.
    /// </summary>
    public void OnServerTimedOut()
    {
        if (m_State is not (State.Rolling or State.WaitingForCardAnimation or State.WaitingForServerResults))
            return;
        HideBusyIfShown();
        if (m_EnergyTakenLocally > 0)
            GiveBackLocalEnergy(null);
        m_State = State.None;
        StopAuto();
        if (m_CardAnimator != null)
        {
            ResetCardTriggers();
            m_NeedToRebindAnimator = true;
        }
        HideResult();
        PostRollButtons();
    }

    private void PostRollFinished()
    {
        PostRollButtons();
        State next = State.None;
        bool dialog = false;
        if (m_State == State.PostRoll && m_DiceGameResponse != null)
        {
            if (m_DiceGameResponse.Result == DiceBalance.ResultType.Match3_Overtake)
            {
                next = State.WaitingForDialog;
                dialog = true;
            }
            else if (m_DiceGameResponse.Result == DiceBalance.ResultType.Match3_Gift)
            {
                next = State.WaitingForDialog;
                dialog = true;
            }
        }
        HideResult();
        DiceGameManager.DiceGameResponse? reply = m_DiceGameResponse;
        m_State = next;
        if (m_CardAnimator != null)
        {
            m_CardAnimator.SetTrigger(RESET_TRIGGER);
            m_CardAnimator.ResetTrigger(MATCH3_TRIGGER);
            m_CardAnimator.ResetTrigger(MATCH2_TRIGGER);
            m_CardAnimator.ResetTrigger(NO_MATCH_TRIGGER);
        }
        if (dialog && reply != null)
        {
            // Opened after the state is set: a stand-in dialog that closes at once finds the state it expects.
            if (reply.Result == DiceBalance.ResultType.Match3_Overtake)
                ShowOvertakingDialog(reply.OvertakeUserId);
            else
                ShowGiftDialog();
        }
        if (!m_UIActive)
        {
            StopAuto();
            SetAnimationsActive(false);
            return;
        }
        if (m_Mode == Mode.LiveRace && ServerTime.LocalNow() >= m_LiveRaceLockTime)
        {
            StopAuto();
            OnBackButtonClicked();
        }
        if (m_Auto == AutoRollState.On && !dialog && !m_DoingSpeedAnimation)
            AutoRoll(0.25f);
        RaisePostRollFinished();
    }

    // The buttons at the end of a step: roll on; back, gifts and chat on when auto roll is off.
    private void PostRollButtons()
    {
        if (m_RollButton != null)
            m_RollButton.Interactable = true;
        bool off = m_Auto == AutoRollState.Off;
        SetButtons(off, SideButtons);
        if (m_EnergyAdButton != null)
            m_EnergyAdButton.Interactable = off && m_AdsAvailable;
    }
}
