
/*
 * Covers the rules of the dialog manager and its dialogs: lookup, opening order, the back key,
 * closing, events, the busy overlay's clock and the drawn fade. A test usually takes a harness
 * from Ready, shows a dialog, steps the loop by frames or seconds, and reads the dialog's or the
 * manager's state. Showing and hiding change that state at once, whereas notices and transitions
 * need the loop to run. Each test disposes its own harness.
 */
namespace Pitwall.Client.Tests.UI;

public class DialogTests
{
    /// <summary>
    /// Runs until the UI is ready and the dialog manager exists, without which h.Dialogs has
    /// nothing to offer. The six further frames outlast the five during which a just closed dialog
    /// still counts as open.
    /// </summary>
    private static ClientHarness Ready()
    {
        var h = new ClientHarness(new FakeBackend { SdkAnswers = false });
        h.RunUntil(() => h.UI.isReady && h.UI.dialogBoxManager != null);
        h.Frames(6);
        return h;
    }

    [Fact]
    public void Dialogs_are_found_by_class_and_by_name_and_start_hidden()
    {
        using var h = Ready();
        var confirm = h.Dialogs.GetDialog<GenericConfirmationDialogBox>();
        Assert.NotNull(confirm);
        // The lookup key is the class name, and both ways lead to the same instance.
        Assert.Same(confirm, h.Dialogs.GetDialog(nameof(GenericConfirmationDialogBox)));
        Assert.Same(h.Dialogs.GetDialog<TalkingToServerDialogBox>(), h.Dialogs.TalkingToServerDialogBox);
        // An unknown name gives null and does not throw.
        Assert.Null(h.Dialogs.GetDialog("NoSuchDialog"));
        Assert.False(h.Dialogs.AreAnyDialogsOpen(true));
        Assert.False(h.Dialogs.IsDialogOpen<GenericConfirmationDialogBox>());
    }

    [Fact]
    public void Back_closes_the_newest_dialog_and_a_newest_that_may_not_close_blocks_the_key()
    {
        using var h = Ready();
        var message = h.Dialogs.GetDialog<GenericMessageDialogBox>()!;
        var busy = h.Dialogs.TalkingToServerDialogBox!;
        var noInternet = h.Dialogs.GetDialog<NoInternetDialogBox>()!;
        message.Show("a");
        noInternet.Show(null);
        // openedDialogs keeps the order of opening, oldest first, and back works from its end.
        Assert.Equal([message, noInternet], h.Dialogs.openedDialogs.ToArray<UIDialogBox>());

        h.Dialogs.OnDialogBack();
        Assert.False(noInternet.IsActive());
        Assert.Equal([message], h.Dialogs.openedDialogs.ToArray<UIDialogBox>());

        // The busy overlay is now the newest and refuses to close. The key stops there and does
        // not reach the message beneath it.
        busy.Show();
        h.Dialogs.OnDialogBack();
        Assert.True(busy.IsActive());
        Assert.True(message.IsActive());
    }

    [Fact]
    public void A_dialog_closed_under_five_frames_ago_still_counts_as_open()
    {
        using var h = Ready();
        var message = h.Dialogs.GetDialog<GenericMessageDialogBox>()!;
        message.Show("a");
        message.Hide();
        // With false only dialogs open right now count; with true one closed a moment ago counts
        // too. After four frames it still does, after the fifth no longer.
        Assert.False(h.Dialogs.AreAnyDialogsOpen(false));
        h.Frames(4);
        Assert.True(h.Dialogs.AreAnyDialogsOpen(true));
        h.Frame();
        Assert.False(h.Dialogs.AreAnyDialogsOpen(true));
    }

    [Fact]
    public void Close_all_hides_every_dialog_and_a_close_others_dialog_hides_the_busy_overlay()
    {
        using var h = Ready();
        var busy = h.Dialogs.TalkingToServerDialogBox!;
        var message = h.Dialogs.GetDialog<GenericMessageDialogBox>()!;
        busy.Show();
        message.m_CloseOtherDialogs = true;
        // Showing a dialog with this flag hides even the busy overlay, which the back key cannot
        // close.
        message.Show("over");
        Assert.False(busy.IsActive());
        Assert.True(message.IsActive());

        // Shown again over the open message, so that CloseAll has two dialogs to hide.
        busy.Show();
        h.Dialogs.CloseAll();
        Assert.False(h.Dialogs.AreAnyDialogsOpen(false));
        Assert.Empty(h.Dialogs.openedDialogs);
    }

    [Fact]
    public void Opened_and_closed_events_fire_in_order()
    {
        using var h = Ready();
        var seen = new List<string>();
        // The events are static and report every dialog, so the name is recorded with each entry.
        UIDialogBox.OnDialogOpened += (open, d) => seen.Add((open ? "open " : "close ") + d.Name);
        UIDialogBox.OnDialogBoxClosed += d => seen.Add("closed " + d.Name);
        var message = h.Dialogs.GetDialog<GenericMessageDialogBox>()!;
        message.Show("x");
        message.m_CloseButtons[0].Click();
        // Closing raises two events: first OnDialogOpened with false, then OnDialogBoxClosed.
        Assert.Equal(["open GenericMessageDialogBox", "close GenericMessageDialogBox", "closed GenericMessageDialogBox"], seen);
    }

    [Fact]
    public void The_busy_overlay_connected_form_shows_the_slow_server_notice_after_its_time_and_stays()
    {
        using var h = Ready();
        var busy = h.Dialogs.TalkingToServerDialogBox!;
        busy.Show();
        // Stops half a second short of the limit; the next second carries the clock half a second
        // past it.
        h.RunFor(busy.m_TimeToConsiderServerTakingTooLong - 0.5f);
        Assert.False(busy.isNoticeShown);
        h.RunFor(1f);
        Assert.True(busy.isNoticeShown);
        Assert.True(busy.IsActive());
        Assert.True(busy.m_ResponseFromServerTakingTooLong[0].ActiveSelf);
    }

    [Fact]
    public void The_slow_server_clock_waits_while_the_sign_in_sheet_is_open()
    {
        // The backend needs the sheet when it is built, so this test makes its own harness in
        // place of calling Ready.
        var sheet = new SocialAccountPrompt();
        using var h = new ClientHarness(new FakeBackend { SdkAnswers = false, SocialPrompt = sheet });
        h.RunUntil(() => h.UI.isReady && h.UI.dialogBoxManager != null);
        var busy = h.Dialogs.TalkingToServerDialogBox!;
        busy.Show();
        sheet.Ask(AuthProvider.Facebook, _ => { }, () => { });
        // Two seconds beyond the limit, yet no notice: the open sheet holds the clock.
        h.RunFor(busy.m_TimeToConsiderServerTakingTooLong + 2f);
        Assert.False(busy.isNoticeShown);

        sheet.text = "ann";
        Assert.True(sheet.Submit());
        // Only now does the clock move. One second short of the limit nothing shows, and two more
        // seconds bring it one past. Had the time under the sheet counted, the notice would
        // already be up.
        h.RunFor(busy.m_TimeToConsiderServerTakingTooLong - 1f);
        Assert.False(busy.isNoticeShown);
        h.RunFor(2f);
        Assert.True(busy.isNoticeShown);
    }

    [Fact]
    public void The_busy_overlay_without_the_slow_notice_never_shows_it_by_time()
    {
        using var h = Ready();
        var busy = h.Dialogs.TalkingToServerDialogBox!;
        // This form has no time limit, so running past the usual one must leave the notice hidden.
        busy.ShowWithoutServerTakingTooLong();
        h.RunFor(busy.m_TimeToConsiderServerTakingTooLong + 2f);
        Assert.False(busy.isNoticeShown);
    }

    [Fact]
    public void The_busy_overlay_no_connection_form_shows_the_notice_at_once_and_hides_when_the_network_is_back()
    {
        using var h = Ready();
        // The network has to be off before the overlay is shown, because this form hides itself as
        // soon as it finds a connection.
        ReachabilityProvider.Set(InternetReachability.NotReachable);
        var busy = h.Dialogs.TalkingToServerDialogBox!;
        busy.Show(false);
        h.Frame();
        Assert.True(busy.isNoticeShown);
        Assert.True(busy.IsActive());
        h.Frames(3);
        Assert.True(busy.IsActive());

        // A mobile connection is enough, and a single frame is all the overlay needs to notice it.
        ReachabilityProvider.Set(InternetReachability.ReachableViaCarrierDataNetwork);
        h.Frame();
        Assert.False(busy.IsActive());
    }

    /// <summary>
    /// Cancel shows when there is a cancel action or a non-zero label id. Continue shows when there
    /// is a confirm action, and also when there is no cancel, so that one button is left to close
    /// the dialog.
    /// </summary>
    [Theory]
    [InlineData(false, 0, false, false, true)]  // nothing to cancel: only continue, which just closes
    [InlineData(true, 0, false, true, false)]   // cancel action only
    [InlineData(false, 7, true, true, true)]    // cancel label and confirm action
    [InlineData(true, 7, true, true, true)]
    public void The_confirmation_shows_its_buttons_as_its_arguments_ask(bool cancelAction, int cancelId, bool confirmAction, bool cancelShown, bool continueShown)
    {
        using var h = Ready();
        var confirm = h.Dialogs.GetDialog<GenericConfirmationDialogBox>()!;
        // The last three ids are the continue label, the text and the title; each appears as its
        // digits, so id 3 reads "3".
        confirm.Show(cancelAction ? () => { } : null, cancelId, confirmAction ? () => { } : null, 2, 3, 4);
        Assert.Equal(cancelShown, confirm.m_CancelButton!.IsShown);
        Assert.Equal(continueShown, confirm.m_ContinueButton!.IsShown);
        Assert.Equal("3", confirm.m_Text);
        Assert.Equal("4", confirm.m_Title);
    }

    [Fact]
    public void The_confirmation_buttons_hide_and_then_run_their_action_and_the_back_key_runs_neither()
    {
        using var h = Ready();
        var confirm = h.Dialogs.GetDialog<GenericConfirmationDialogBox>()!;
        var ran = new List<string>();
        // Each action records whether the dialog is still active when it runs; "confirm:False"
        // shows that hiding comes first.
        confirm.Show(() => ran.Add("cancel:" + confirm.IsActive()), 1, () => ran.Add("confirm:" + confirm.IsActive()), 2, 3, 4);
        confirm.m_ContinueButton!.Click();
        Assert.Equal(["confirm:False"], ran);

        confirm.Show(() => ran.Add("cancel"), 1, () => ran.Add("confirm"), 2, 3, 4);
        h.Dialogs.OnDialogBack();
        Assert.False(confirm.IsActive());
        // Still the single entry from the first round, so back closed the dialog without running
        // either action.
        Assert.Single(ran);

        confirm.Show(() => ran.Add("cancel"), 1, null, 2, 3, 4);
        confirm.m_CancelButton!.Click();
        Assert.Equal(["confirm:False", "cancel"], ran);
    }

    [Fact]
    public void The_plain_text_confirmation_keeps_labels_it_is_not_given()
    {
        using var h = Ready();
        var confirm = h.Dialogs.GetDialog<GenericConfirmationDialogBox>()!;
        confirm.Show(null, null, null, "OK", "Body", "Title");
        Assert.False(confirm.canCancel);
        Assert.Equal("Body", confirm.m_Text);
        confirm.Hide();
        // A null text or label leaves what the previous showing set, even across a Hide, so "Body"
        // and "OK" remain. The empty cancel label gives no cancel button.
        confirm.Show(null, "", null, null, null, "Other");
        Assert.Equal("Body", confirm.m_Text);
        Assert.Equal("OK", confirm.m_ContinueButton!.Label);
        Assert.False(confirm.m_CancelButton!.IsShown);
    }

    [Fact]
    public void The_signed_confirmation_shows_the_reward_icon_and_amount()
    {
        using var h = Ready();
        var confirm = h.Dialogs.GetDialog<GenericConfirmationDialogBox>()!;
        confirm.ShowWithSign(null, 1, () => { }, 250, 3, 4, 1);
        // The amount 250 stands on the continue button behind the cash icon.
        Assert.Equal(UIConstants.CASH_ICON + "250", confirm.m_ContinueButton!.Label);
    }

    [Fact]
    public void The_scale_in_transition_runs_on_unscaled_time()
    {
        using var h = Ready();
        var message = h.Dialogs.GetDialog<GenericMessageDialogBox>()!;
        message.m_TransitionShow = true;
        message.m_TransitionTime = 0.5f;
        message.m_TransitionStartScale = 0.2f;
        message.m_TransitionEase = Pitwall.Engine.Tweening.EaseCurve.OutBack;
        // Scaled time stands still from here on, so a transition driven by it would remain at 0.2.
        h.Driver.Loop.Time.TimeScale = 0f;
        message.Show("x");
        Assert.Equal(0.2f, message.transitionScale, 3);
        h.RunFor(0.25f);
        // Halfway through the 0.5 seconds. The upper bound lies above 1 because an OutBack ease
        // overshoots before it settles.
        Assert.InRange(message.transitionScale, 0.5f, 1.2f);
        // 0.55 seconds in all, past the end, so the scale must be exactly 1.
        h.RunFor(0.3f);
        Assert.Equal(1f, message.transitionScale);
    }

    [Fact]
    public void The_drawn_dialog_eases_in_and_keeps_fading_out_after_the_dialog_has_closed()
    {
        using var h = Ready();
        var confirm = h.Dialogs.GetDialog<GenericConfirmationDialogBox>()!;
        // Inactive objects are included because the dialog is still hidden when its visual is
        // looked up.
        var visual = h.Driver.Loop.Scenes.GetLoaded(UIManager.DIALOG_BOXES)!.RootObjects[0]
            .GetComponentsInChildren<DialogVisual>(includeInactive: true).Single(v => v.Dialog == confirm);
        confirm.Show(null, "", null, "OK", "Body", "Title");
        h.Frame();
        Assert.True(visual.IsDrawn);
        Assert.InRange(confirm.transitionScale, 0.92f, 0.99f);
        Assert.True(visual.Alpha < 1f);
        h.RunFor(0.2f);
        Assert.Equal(1f, confirm.transitionScale);
        Assert.Equal(1f, visual.Alpha);

        // The dialog's state closes at once, while its visual goes on fading by itself: partly
        // transparent after three frames and gone 0.15 seconds later.
        confirm.OnContinueButton();
        Assert.False(h.Dialogs.AreAnyDialogsOpen(false));
        h.Frames(3);
        Assert.True(visual.IsDrawn);
        Assert.InRange(visual.Alpha, 0.01f, 0.99f);
        h.RunFor(0.15f);
        Assert.False(visual.IsDrawn);
    }

    [Fact]
    public void A_dialog_that_hides_the_ui_turns_the_current_screen_off_while_open()
    {
        using var h = Ready();
        var screen = h.UI.currentScreen!;
        var message = h.Dialogs.GetDialog<GenericMessageDialogBox>()!;
        message.m_HideUIAndBackground = true;
        // The flag is read on showing: the current screen's UI goes off and the backing comes on,
        // and Hide reverses both without a frame being run.
        message.Show("x");
        Assert.False(screen.isUIActive);
        Assert.True(h.Dialogs.m_HideUISafetyBacking!.ActiveSelf);
        message.Hide();
        Assert.True(screen.isUIActive);
        Assert.False(h.Dialogs.m_HideUISafetyBacking.ActiveSelf);
    }
}
