/*
 * Shows one picture of a selectable list and reports when it is chosen. Create builds the tree;
 * Setup may then run many times on the same cell, with another record or just another selection,
 * and starts a load only for a changed icon or after a failed load. Setup and a tap both end in
 * ApplyToggleState, which decides whether the toggle can be pressed and calls the callback for a
 * chosen cell. Deactivate drops that callback, so the cell reports nothing until the next Setup.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Teams;

/// <summary>One cell of the profile picture list: the picture (or the Facebook picture), its selection ring and lock.</summary>
public class ProfilePicEntry : Component
{
    public const float SIZE = 160;

    public Image? m_Icon;
    public GameObject? m_FacebookObject;
    public Image? m_FacebookImage;
    public CanvasGroup? m_CanvasGroup;
    public GameObject? m_LockedObject;
    private SpriteLoad? m_AsyncSprite;
    private int m_Position = -1;
    private bool m_Unlocked;
    private Toggle? m_Toggle;
    private Action<int>? m_Callback;

    public int position => m_Position;
    public bool unlocked => m_Unlocked;
    public Toggle? toggle => m_Toggle;
    /// <summary>
    /// Starts at int.MinValue so that the first record's id counts as a change and its picture gets
    /// loaded.
    /// </summary>
    public int shownIconId { get; private set; } = int.MinValue;

    /// <summary>Builds a cell's tree under a node.</summary>
    public static ProfilePicEntry Create(RectTransform node)
    {
        node.Size = new Vector2(SIZE, SIZE);
        var cell = node.With(new ProfilePicEntry());
        cell.m_CanvasGroup = node.With(new CanvasGroup());
        var ring = new RectTransform("Selected") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(-8) };
        Image ringImage = ring.With(new Image { Circle = true, Color = Color.Clear, OutlineWidth = 8, OutlineColor = Theme.Accent, RaycastTarget = false });
        node.Add(ring);
        var icon = new RectTransform("Icon") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        cell.m_Icon = icon.With(new Image { Circle = true, Color = Color.White, RaycastTarget = true, PreserveAspect = true });
        node.Add(icon);
        var fb = new RectTransform("Facebook") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        cell.m_FacebookImage = fb.With(new Image { Circle = true, RoundSprite = true, Color = Color.White, RaycastTarget = false, PreserveAspect = true });
        node.Add(fb);
        cell.m_FacebookObject = fb.GameObject;
        cell.m_LockedObject = LockMarker(node).GameObject;
        var toggle = node.With(new ToggleKRV { Graphic = ringImage, TransitionMode = Selectable.Transition.None, PressedScale = Theme.PressedScale });
        toggle.SetIsOnWithoutNotify(false);
        return cell;
    }

    // A dimmed disc with a padlock drawn from shapes.
    private static RectTransform LockMarker(RectTransform parent)
    {
        var marker = new RectTransform("Locked") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
        marker.With(new Image { Circle = true, Color = new Color(0, 0, 0, 140), RaycastTarget = false });
        var shackle = new RectTransform("Shackle") { Anchors = AnchorPreset.Center, Size = new Vector2(44, 44), AnchoredPosition = new Vector2(0, -16) };
        shackle.With(new Image { Circle = true, Color = Color.Clear, OutlineWidth = 8, OutlineColor = Theme.Text, RaycastTarget = false });
        var body = new RectTransform("Body") { Anchors = AnchorPreset.Center, Size = new Vector2(60, 44), AnchoredPosition = new Vector2(0, 14) };
        body.With(new Image { Color = Theme.Text, CornerRadius = 8, RaycastTarget = false });
        marker.Add(shackle);
        marker.Add(body);
        parent.Add(marker);
        return marker;
    }

    /// <summary>Shows a record (none makes the cell transparent), its selection and lock, and takes the callback.</summary>
    public void Setup(int position, PlayerIcon? record, int selectedPosition, bool isUnlocked, Action<int>? callback)
    {
        if (record == null)
        {
            // Alpha hides the cell while its node stays in the row, and with raycasts off it takes
            // no taps. Position, picture and callback keep their former values.
            if (m_CanvasGroup != null)
            {
                m_CanvasGroup.Alpha = 0;
                m_CanvasGroup.BlocksRaycasts = false;
            }
            return;
        }
        if (m_CanvasGroup != null)
        {
            m_CanvasGroup.Alpha = 1;
            m_CanvasGroup.BlocksRaycasts = true;
        }
        bool facebook = record.ID == PlayerCosmeticsManager.FACEBOOK_ICON_ID;
        GameUtility.SetActive(m_FacebookObject, facebook);
        if (facebook)
        {
            GameObject.Name = "fb icon";
            if (m_FacebookImage != null)
                m_FacebookImage.Sprite = record.FacebookIcon;
        }
        else if ((shownIconId != record.ID || m_AsyncSprite is { IsDone: true, IsValid: false }) && !string.IsNullOrEmpty(record.Icon))
        {
            // Reached when the id differs from the shown one or the last load ended without a
            // valid sprite. The same id with a good or pending load skips this, so a refresh that
            // only moves the selection loads nothing.
            m_AsyncSprite?.Release();
            // Released with the current screen when it is left.
            m_AsyncSprite = CosmeticArt.LoadAsync(record.Icon, load =>
            {
                // The cell may be refilled before a load answers; the comparison drops the answer
                // of a load that is no longer the current one.
                if (load == m_AsyncSprite && m_Icon != null)
                    m_Icon.Sprite = load.Sprite;
            });
            UIManager.instance?.currentScreen?.RegisterAsyncSpriteToCleanUp(m_AsyncSprite);
        }
        shownIconId = record.ID;
        if (m_Toggle == null)
        {
            // The listener is added only while m_Toggle is unset; adding it on every refill would
            // run the callback several times for one tap.
            m_Toggle = GameObject.GetComponent<Toggle>();
            m_Toggle?.OnValueChanged.AddListener(OnToggle);
        }
        m_Position = position;
        m_Toggle?.SetIsOnWithoutNotify(position == selectedPosition);
        m_Unlocked = isUnlocked;
        GameUtility.SetActive(m_LockedObject, !isUnlocked);
        m_Callback = callback;
        // Needs m_Position, m_Unlocked and m_Callback already set. A selected cell calls the
        // callback here on each refill, not only on a tap, so the receiver has to accept its
        // current choice again.
        ApplyToggleState(m_Toggle?.IsOn == true);
    }

    public void Deactivate() => m_Callback = null;

    private void OnToggle(bool on) => ApplyToggleState(on);

    // A chosen cell cannot be switched off; a locked one cannot be chosen.
    private void ApplyToggleState(bool on)
    {
        if (m_Toggle == null)
            return;
        if (!on || m_Callback == null)
        {
            // When the selection moves from 3 to 5, refilling cell 3 leads here and makes it
            // pressable again, provided it is unlocked.
            m_Toggle.Interactable = m_Unlocked;
            return;
        }
        // Set before the call, because the callback may refill this very cell through Setup.
        m_Toggle.Interactable = false;
        m_Callback(m_Position);
    }
}
