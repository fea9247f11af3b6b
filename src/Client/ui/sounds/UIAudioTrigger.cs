/*
 * Routes enabling, disabling and button clicks into PlaySound, which queues the sound on
 * AudioManager only in PlayingAppState and away from the loading screen. The tutorial and
 * animation modes have no hook here, so they sound only when PlaySound is called from outside.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Sounds;

/// <summary>Requests a sound when its object is enabled, disabled or its button clicked, or when scene data asks.</summary>
public class UIAudioTrigger : Component
{
    public enum PlayMode
    {
        OnEnable = 0,
        OnButtonClick = 1,
        OnDisable = 2,
        OnTutorialStep = 3,
        OnAnimationTrigger = 4,
    }

    public PlayMode playMode;
    public AudioManager.Sound sound;
    private bool mIgnoreNextPlayCall;
    private Button? m_Button;

    protected override void OnEnable()
    {
        if (playMode == PlayMode.OnButtonClick)
        {
            m_Button ??= GetComponent<Button>();
            if (m_Button != null)
            {
                // OnDisable leaves the listener attached, so removing it first keeps a re-enabled
                // object from playing twice per click.
                m_Button.OnClick.RemoveListener(PlaySound);
                m_Button.OnClick.AddListener(PlaySound);
            }
        }
        else if (playMode == PlayMode.OnEnable)
        {
            PlaySound();
        }
    }

    protected override void OnDisable()
    {
        if (playMode == PlayMode.OnDisable)
            PlaySound();
    }

    public void IgnoreNextPlayCall() => mIgnoreNextPlayCall = true;

    public void PlaySound()
    {
        // The flag is used up before the state checks, so a call that would have been silent
        // anyway still consumes it.
        if (mIgnoreNextPlayCall)
        {
            mIgnoreNextPlayCall = false;
            return;
        }
        // Silent while the game boots: start-up screens enable many objects at once.
        if (App.instance?.stateManager.currentState is not PlayingAppState)
            return;
        if (UIManager.instance?.CurrentScreenName == UIManager.LOADING_SCREEN)
            return;
        AudioManager.instance?.Play(sound);
    }
}
