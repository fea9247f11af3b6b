/*
 * Ties one button to one camera number: Setup stores the number and the callback, then hooks the
 * button, and each press hands the number back through that callback.
 */
using System.Globalization;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Race.Picture;

/// <summary>One button of the developer's camera panel: it activates its test camera.</summary>
public class CameraTestEntry : Component
{
    public ActionButton? m_ActivateButton;
    public Label? m_CameraLabel;
    public int m_CameraIndex;
    public Action<int>? m_ActivateCallback;

    public void Setup(int index, Action<int> callback)
    {
        m_CameraIndex = index;
        m_ActivateCallback = callback;
        if (m_CameraLabel != null)
            m_CameraLabel.Text = index.ToString(CultureInfo.InvariantCulture);
        m_ActivateButton?.SetListener(OnActivateButton);
    }

    /// <summary>
    /// Before Setup has run the callback is null and a press does nothing.
    /// </summary>
    public void OnActivateButton() => m_ActivateCallback?.Invoke(m_CameraIndex);
}
