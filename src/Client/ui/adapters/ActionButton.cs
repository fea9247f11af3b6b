using Pitwall.Engine;

namespace Pitwall.Client.UI.Adapters;

/// <summary>
/// A button as the screen and dialog logic sees it: click listeners, shown or hidden, interactable, a label.
/// The drawn button forwards its clicks here, so the logic is the same headless and on screen.
/// </summary>
public sealed class ActionButton : Component, IHasListeners
{
    private readonly List<Action> m_Listeners = new();
    private bool m_Interactable = true;
    private string m_Label = "";

    public bool Interactable
    {
        get => m_Interactable;
        set
        {
            if (m_Interactable == value)
                return;
            m_Interactable = value;
            Changed?.Invoke(this);
        }
    }

    public string Label
    {
        get => m_Label;
        set
        {
            if (m_Label == value)
                return;
            m_Label = value ?? "";
            Changed?.Invoke(this);
        }
    }

    public bool IsShown => GameObject != null && GameObject.ActiveInHierarchy;

    public int ListenerCount => m_Listeners.Count;

    /// <summary>Raised when the label, the interactable state or the shown state changes (the drawn button listens).</summary>
    public event Action<ActionButton>? Changed;

    public void AddListener(Action listener) => m_Listeners.Add(listener);

    public void RemoveListener(Action listener) => m_Listeners.Remove(listener);

    public void RemoveAllListeners() => m_Listeners.Clear();

    /// <summary>Replaces every listener with one.</summary>
    public void SetListener(Action listener)
    {
        m_Listeners.Clear();
        m_Listeners.Add(listener);
    }

    public void SetShown(bool shown)
    {
        if (GameObject.ActiveSelf == shown)
            return;
        GameObject.SetActive(shown);
        Changed?.Invoke(this);
    }

    /// <summary>A press: runs the listeners when the button is shown and interactable; false otherwise.</summary>
    public bool Click()
    {
        if (!IsShown || !m_Interactable)
            return false;
        foreach (Action listener in m_Listeners.ToArray())
        {
            try
            {
                listener();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"Click on '{GameObject.Name}' threw", "UI");
            }
        }
        return true;
    }

    /// <summary>Makes a button object under a parent.</summary>
    public static ActionButton Create(GameObject parent, string name, string label = "")
    {
        var go = new GameObject(name, parent);
        ActionButton button = go.AddComponent(new ActionButton());
        button.m_Label = label;
        return button;
    }
}
