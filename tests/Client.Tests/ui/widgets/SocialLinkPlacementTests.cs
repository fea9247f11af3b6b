/*
 * Runs the social link row and the friends invite button inside real screens of a booted client.
 * Each test boots to the hub, changes screen and waits until that screen is current, active and no
 * longer fading, and only then looks at or taps its controls. The link tests run once for each
 * screen name in Screens; one covers an unlinked account, the other swaps in a session whose
 * account is already linked.
 */
using Pitwall.Engine;
using Pitwall.Engine.UI;

namespace Pitwall.Client.Tests.UI;

/// <summary>The social link row on the player's own screens: shown, pressable while unlinked, and its press reaches the sign-in.</summary>
public sealed class SocialLinkPlacementTests
{
    /// <summary>
    /// The names are used both to open the screen and to recognise it through currentScreen.Name,
    /// so each entry has to equal the name its screen reports.
    /// </summary>
    public static TheoryData<string> Screens => new() { PlayerHistoryScreen.SCREEN, nameof(AppearanceScreen) };

    [Theory]
    [MemberData(nameof(Screens))]
    public void The_screen_shows_the_link_row_and_a_tap_on_it_reaches_the_sign_in(string screenName)
    {
        using var harness = new ClientHarness();
        harness.BootToHub();
        harness.UI.ChangeScreen(screenName, true);
        harness.RunUntil(() => harness.UI.currentScreen?.Name == screenName && harness.UI.currentScreen.isUIActive && !harness.UI.isScreenFadeActive);
        UIScreen screen = harness.UI.currentScreen!;
        // The two screens each have their own m_FacebookLink field, so the type decides which one
        // to read. A third name in Screens would need its own branch here, or the cast fails.
        UIFacebookLinkWidget link = screen is PlayerHistoryScreen history ? history.m_FacebookLink! : ((AppearanceScreen)screen).m_FacebookLink!;

        Assert.True(link.GameObject.ActiveInHierarchy);
        Assert.False(link.isLinked);
        Assert.True(link.m_LinkFacebookButton!.Interactable);
        // Single also checks that the row draws exactly one button. The tap goes to that button's
        // centre on screen, so it travels through real input handling and not a direct click call.
        Button drawn = link.GameObject.GetComponentsInChildren<Button>().Single();
        harness.Driver.Tap(drawn.RectTransform.ScreenRect.Center);

        // The harness has no sign-in service running: the refusal is shown, the busy cover is gone and the button
        // is still there to press. The refusal comes back from the sign-in's own thread, so it is waited for.
        GenericConfirmationDialogBox error = harness.Dialogs.GetDialog<GenericConfirmationDialogBox>()!;
        harness.RunUntil(() => error.IsActive() && !harness.Dialogs.TalkingToServerDialogBox!.IsActive());
        Assert.True(link.m_LinkFacebookButton.Interactable);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_linked_account_is_told_so_and_its_link_button_looks_as_dead_as_it_is(string screenName)
    {
        using var harness = new ClientHarness();
        // The shipped words, so the linked text is the table's own.
        Localisation.ResetForTests();
        // The text table is loaded before the boot, so the screens are created with it already in
        // place.
        Localisation.Start();
        harness.Context.UITexts = new LocalisedUITexts();
        harness.BootToHub();
        ClientContext context = harness.Context;
        // The new session wraps the existing one and replaces its sign-in with one that reports
        // the account as linked. This happens before the screen is opened, so the link row meets
        // the linked state.
        context.Widgets = new FakeWidgetSession(context.Widgets) { Auth = new SocialLinkTests.LinkingAuth { Linked = true } };
        harness.UI.ChangeScreen(screenName, true);
        harness.RunUntil(() => harness.UI.currentScreen?.Name == screenName && harness.UI.currentScreen.isUIActive && !harness.UI.isScreenFadeActive);
        UIScreen screen = harness.UI.currentScreen!;
        UIFacebookLinkWidget link = screen is PlayerHistoryScreen history ? history.m_FacebookLink! : ((AppearanceScreen)screen).m_FacebookLink!;
        // Setup reads the linked state again, and the two frames after it give the drawn button
        // time to take over the new look.
        link.Setup();
        harness.Frames(2);

        Assert.True(link.isLinked);
        Assert.Equal(UIText.Get(UIFacebookLinkWidget.LINKED_TEXT), link.m_Words!.text);
        ButtonKRV drawn = link.GameObject.GetComponentsInChildren<ButtonKRV>().Single();
        Assert.False(drawn.Interactable);
        Assert.Equal(Theme.TextSecondary, drawn.colorTextWithInteractability.Single()!.Color);
    }
}

public sealed class FriendsInviteButtonTests
{
    /// <summary>
    /// Interactable is set on the screen's ActionButton, but the colour is read from the label of
    /// the separately drawn ButtonKRV. The test thus covers the link between the two, in both
    /// directions.
    /// </summary>
    [Fact]
    public void The_friends_invite_button_greys_its_label_while_it_cannot_be_pressed()
    {
        using var harness = new ClientHarness();
        harness.BootToHub();
        harness.UI.ChangeScreen(nameof(FriendsScreen), true);
        harness.RunUntil(() => harness.UI.currentScreen is FriendsScreen { isUIActive: true } && !harness.UI.isScreenFadeActive);
        var screen = (FriendsScreen)harness.UI.currentScreen!;
        ActionButton invite = screen.m_Views!.InviteButton!;
        // The screen has more than one kind of button, so the drawn one is found by its object
        // name; renaming that object makes Single throw.
        ButtonKRV drawn = screen.GameObject.GetComponentsInChildren<ButtonKRV>().Single(b => b.Name == "Invite");
        Label label = drawn.colorTextWithInteractability.Single()!;
        Color normal = label.Color;

        invite.Interactable = false;
        harness.Frames(2);
        Assert.Equal(Theme.TextSecondary, label.Color);
        invite.Interactable = true;
        harness.Frames(2);
        Assert.Equal(normal, label.Color);
        // If the normal colour were already the secondary one, the greying check above would pass
        // without any change, so the two must differ.
        Assert.NotEqual(Theme.TextSecondary, normal);
    }
}
