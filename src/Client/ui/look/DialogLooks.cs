/*
 * Builds the drawn picture for a dialog and connects it to the dialog's logic. Build creates a
 * DialogVisual, dims the screen behind it, then picks a builder by the dialog's runtime type. Each
 * builder here lays out its card once, hands it to SetCard so the transition can scale it, and
 * registers closures that copy texts and states across. OnOpen closures run when the dialog opens,
 * and Bind closures run right after them and then each frame while it stays open. The builders
 * read the dialog's logic buttons and toggles straight away, so those must exist before Build is
 * called.
 */
using System.Numerics;
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.UI.Look;

/// <summary>The drawn look of the framework's dialogs: a centred card over a dimmed screen, eased in and out.</summary>
public static class DialogLooks
{
    /// <summary>
    /// Narrower cards are possible because the busy overlay has no buttons; the other cards take
    /// Theme.DialogWidth.
    /// </summary>
    private const float BUSY_CARD_WIDTH = 640;
    private const float SPINNER_SIZE = 112;
    private const float SPINNER_TURNS_PER_SECOND = 0.9f;
    private const int SPINNER_DOTS = 10;
    private const float SPINNER_DOT = 18;

    /// <summary>
    /// The returned visual starts with its content hidden; its own LateUpdate shows it once the
    /// dialog is active. Nothing here fills in texts, so building a dialog before its first show is
    /// fine.
    /// </summary>
    public static DialogVisual Build(UIDialogBox dialog, GameObject layer)
    {
        Theme.ApplyDialogMotion(dialog);
        DialogVisual visual = DialogVisual.Create(dialog, layer, out RectTransform content);
        // The dim layer goes in before any card, so that it lies behind the card in sibling order.
        content.Add(Views.Dim());
        switch (dialog)
        {
            case TalkingToServerDialogBox busy:
                BuildBusy(visual, content, busy);
                break;
            case GenericConfirmationDialogBox confirm:
                BuildConfirmation(visual, content, confirm);
                break;
            case NoInternetDialogBox noInternet:
                BuildNoInternet(visual, content, noInternet);
                break;
            case GenericMessageDialogBox message:
                BuildMessage(visual, content, message);
                break;
            case UpdateRequiredDialogBox update:
                BuildUpdateRequired(visual, content, update);
                break;
            case LanguageSelectDialogBox language:
                BuildLanguageSelect(visual, content, language);
                break;
            // The switch takes the first case that matches, so the interface comes after the
            // concrete types: a dialog listed above keeps its look from this class even if it also
            // implements IDialogLook.
            case IDialogLook look:
                look.BuildLook(visual, content);
                break;
            default:
                // A dialog with no look of its own still gets an empty card, which gives the open
                // and close transition a node to scale.
                visual.SetCard(content.Add(Views.Card("Card", Theme.DialogWidth)));
                break;
        }
        return visual;
    }

    private static RectTransform Title(string text = "") => Views.Label("Title", text, Theme.HeadingSize, Theme.Text, bold: true);

    private static RectTransform Body(Color color) => Views.Label("Text", "", Theme.BodySize, color);

    /// <summary>
    /// The node must carry a ThemeLabel, as those made by Views.Label do here; on any other node
    /// this returns null and the first use of the result fails.
    /// </summary>
    private static ThemeLabel LabelOf(RectTransform rt) => rt.GameObject.GetComponent<ThemeLabel>()!;

    // The framework's message cards, one shape for all: an optional badge, an optional title, the text and a row
    // of buttons, with the air a lone text wants above it and a titled one below it.
    private static RectTransform MessageCard(DialogVisual visual, RectTransform content, Color? badge, bool titled, Color textColour, out ThemeLabel title, out ThemeLabel text, params RectTransform[] buttons)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        if (badge is Color colour)
            card.Add(Icon("Icon", colour));
        // The order of the rows is badge, gap, title, text, gap, buttons. A confirmation (no
        // badge, titled) skips the first gap, a plain message (no badge, untitled) has both gaps,
        // and a card with a badge and a title has neither.
        if (!titled)
            card.Add(Views.Gap(Theme.Space2));
        RectTransform titleRow = card.Add(Title());
        // The title row is made even for an untitled card and just switched off, so the out label
        // is never null.
        titleRow.GameObject.SetActive(titled);
        title = LabelOf(titleRow);
        text = LabelOf(card.Add(Body(textColour)));
        if (badge == null)
            card.Add(Views.Gap(Theme.Space1));
        // The button row must stay the card's last child, because BuildUpdateRequired finds it by
        // that position.
        card.Add(Views.ButtonRow(buttons));
        visual.SetCard(card);
        return card;
    }

    private static void BuildConfirmation(DialogVisual visual, RectTransform content, GenericConfirmationDialogBox dialog)
    {
        MessageCard(visual, content, null, true, Theme.TextSecondary, out ThemeLabel title, out ThemeLabel text,
            Views.Button("Cancel", Theme.Secondary, dialog.m_CancelButton!),
            Views.Button("Confirm", Theme.Primary, dialog.m_ContinueButton!));
        // Bound, not set on open, so a text changed while the dialog is up reaches the card in the
        // next frame. Bindings stop once the dialog closes, so the card fades out with its last
        // texts.
        visual.Bind(() =>
        {
            title.Text = dialog.m_Title;
            text.Text = dialog.m_Text;
        });
    }

    private static void BuildMessage(DialogVisual visual, RectTransform content, GenericMessageDialogBox dialog)
    {
        // The dialog must own at least one close button by now; the first one becomes the card's
        // single button.
        ActionButton close = dialog.m_CloseButtons[0];
        MessageCard(visual, content, null, false, Theme.Text, out _, out ThemeLabel text, Views.Button("Close", Theme.Primary, close));
        visual.OnOpen(() => close.Label = UIText.Get(LocId.Ok));
        visual.Bind(() => text.Text = dialog.m_Text);
    }

    private static void BuildNoInternet(DialogVisual visual, RectTransform content, NoInternetDialogBox dialog)
    {
        MessageCard(visual, content, Theme.Negative, true, Theme.TextSecondary, out ThemeLabel title, out ThemeLabel text,
            Views.Button("Retry", Theme.Primary, dialog.m_ContinueButton!));
        // These texts depend on the language alone, so they are looked up again at each opening
        // instead of each frame.
        visual.OnOpen(() =>
        {
            title.Text = UIText.Get(LocId.NoInternetTitle);
            text.Text = UIText.Get(LocId.NoInternetText);
            dialog.m_ContinueButton!.Label = UIText.Get(LocId.NoInternetContinue);
        });
    }

    private static void BuildUpdateRequired(DialogVisual visual, RectTransform content, UpdateRequiredDialogBox dialog)
    {
        RectTransform card = MessageCard(visual, content, Theme.Accent, true, Theme.TextSecondary, out ThemeLabel title, out ThemeLabel text,
            Views.Button("Store", Theme.Primary, dialog.m_GoToStoreButton!));
        // MessageCard adds the button row last, so the last child is the row to hide. Hiding only
        // the button would leave its empty row in the card.
        GameObject row = card.GameObject.Children[^1];
        visual.Bind(() =>
        {
            title.Text = dialog.m_HeaderLabel;
            text.Text = dialog.m_MessageLabel;
            // Maintenance has no button: the row goes with it, so the card closes up around the message.
            bool store = dialog.m_GoToStoreButton!.GameObject.ActiveSelf;
            if (row.ActiveSelf != store)
                row.SetActive(store);
        });
    }

    private const float LANGUAGE_ROW = 104;

    private static void BuildLanguageSelect(DialogVisual visual, RectTransform content, LanguageSelectDialogBox dialog)
    {
        RectTransform card = content.Add(Views.Card("Card", Theme.DialogWidth));
        ThemeLabel title = LabelOf(card.Add(Title()));
        var grid = new RectTransform("Languages");
        // Two columns share the card's inner width: the padding on both sides and one gap are
        // taken off, and the rest is halved.
        grid.With(new GridLayoutGroup { CellSize = new Vector2((Theme.DialogWidth - 2 * Theme.CardPadding - Theme.Space2) / 2, LANGUAGE_ROW), Spacing = new Vector2(Theme.Space2, Theme.Space2), Constraint = GridLayoutGroup.ConstraintMode.FixedColumnCount, ConstraintCount = 2 });
        // Rounds up to whole rows of two: 5 toggles give (5 + 1) / 2 = 3 rows, so the height below
        // is 3 * 104 = 312 plus two gaps.
        int rows = (dialog.m_LanguageToggles.Length + 1) / 2;
        grid.With(new LayoutElement { PreferredHeight = rows * LANGUAGE_ROW + (rows - 1) * Theme.Space2 });
        card.Add(grid);
        var names = new ThemeLabel[dialog.m_LanguageToggles.Length];
        var marks = new GameObject[names.Length];
        var cells = new GameObject[names.Length];
        // The name last seen for each cell, beside the text worked out from it in drawn; together
        // they spare the font check in most frames.
        var namesFor = new string?[names.Length];
        var drawn = new string[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // The click closure needs its own copy: a for loop's variable is shared by its
            // closures, so they would all see the final value, one past the last toggle.
            int index = i;
            var cell = new RectTransform("Language" + i);
            cell.With(new Image { Color = Theme.SurfaceRaised, CornerRadius = Theme.RowRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Stroke });
            // The chosen language's highlight is its toggle's on set.
            var selected = new RectTransform("Selected") { Anchors = AnchorPreset.Stretch, Insets = new RectOffset(0) };
            selected.With(new Image { Color = Theme.Accent.WithAlpha(0.2f), CornerRadius = Theme.RowRadius, OutlineWidth = Theme.StrokeWidth, OutlineColor = Theme.Accent, RaycastTarget = false });
            cell.Add(selected);
            // The highlight is handed to the logic toggle as its on container, then Refresh
            // applies the toggle's present state to it, since it was attached after the toggle was
            // made.
            dialog.m_LanguageToggles[i].onContainers = [selected.GameObject];
            dialog.m_LanguageToggles[i].Refresh();
            var button = cell.With(new Button { PressedScale = Theme.PressedScale, TransitionMode = Selectable.Transition.None });
            cell.With(new ButtonClickSound());
            // A tap only turns the logic toggle on, so tapping the chosen language again does not
            // clear it.
            button.OnClick.AddListener(() => dialog.m_LanguageToggles[index].IsOn = true);
            RectTransform name = Views.Label("Name", "", Theme.BodySize, Theme.Text, bold: true);
            name.Anchors = AnchorPreset.Stretch;
            name.Insets = new RectOffset(Theme.Space3, 0, 72, 0);
            cell.Add(name);
            names[i] = LabelOf(name);
            RectTransform mark = Views.Label("Current", "✓", Theme.HeadingSize, Theme.Accent);
            mark.Anchors = AnchorPreset.Right;
            mark.Size = new Vector2(64, 64);
            mark.AnchoredPosition = new Vector2(-Theme.Space2, 0);
            cell.Add(mark);
            marks[i] = mark.GameObject;
            cells[i] = cell.GameObject;
            grid.Add(cell);
        }
        card.Add(Views.Gap(Theme.Space1));
        card.Add(Views.ButtonRow(
            Views.Button("Close", Theme.Secondary, dialog.m_CloseButtons[0]),
            Views.Button("Confirm", Theme.Primary, dialog.m_ConfirmButton!)));
        visual.SetCard(card);
        visual.OnOpen(() =>
        {
            title.Text = UIText.Get(LocId.LanguageTitle.v);
            dialog.m_CloseButtons[0].Label = UIText.Get(LocId.Close.v);
            dialog.m_ConfirmButton!.Label = UIText.Get(LocId.LanguageConfirm.v);
        });
        visual.Bind(() =>
        {
            for (int i = 0; i < names.Length; i++)
            {
                bool used = dialog.m_LanguageToggles[i].GameObject.ActiveSelf;
                if (cells[i].ActiveSelf != used)
                    cells[i].SetActive(used);
                // Compared by reference, which costs next to nothing per frame. A new string
                // object with the same letters just repeats the font check.
                if (!ReferenceEquals(namesFor[i], dialog.m_ToggleLabels[i]))
                {
                    namesFor[i] = dialog.m_ToggleLabels[i];
                    drawn[i] = Drawable(names[i], dialog.m_ToggleLabels[i], i);
                }
                // The index is checked first because there may be more toggles than supported
                // languages; a toggle past the end counts as not Arabic.
                GameUtility.SetOptionalText(names[i], drawn[i], i < Localisation.SupportedLanguages.Count && Localisation.SupportedLanguages[i] == DeviceLanguage.Arabic);
                bool current = dialog.m_CurrentObjects[i].ActiveSelf;
                if (marks[i].ActiveSelf != current)
                    marks[i].SetActive(current);
            }
        });
    }

    // A name in a script the shipped fonts cannot draw is shown by its English name rather than as question marks.
    private static string Drawable(Label label, string name, int index)
    {
        // One missing glyph is enough to replace the whole name. White space is skipped, as it
        // needs no glyph, and an index past the supported languages gives an empty string.
        foreach (char c in name)
            if (!char.IsWhiteSpace(c) && label.Font.Resolve(c) == null)
                return index < Localisation.SupportedLanguages.Count ? Localisation.SupportedLanguages[index].ToString() : "";
        return name;
    }

    private static void BuildBusy(DialogVisual visual, RectTransform content, TalkingToServerDialogBox dialog)
    {
        RectTransform card = content.Add(Views.Card("Card", BUSY_CARD_WIDTH));
        var spinnerRow = new RectTransform("SpinnerRow");
        spinnerRow.With(new LayoutElement { PreferredHeight = SPINNER_SIZE + Theme.Space2 });
        var spinner = new Spinner(spinnerRow, SPINNER_SIZE, SPINNER_DOTS, SPINNER_DOT, SPINNER_TURNS_PER_SECOND);
        card.Add(spinnerRow);
        RectTransform title = card.Add(Views.Label("Title", "", Theme.SubheadingSize, Theme.Text, bold: true));
        RectTransform notice = card.Add(Views.Label("Notice", "", Theme.CaptionSize, Theme.TextSecondary, height: MathF.Ceiling(Theme.CaptionSize * 1.4f)));
        visual.SetCard(card);
        // Shared by both closures below. Real forms run from 0 to 3, so -1 matches none and forces
        // the texts to be written.
        int shownForm = -1;
        visual.Bind(() =>
        {
            // Runs before the early return, so the spinner turns and takes its colour each frame
            // even when the texts stay the same. Unscaled time keeps it independent of the game's
            // time scale.
            spinner.Spin(visual.GameObject.Loop.Time.UnscaledDeltaTime, dialog.hasConnection ? Theme.Accent : Theme.Negative);
            // Texts are looked up only when the overlay's form changes, not every frame.
            int form = (dialog.hasConnection ? 1 : 0) | (dialog.isNoticeShown ? 2 : 0);
            // Bit 0 is the connection and bit 1 the notice: connected with a notice gives 1 | 2 =
            // 3, and a lost connection with a notice gives 2.
            if (form == shownForm)
                return;
            shownForm = form;
            LabelOf(title).Text = UIText.Get(dialog.hasConnection ? LocId.BusyTalkingToServer : LocId.BusyNoConnection);
            // The slow-server notice needs a connection; in form 2 the title already reports the
            // lost connection and this line stays empty.
            LabelOf(notice).Text = dialog.isNoticeShown && dialog.hasConnection ? UIText.Get(LocId.BusySlowServer) : "";
        });
        // Open actions run before the bindings of the same frame, so the reset makes the texts
        // load afresh, in the current language, as the overlay appears.
        visual.OnOpen(() => shownForm = -1);
    }

    /// <summary>A round badge with an exclamation mark drawn from shapes.</summary>
    private static RectTransform Icon(string name, Color color)
    {
        var row = new RectTransform(name);
        row.With(new LayoutElement { PreferredHeight = 120 });
        var disc = new RectTransform("Disc") { Anchors = AnchorPreset.Center, Size = new Vector2(112, 112) };
        disc.With(new Image { Circle = true, Color = color.WithAlpha(0.18f), OutlineWidth = 4, OutlineColor = color, RaycastTarget = false });
        // Positive y points down. The bar covers -33 to 13 and the dot 20 to 36, which leaves a
        // gap of 7 and puts the mark close to the disc's centre.
        var bar = new RectTransform("Bar") { Anchors = AnchorPreset.Center, Size = new Vector2(14, 46), AnchoredPosition = new Vector2(0, -10) };
        bar.With(new Image { Color = color, CornerRadius = 7, RaycastTarget = false });
        var dot = new RectTransform("Dot") { Anchors = AnchorPreset.Center, Size = new Vector2(16, 16), AnchoredPosition = new Vector2(0, 28) };
        dot.With(new Image { Circle = true, Color = color, RaycastTarget = false });
        row.Add(disc);
        disc.Add(bar);
        disc.Add(dot);
        return row;
    }
}
