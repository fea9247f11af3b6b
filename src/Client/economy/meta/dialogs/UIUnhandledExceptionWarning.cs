/*
 * Shows an error's details with the signed-in user's id and copies them to the clipboard.
 * Show(stackTrace) keeps the full text in m_StackTrace and puts just its first lines on the card;
 * OnCopy takes the full text through copyText. The labels exist only after BuildLook, which in
 * turn needs the buttons made by BuildView.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Economy.Meta.Dialogs;

/// <summary>
/// Tells the player something went wrong and lets them copy the details for support; the game goes on behind it.
/// </summary>
public class UIUnhandledExceptionWarning : UIDialogBox, IDialogLook
{
    public const int TITLE_TEXT = 9051041;
    public const int BODY_TEXT = 9051042;
    public const int COPY_TEXT = 9051043;
    public const int COPIED_TEXT = 8000834;
    public const string FENCE = "```";
    private const int SHOWN_LINES = 8;

    public ThemeLabel? m_UserIdLabel;
    public ThemeLabel? m_DescriptionLabel;
    public ActionButton? m_CopyButton;
    public string m_StackTrace = "";

    /// <summary>
    /// The fences wrap the id line and the whole trace, so that pasting into a tool that knows
    /// Markdown shows it as one code block.
    /// </summary>
    public string copyText => FENCE + "User ID: " + UserId + "\n" + m_StackTrace + FENCE;

    private static string UserId => ClientContext.Require().Player.SignedInUserId;

    public override void BuildView(GameObject root)
    {
        m_CopyButton ??= ActionButton.Create(root, "CopyButton");
        MetaDialogViews.CloseButton(this, root);
    }

    public override void OnCreate()
    {
        base.OnCreate();
        m_CopyButton?.SetListener(OnCopy);
    }

    public void Show(string stackTrace)
    {
        // A null trace becomes empty text, so FirstLines and copyText need no check of their own.
        m_StackTrace = stackTrace ?? "";
        base.Show();
        if (m_UserIdLabel != null)
            m_UserIdLabel.Text = UserId;
        if (m_DescriptionLabel != null)
            m_DescriptionLabel.Text = FirstLines(m_StackTrace, SHOWN_LINES);
    }

    public void OnCopy() => GameObject.Loop.Input.SetClipboard(copyText);

    // The card shows the start of the trace; the copy button gives all of it.
    private static string FirstLines(string text, int lines)
    {
        // Position where the current line starts; each pass moves it past the next line break.
        int index = 0;
        for (int i = 0; i < lines; i++)
        {
            int next = text.IndexOf('\n', index);
            // Fewer breaks than the limit means that the text fits, and it is returned whole
            // without an ellipsis.
            if (next < 0)
                return text;
            index = next + 1;
        }
        // The index now stands just after the last counted break, and the -1 drops that break.
        // With a limit of 2, "a", "b", "c" on separate lines moves the index from 0 to 2 to 4,
        // keeps the first 3 characters, "a" and "b", and adds the ellipsis line.
        return text[..Math.Max(0, index - 1)] + "\n…";
    }

    public void BuildLook(DialogVisual visual, RectTransform content)
    {
        RectTransform card = MetaDialogViews.Card(content);
        ThemeLabel title = MetaDialogViews.Title(card);
        ThemeLabel body = MetaDialogViews.Body(card);
        m_UserIdLabel = MetaDialogViews.Label(card, "UserId", "", Theme.CaptionSize, Theme.Text, bold: true);
        m_UserIdLabel.RichText = false;
        m_DescriptionLabel = MetaDialogViews.Label(card, "Description", "", Theme.SmallSize, Theme.TextSecondary);
        // Traces can hold angle brackets, as in generic method names, which must not be read as
        // markup.
        m_DescriptionLabel.RichText = false;
        m_DescriptionLabel.Alignment = TextAnchor.UpperLeft;
        ActionButton close = m_CloseButtons[0];
        MetaDialogViews.Buttons(card, Views.Button("Close", Theme.Secondary, close), Views.Button("Copy", Theme.Primary, m_CopyButton!));
        visual.SetCard(card);
        visual.OnOpen(() =>
        {
            title.Text = UIText.Get(TITLE_TEXT);
            body.Text = UIText.Get(BODY_TEXT);
            close.Label = UIText.Get(LocId.Close.v);
            m_CopyButton!.Label = UIText.Get(COPY_TEXT);
        });
    }
}
