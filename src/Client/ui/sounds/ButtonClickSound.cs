/*
 * Queues the confirm click instead of starting it directly, so repeated clicks before the
 * manager's next dequeue give one sound; a missing or non-interactable Selectable, or no manager,
 * leaves the click silent.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Sounds;

/// <summary>Plays the confirm click when its interactable control is clicked.</summary>
public class ButtonClickSound : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerClick(PointerEventData e)
    {
        Selectable? control = GetComponent<Selectable>();
        if (control != null && control.IsInteractable())
            AudioManager.instance?.Play(AudioManager.Sound.ConfirmClick);
    }

    public void OnPointerDown(PointerEventData e)
    {
    }

    public void OnPointerUp(PointerEventData e)
    {
    }
}
