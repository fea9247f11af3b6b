/*
 * Shows one licence stage by comparing its index with the number of the licence the player holds.
 * Setup gets the state from StateFor, then uses the state's number as an index into
 * m_StateContainers to switch objects and set the licence's scale.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tutorial;

/// <summary>One licence's stage against the player's own: completed, the next one to win, or still ahead.</summary>
public class UILicenseStage : Component
{
    public enum State
    {
        Inactive = 0,
        Active = 1,
        Completed = 2,
    }

    public class StageContainer
    {
        public List<GameObject?> Objects = new();
        public Vector2 LicenseScale = Vector2.One;
    }

    /// <summary>
    /// One container for each State, in the order of the enum's numbers.
    /// </summary>
    public StageContainer[] m_StateContainers = [new(), new(), new()];
    public RectTransform? m_LicenseTrans;

    public State CurrentState { get; private set; }

    public void Setup(int index)
    {
        int held = (int)(Game.instance?.UserData.profile?.License ?? UserData.LicenseType.None);
        CurrentState = StateFor(index, held);
        for (int i = 0; i < m_StateContainers.Length; i++)
            foreach (GameObject? o in m_StateContainers[i].Objects)
                o?.SetActive(i == (int)CurrentState);
        if (m_LicenseTrans != null && (int)CurrentState < m_StateContainers.Length)
            m_LicenseTrans.LocalScale = m_StateContainers[(int)CurrentState].LicenseScale;
    }

    /// <summary>
    /// With licence 2 held, index 2 or lower is Completed, 3 is Active and 4 is Inactive.
    /// </summary>
    public static State StateFor(int index, int held) => held >= index ? State.Completed : index == held + 1 ? State.Active : State.Inactive;
}
