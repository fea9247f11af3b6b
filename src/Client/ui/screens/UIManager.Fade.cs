using System.Collections;
using Pitwall.Engine;

namespace Pitwall.Client.UI.Screens;

/// <summary>The start-up cover's fade.</summary>
public partial class UIManager
{
    // ---- Fade ----

    /// <summary>Fades the start-up cover out when it is shown.</summary>
    public void FadeOut()
    {
        if (screenFade == null || !screenFade.ActiveInHierarchy || m_FadeRunning)
            return;
        StartRoutine(FadeOutRoutine());
    }

    private IEnumerator FadeOutRoutine()
    {
        m_FadeRunning = true;
        screenFade!.SetActive(true);
        SetFadeAlpha(1f);
        float timer = FADE_DURATION;
        while (true)
        {
            SetFadeAlpha(Math.Clamp(timer / FADE_DURATION, 0f, 1f));
            yield return null;
            // Smoothed frame time: one long frame does not end the fade abruptly.
            timer -= GameObject.Loop.Time.SmoothDeltaTime;
            if (timer <= 0f)
                break;
        }
        SetFadeAlpha(0f);
        screenFade.SetActive(false);
        m_FadeRunning = false;
    }
}
