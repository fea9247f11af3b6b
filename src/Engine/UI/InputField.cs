/*
 * Edits a string with a caret and a selection anchor, and mirrors it into a child label. While the
 * field has focus, Update applies the frame's keys in order, then the typed characters, and then
 * acts on back or enter. Typed and pasted text goes through Insert, and assigned text through
 * SetText; both use Filter and the character limit. Refresh then copies the state to the label and
 * placeholder, and UpdateCaret places the caret or highlight. Events follow a fixed order: value
 * changed, submit, end edit.
 */
using System.Numerics;
using System.Text;

namespace Pitwall.Engine.UI;

/// <summary>
/// A text field: single or multi line, caret and selection, character limit, paste, and value-changed, end-edit and
/// submit events. It shows its text through a child label and a placeholder when empty; keys come from the loop's input.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public enum LineType { SingleLine, MultiLineSubmit, MultiLineNewline }

    public enum Content { Standard, IntegerNumber, DecimalNumber, Password }

    private string m_Text = "";
    /// <summary>
    /// Both are UTF-16 indexes between 0 and the text length. Equal values mean no selection;
    /// otherwise the selection lies between them, and either may be the larger.
    /// </summary>
    private int m_Caret, m_Anchor;
    private bool m_Focused;
    /// <summary>
    /// Set back to 0 on caret moves and edits, so the caret is visible right after a key.
    /// </summary>
    private float m_BlinkTime;
    /// <summary>
    /// Created together by UpdateCaret when first needed, so one being set means the other is too.
    /// </summary>
    private RectTransform? m_CaretNode, m_SelectionNode;

    /// <summary>Shows the text; rich text is switched off on it.</summary>
    public Label? TextComponent { get; set; }

    /// <summary>Shown while the text is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public LineType Lines { get; set; } = LineType.SingleLine;

    public Content ContentType { get; set; } = Content.Standard;

    /// <summary>Most characters the text may hold (0: no limit).</summary>
    public int CharacterLimit { get; set; }

    public Color CaretColor { get; set; } = Color.White;

    public Color SelectionColor { get; set; } = new(53, 200, 240, 110);

    public float CaretWidth { get; set; } = 4;

    public UIEvent<string> OnValueChanged { get; } = new();

    /// <summary>Raised when editing stops (focus lost, back key, submit).</summary>
    public UIEvent<string> OnEndEdit { get; } = new();

    /// <summary>Raised when enter is pressed in a single-line or submit-on-enter field.</summary>
    public UIEvent<string> OnSubmit { get; } = new();

    public bool IsFocused => m_Focused;

    public bool MultiLine => Lines != LineType.SingleLine;

    public int CaretPosition
    {
        get => m_Caret;
        // Moving the caret this way also drops the selection.
        set { m_Caret = Math.Clamp(value, 0, m_Text.Length); m_Anchor = m_Caret; }
    }

    public int SelectionAnchor => m_Anchor;

    public string SelectedText => m_Text.Substring(Math.Min(m_Caret, m_Anchor), Math.Abs(m_Caret - m_Anchor));

    public string Text
    {
        get => m_Text;
        set => SetText(value, sendCallback: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, sendCallback: false);

    /// <summary>
    /// Filters first, then cuts to the limit, and compares last, so a value that ends up equal to
    /// the current text raises no event. Caret and anchor are pulled inside the new text before
    /// Refresh uses them, and listeners run after the label is up to date.
    /// </summary>
    private void SetText(string? value, bool sendCallback)
    {
        string v = Filter(value ?? "");
        if (CharacterLimit > 0 && v.Length > CharacterLimit)
            v = v[..CharacterLimit];
        if (v == m_Text)
            return;
        m_Text = v;
        m_Caret = Math.Min(m_Caret, v.Length);
        m_Anchor = Math.Min(m_Anchor, v.Length);
        Refresh();
        if (sendCallback)
            OnValueChanged.Invoke(m_Text);
    }

    /// <summary>
    /// In a single line "a\r\nb" becomes "a b". Number fields keep digits, a leading minus and, for
    /// decimals, the first dot: "1-2.5.3" becomes "12.53". The result may still be empty, "-" or
    /// ".", so code that parses it must allow for that.
    /// </summary>
    private string Filter(string v)
    {
        if (!MultiLine)
            v = v.Replace("\r", "").Replace("\n", " ");
        if (ContentType is Content.IntegerNumber or Content.DecimalNumber)
        {
            var sb = new StringBuilder(v.Length);
            bool dot = false;
            foreach (char c in v)
            {
                if (char.IsAsciiDigit(c) || c == '-' && sb.Length == 0)
                    sb.Append(c);
                else if (c == '.' && ContentType == Content.DecimalNumber && !dot)
                {
                    dot = true;
                    sb.Append(c);
                }
            }
            v = sb.ToString();
        }
        return v;
    }

    /// <summary>Gives the field focus: the caret shows and keys go to it.</summary>
    public void ActivateInputField()
    {
        if (m_Focused || !IsInteractable())
            return;
        m_Focused = true;
        TouchKeyboard.Visible = true;
        m_Caret = m_Anchor = m_Text.Length;
        m_BlinkTime = 0;
        Select();
        Refresh();
    }

    /// <summary>Ends editing and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!m_Focused)
            return;
        // Cleared before the event is raised, so a listener that calls back in returns at once and
        // the end is reported once.
        m_Focused = false;
        TouchKeyboard.Visible = false;
        m_Anchor = m_Caret;
        Refresh();
        OnEndEdit.Invoke(m_Text);
    }

    public override void OnSelect() => base.OnSelect();

    public override void OnDeselect()
    {
        base.OnDeselect();
        DeactivateInputField();
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable())
            return;
        if (!m_Focused)
        {
            // Activation puts the caret at the end of the text; the hit test below then moves it
            // to the clicked place.
            ActivateInputField();
        }
        if (TextComponent != null)
        {
            Label label = TextComponent;
            RectTransform rt = label.RectTransform;
            // Takes the screen point into the label's own space and makes it relative to the
            // label's top left corner.
            Vector2 local = rt.Transform.Inverse(e.Position) - rt.Rect.Position;
            m_Caret = m_Anchor = Math.Clamp(label.Layout.IndexAt(local, label.Alignment, rt.Rect.Width), 0, m_Text.Length);
        }
        Refresh();
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    protected internal override void OnDisable()
    {
        // Ends the edit before the base class disables the field, so the keyboard is hidden and
        // listeners get their end-edit event.
        if (m_Focused)
            DeactivateInputField();
        base.OnDisable();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!m_Focused)
            return;
        // A field that becomes non-interactable during editing gives up focus and ignores this
        // frame's input.
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }
        InputState input = GameObject.Loop.Input;
        m_BlinkTime += GameObject.Loop.Time.UnscaledDeltaTime;
        bool changed = false, enter = false, back = false;
        // Indexed: this runs every frame a field has focus, and a foreach over the list interface allocates.
        IReadOnlyList<Key> keys = input.KeysPressed;
        for (int k = 0; k < keys.Count; k++)
        {
            switch (keys[k])
            {
                case Key.Back:
                    // Handled after the frame's typed text too, and it ends the frame's keys.
                    back = true;
                    k = keys.Count;
                    break;
                case Key.Enter:
                    // Handled after the frame's typed text, so what was typed with it is not lost.
                    enter = true;
                    break;
                case Key.Backspace:
                    if (m_Caret != m_Anchor) changed |= DeleteSelection();
                    else if (m_Caret > 0)
                    {
                        // A character outside the basic plane takes two UTF-16 units. Removing
                        // just one would leave half a character, so both go: with "a" plus an
                        // emoji and the caret at 3, the text becomes "a".
                        int len = m_Caret >= 2 && char.IsSurrogatePair(m_Text[m_Caret - 2], m_Text[m_Caret - 1]) ? 2 : 1;
                        m_Text = m_Text.Remove(m_Caret - len, len);
                        m_Caret = m_Anchor = m_Caret - len;
                        changed = true;
                    }
                    break;
                case Key.Delete:
                    if (m_Caret != m_Anchor) changed |= DeleteSelection();
                    else if (m_Caret < m_Text.Length)
                    {
                        // Looks ahead for the same pair that Backspace looks behind for; the caret
                        // stays where it is.
                        int len = m_Caret + 1 < m_Text.Length && char.IsSurrogatePair(m_Text[m_Caret], m_Text[m_Caret + 1]) ? 2 : 1;
                        m_Text = m_Text.Remove(m_Caret, len);
                        changed = true;
                    }
                    break;
                case Key.Left: Move(m_Caret - 1, input.Shift); break;
                case Key.Right: Move(m_Caret + 1, input.Shift); break;
                case Key.Home: Move(0, input.Shift); break;
                case Key.End: Move(m_Text.Length, input.Shift); break;
                case Key.SelectAll:
                    m_Anchor = 0;
                    m_Caret = m_Text.Length;
                    break;
                case Key.Copy:
                    // A password is not put on the clipboard. Cut has the same condition and so
                    // leaves the text alone as well.
                    if (m_Caret != m_Anchor && ContentType != Content.Password)
                        input.SetClipboard(SelectedText);
                    break;
                case Key.Cut:
                    if (m_Caret != m_Anchor && ContentType != Content.Password)
                    {
                        input.SetClipboard(SelectedText);
                        changed |= DeleteSelection();
                    }
                    break;
                case Key.Paste:
                    string? clip = input.GetClipboard();
                    if (!string.IsNullOrEmpty(clip))
                        changed |= Insert(clip);
                    break;
            }
        }
        if (input.Typed.Count > 0)
        {
            var sb = new StringBuilder(input.Typed.Count);
            // Control codes are dropped here, since enter, backspace and the like are handled as
            // keys above.
            foreach (int cp in input.Typed)
                if (cp >= 0x20 && cp != 0x7F)
                    sb.Append(char.ConvertFromUtf32(cp));
            if (sb.Length > 0)
                changed |= Insert(sb.ToString());
        }
        // Reports the frame's edits before ending, then returns, so an enter pressed in the same
        // frame does not submit.
        if (back)
        {
            if (changed)
                OnValueChanged.Invoke(m_Text);
            input.TakeBackForText();
            DeactivateInputField();
            return;
        }
        if (enter && Lines == LineType.MultiLineNewline)
        {
            // Here enter is text and does not submit. In a MultiLineSubmit field it submits, and
            // line breaks come from pasted or assigned text.
            changed |= Insert("\n");
            enter = false;
        }
        if (changed)
        {
            m_BlinkTime = 0;
            OnValueChanged.Invoke(m_Text);
        }
        if (enter)
        {
            // Submit comes before end edit. If a listener clears the text here, end edit reports
            // the cleared text.
            OnSubmit.Invoke(m_Text);
            DeactivateInputField();
            return;
        }
        Refresh();
    }

    /// <summary>
    /// Moves the caret; extend leaves the anchor in place and so grows or shrinks the selection.
    /// </summary>
    private void Move(int to, bool extend)
    {
        to = Math.Clamp(to, 0, m_Text.Length);
        // A target in the middle of a surrogate pair is pushed on in the direction of travel. With
        // "a", an emoji and "b", Right from 1 lands on 3, and Left from 3 lands on 1.
        if (to > 0 && to < m_Text.Length && char.IsLowSurrogate(m_Text[to]))
            to += to > m_Caret ? 1 : -1;
        // Without Shift, a selection collapses to one of its ends instead of moving by a
        // character: with the anchor at 2 and the caret at 5, Left gives 2.
        if (!extend && m_Caret != m_Anchor)
            to = to < m_Caret ? Math.Min(m_Caret, m_Anchor) : Math.Max(m_Caret, m_Anchor);
        m_Caret = to;
        if (!extend)
            m_Anchor = to;
        m_BlinkTime = 0;
    }

    /// <summary>
    /// Returns whether text was removed and leaves the caret at the start of the gap. In "hello"
    /// with anchor 1 and caret 4, the result is "ho" with the caret at 1.
    /// </summary>
    private bool DeleteSelection()
    {
        int a = Math.Min(m_Caret, m_Anchor), b = Math.Max(m_Caret, m_Anchor);
        if (a == b)
            return false;
        m_Text = m_Text.Remove(a, b - a);
        m_Caret = m_Anchor = a;
        return true;
    }

    private bool Insert(string s)
    {
        s = Filter(s);
        // The selection goes before the room is measured, so the text it held makes space. With a
        // limit of 5 and "ell" selected in "hello", pasting "abcd" leaves room for 3 and gives
        // "habco". The early returns below pass this result on, because the text may have changed
        // even if nothing is inserted.
        bool changed = DeleteSelection();
        if (CharacterLimit > 0)
        {
            int room = CharacterLimit - m_Text.Length;
            if (room <= 0)
                return changed;
            // If the cut would split a surrogate pair, it is made one unit earlier.
            if (s.Length > room)
                s = s[..(char.IsHighSurrogate(s[room - 1]) ? room - 1 : room)];
        }
        if (s.Length == 0)
            return changed;
        if (ContentType is Content.IntegerNumber or Content.DecimalNumber)
        {
            // A piece can be valid alone but not where it lands, so the whole text is filtered
            // again. Adding ".2" to "1.5" gives "1.52", and the caret is held to the new length of
            // 4 instead of 5.
            string candidate = Filter(m_Text.Insert(m_Caret, s));
            if (candidate == m_Text)
                return changed;
            m_Text = candidate;
            m_Caret = m_Anchor = Math.Min(m_Text.Length, m_Caret + s.Length);
            return true;
        }
        m_Text = m_Text.Insert(m_Caret, s);
        m_Caret = m_Anchor = m_Caret + s.Length;
        return true;
    }

    private void Refresh()
    {
        // Text can be set before the field is attached to an object; OnEnable refreshes it later.
        if (GameObject == null)
            return;
        if (TextComponent != null)
        {
            // Set on each refresh, so tags a user types show as plain characters.
            TextComponent.RichText = false;
            TextComponent.WordWrap = MultiLine;
            TextComponent.Text = ContentType == Content.Password ? new string('\u2022', m_Text.Length) : m_Text;
        }
        if (Placeholder != null)
            Placeholder.Enabled = m_Text.Length == 0;
        UpdateCaret();
    }

    private void UpdateCaret()
    {
        if (TextComponent == null)
            return;
        RectTransform textRt = TextComponent.RectTransform;
        if (m_CaretNode == null)
        {
            m_SelectionNode = new RectTransform("Selection", textRt.GameObject) { Anchors = AnchorPreset.TopLeft };
            // Neither node takes raycasts, so clicks on them do not stop there, and IgnoreLayout
            // keeps a layout on the label from moving them.
            m_SelectionNode.With(new Image { Color = SelectionColor, RaycastTarget = false });
            m_SelectionNode.With(new LayoutElement { IgnoreLayout = true });
            m_CaretNode = new RectTransform("Caret", textRt.GameObject) { Anchors = AnchorPreset.TopLeft };
            m_CaretNode.With(new Image { Color = CaretColor, RaycastTarget = false });
            m_CaretNode.With(new LayoutElement { IgnoreLayout = true });
        }
        // Shown for the first 0.55 of each unit of blink time: 2.3 leaves 0.3 and shows the caret,
        // while 2.7 leaves 0.7 and hides it.
        bool blinkOn = m_BlinkTime % 1.0f < 0.55f;
        // Blinking fades the caret rather than switching its object, so a focused field's frames stay free of work.
        m_CaretNode.GameObject.SetActive(m_Focused && m_Caret == m_Anchor);
        if (m_CaretNode.m_Graphic is Graphic caret)
            caret.Color = blinkOn ? CaretColor : CaretColor.WithAlpha(0);
        m_SelectionNode!.GameObject.SetActive(m_Focused && m_Caret != m_Anchor);
        if (!m_Focused)
            return;
        Label label = TextComponent;
        // Refresh may just have given the label new text, so the label is updated before its
        // layout is measured.
        label.ForceMeshUpdate();
        var layout = label.Layout;
        float w = textRt.Rect.Width;
        float lineHeight = layout.Lines.Count > 0 ? layout.Lines[0].Height : label.FontSize * 1.2f;
        // The spare height above the text, by the label's vertical alignment; the layout's
        // positions are measured from there.
        float top = (textRt.Rect.Height - layout.Height) * label.Alignment.Vertical();
        Vector2 c = layout.CaretPosition(CharIndex(m_Caret), label.Alignment, w, out int li);
        if (layout.Lines.Count > 0)
            lineHeight = layout.Lines[li].Height;
        // Empty text has no character to measure against, so the caret is placed by the horizontal
        // alignment alone.
        if (m_Text.Length == 0)
            c = new Vector2(w * label.Alignment.Horizontal(), 0);
        m_CaretNode.AnchoredPosition = new Vector2(c.X - CaretWidth / 2, top + c.Y);
        m_CaretNode.SizeDelta = new Vector2(CaretWidth, lineHeight);
        if (m_Caret != m_Anchor)
        {
            Vector2 a = layout.CaretPosition(CharIndex(Math.Min(m_Caret, m_Anchor)), label.Alignment, w, out int la);
            Vector2 b = layout.CaretPosition(CharIndex(Math.Max(m_Caret, m_Anchor)), label.Alignment, w, out int lb);
            // The highlight is one rectangle on the line where the selection starts. When the end
            // is on another line, it runs to the label's right edge.
            if (lb != la)
                b = new Vector2(w, a.Y);
            m_SelectionNode.AnchoredPosition = new Vector2(a.X, top + a.Y);
            m_SelectionNode.SizeDelta = new Vector2(MathF.Max(2, b.X - a.X), lineHeight);
        }
    }

    // Caret positions count UTF-16 units; the layout counts codepoints.
    private int CharIndex(int utf16)
    {
        // Counts all but low surrogates, so a pair counts once: with "a", an emoji and "b", index
        // 3 becomes 2.
        int n = 0;
        for (int i = 0; i < utf16 && i < m_Text.Length; i++)
            if (!char.IsLowSurrogate(m_Text[i]))
                n++;
        return n;
    }
}
