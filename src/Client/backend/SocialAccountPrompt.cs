/*
 * Asks the player for a social account name and reports the outcome through one of two callbacks.
 * Ask builds the sheet when there is none, stores the callbacks and shows it; Submit and Cancel
 * each end the question. Both copy their callback to a local, call Close, which clears the pending
 * callbacks and hides the sheet, and only then invoke it, so the callback finds the sheet closed
 * and may ask again. The widgets are kept between questions, and texts are set anew by each Ask.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.Text;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Backend;

/// <summary>
/// The stand-in social provider's own sheet: a small card over the game where the player types the account name
/// to sign in, link or switch with. On a phone the provider draws this; here it is ours, and speaks the game's language.
/// </summary>
public sealed class SocialAccountPrompt : ISocialAccountPrompt
{
    /// <summary>
    /// Caps the input field and is checked again by ValidName on the trimmed text.
    /// </summary>
    public const int MAX_ACCOUNT_NAME = 64;
    private const int SORT_ORDER = Theme.DialogLayer + 5;
    private const float FIELD_HEIGHT = 112;

    /// <summary>
    /// Null until the first Build. Close only deactivates it, and it can be destroyed from outside,
    /// so its users check IsDestroyed as well as null.
    /// </summary>
    private GameObject? m_Root;
    private Pitwall.Engine.UI.Label? m_Title;
    private Pitwall.Engine.UI.Label? m_Hint;
    private Pitwall.Engine.UI.Label? m_Placeholder;
    private ActionButton? m_Cancel;
    private InputField? m_Field;
    private ActionButton? m_Continue;
    /// <summary>
    /// This and m_OnCancel are set together by Ask and cleared together by Close, so both are null
    /// when no question is pending.
    /// </summary>
    private Action<string>? m_OnAccount;
    private Action? m_OnCancel;

    /// <summary>True while the sheet is up.</summary>
    public bool isOpen => m_Root != null && !m_Root.IsDestroyed && m_Root.ActiveSelf;

    /// <summary>The typed text (tests type through it).</summary>
    public string text
    {
        // Empty before the first Build, when the setter also does nothing. Setting goes round the
        // change listener, so Continue is not refreshed; Submit validates the text itself.
        get => m_Field?.Text ?? "";
        set => m_Field?.SetTextWithoutNotify(value ?? "");
    }

    /// <summary>
    /// Opens the sheet for one question. With no game window onCancel runs before this method
    /// returns, so callers must be ready for an immediate answer.
    /// </summary>
    public void Ask(AuthProvider provider, Action<string> onAccount, Action onCancel)
    {
        GameObject? parent = App.instance?.GameObject;
        if (parent == null)
        {
            Log.Warning("No game window for the " + provider + " sign-in sheet; cancelled.", "Auth");
            onCancel();
            return;
        }
        // A sheet still open for an earlier question counts as cancelled: only one answer is awaited.
        Action? earlier = m_OnCancel;
        // Close clears m_OnCancel, hence the copy taken above.
        Close();
        earlier?.Invoke();
        // Build fills every widget field, which is what the null-forgiving accesses below rely on.
        if (m_Root == null || m_Root.IsDestroyed)
            Build(parent);
        m_OnAccount = onAccount;
        m_OnCancel = onCancel;
        m_Title!.Text = provider switch
        {
            AuthProvider.Facebook => UIText.Get(LocId.LoginFacebook),
            AuthProvider.Google => UIText.Get(LocId.LoginGoogle),
            AuthProvider.Apple => UIText.Get(LocId.LoginApple),
            _ => provider.ToString(),
        };
        // Read at every question: the language may have changed since the sheet was built.
        m_Hint!.Text = UIText.Get(LocId.SignInSheetHint);
        m_Placeholder!.Text = UIText.Get(LocId.SignInSheetPlaceholder);
        m_Cancel!.Label = UIText.Get(LocId.Cancel);
        m_Continue!.Label = UIText.Get(LocId.Continue);
        // The name left from the last question is removed silently, so Refresh is called by hand;
        // empty text is no valid name and Continue starts disabled.
        m_Field!.SetTextWithoutNotify("");
        Refresh("");
        m_Root!.SetActive(true);
        m_Field.ActivateInputField();
    }

    /// <summary>The name the backend accepts: trimmed, 1 to 64 characters; null otherwise.</summary>
    public static string? ValidName(string? typed)
    {
        // For example "  Anna " gives "Anna", while three spaces trim to length 0 and give null,
        // as do 65 letters.
        string name = (typed ?? "").Trim();
        return name.Length is > 0 and <= MAX_ACCOUNT_NAME ? name : null;
    }

    /// <summary>Answers with the typed name, when it is one.</summary>
    public bool Submit()
    {
        // Enter in the field reaches this without passing the Continue button's disabled state, so
        // the name is checked here too. On false the question stays as it was.
        string? name = ValidName(text);
        if (name == null || !isOpen)
            return false;
        Action<string>? answer = m_OnAccount;
        Close();
        answer?.Invoke(name);
        return true;
    }

    /// <summary>
    /// Does nothing on a closed sheet, so a second call cannot report the cancel twice.
    /// </summary>
    public void Cancel()
    {
        if (!isOpen)
            return;
        Action? cancel = m_OnCancel;
        Close();
        cancel?.Invoke();
    }

    /// <summary>
    /// Runs no callback itself: callers must copy the one they need first. Works before Build too,
    /// when there is nothing to hide.
    /// </summary>
    private void Close()
    {
        m_OnAccount = null;
        m_OnCancel = null;
        m_Field?.DeactivateInputField();
        if (m_Root != null && !m_Root.IsDestroyed)
            m_Root.SetActive(false);
    }

    /// <summary>
    /// Keeps Continue enabled only while the typed text would pass ValidName.
    /// </summary>
    private void Refresh(string typed)
    {
        if (m_Continue != null)
            m_Continue.Interactable = ValidName(typed) != null;
    }

    /// <summary>
    /// Creates the sheet once per root, with empty texts that Ask fills in.
    /// </summary>
    private void Build(GameObject parent)
    {
        var root = new RectTransform("SocialAccountPrompt", parent);
        // Kept inactive while it is put together; Ask activates it once the texts are set.
        root.GameObject.SetActive(false);
        Views.CanvasRoot(root.GameObject, SORT_ORDER);
        m_Root = root.GameObject;

        Views.Dim(m_Root);

        RectTransform card = Views.Card("Card", Theme.DialogWidth);
        root.Add(card);
        RectTransform title = card.Add(Views.Label("Title", "", Theme.HeadingSize, Theme.Text, bold: true));
        m_Title = title.GameObject.GetComponent<ThemeLabel>();
        // Room for two lines at 1.4 times the caption size, rounded up: a size of 30 would give
        // 84.
        RectTransform hint = card.Add(Views.Label("Hint", "", Theme.CaptionSize, Theme.TextSecondary, height: MathF.Ceiling(Theme.CaptionSize * 1.4f * 2)));
        m_Hint = hint.GameObject.GetComponent<ThemeLabel>();

        var field = new RectTransform("Field");
        field.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke });
        field.With(new LayoutElement { PreferredHeight = FIELD_HEIGHT, MinHeight = Theme.MinTapTarget });
        var input = new RectTransform("Text") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(Theme.Space3, 0) };
        // Rich text is off, so markup typed by the player stays plain characters.
        var inputLabel = input.With(new Pitwall.Engine.UI.Label { FontSize = Theme.BodySize, Color = Theme.Text, Alignment = TextAnchor.MiddleLeft, WordWrap = false, RichText = false, Font = Fonts.Regular });
        var placeholder = new RectTransform("Placeholder") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(Theme.Space3, 0) };
        var placeholderLabel = placeholder.With(new Pitwall.Engine.UI.Label { FontSize = Theme.BodySize, Color = Theme.TextFaded, Alignment = TextAnchor.MiddleLeft, WordWrap = false, Font = Fonts.Regular });
        m_Placeholder = placeholderLabel;
        field.Add(placeholder);
        field.Add(input);
        m_Field = field.With(new InputField
        {
            TextComponent = inputLabel,
            Placeholder = placeholderLabel,
            CharacterLimit = MAX_ACCOUNT_NAME,
            CaretColor = Theme.Accent,
        });
        m_Field.OnValueChanged.AddListener(Refresh);
        // The result is dropped: with an invalid name the sheet simply stays open.
        m_Field.OnSubmit.AddListener(_ => Submit());
        card.Add(field);

        card.Add(Views.Gap(Theme.Space1));
        // The ActionButtons live on this child of the root, apart from the drawn buttons that
        // Views.Button makes for them.
        var logic = new GameObject("ButtonLogic", m_Root);
        ActionButton cancel = ActionButton.Create(logic, "CancelButton", "");
        m_Cancel = cancel;
        m_Continue = ActionButton.Create(logic, "ContinueButton", "");
        cancel.SetListener(Cancel);
        m_Continue.SetListener(() => Submit());
        card.Add(Views.ButtonRow(
            Views.Button("Cancel", Theme.Secondary, cancel),
            Views.Button("Continue", Theme.Primary, m_Continue)));
    }
}
