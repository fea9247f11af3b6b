/*
 * Keeps the tutorial steps found under one overlay object and switches that overlay and its steps
 * on and off. CacheTutorialSteps has to run first, because the name and step list that the lookups
 * and TurnOn read are empty until then. TurnOff leaves the steps' own active flags alone, while
 * TurnEverythingOff clears them too.
 */
using Pitwall.Engine;

namespace Pitwall.Client.Tutorial;

/// <summary>The overlay of one game screen (named like it), or of the dialogs ("DialogBoxes"), holding its steps.</summary>
public class TutorialScreen : Component
{
    public string m_Screen = "";
    public readonly List<TutorialStep> m_TutorialSteps = new();

    public IReadOnlyList<TutorialStep> TutorialSteps => m_TutorialSteps;

    public string Screen => m_Screen;

    public void CacheTutorialSteps()
    {
        m_Screen = GameObject.Name;
        m_TutorialSteps.Clear();
        // Inactive children are included because steps are switched off here, so a second caching
        // would otherwise miss them.
        m_TutorialSteps.AddRange(GameObject.GetComponentsInChildren<TutorialStep>(includeInactive: true));
        foreach (TutorialStep step in m_TutorialSteps)
            step.GameObject.SetActive(false);
    }

    public void TurnEverythingOff()
    {
        foreach (TutorialStep step in m_TutorialSteps)
            step.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    public void TurnOff() => GameObject.SetActive(false);

    /// <summary>Shown only when it holds a step.</summary>
    public void TurnOn()
    {
        if (m_TutorialSteps.Count > 0)
            GameObject.SetActive(true);
    }

    public bool ContainsTutorial(int id) => GetTutorial(id) != null;

    public TutorialStep? GetTutorial(int id) => m_TutorialSteps.FirstOrDefault(s => s.ID == id);

    public bool IsActiveScreen(string name) => string.Equals(m_Screen, name, StringComparison.Ordinal);
}
