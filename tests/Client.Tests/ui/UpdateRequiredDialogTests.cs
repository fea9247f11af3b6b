
/*
 * Opens the version gate over the hub in its update and maintenance modes, then tries the back
 * button, the close handler and the store button in turn, checking after these attempts that the
 * dialog is still active.
 */
namespace Pitwall.Client.Tests.UI;

public class UpdateRequiredDialogTests
{
    [Theory]
    [InlineData(VersionManager.UPDATE_MODE_VERSION, true, 7000012)]
    [InlineData(VersionManager.UPDATE_MODE_MAINTENANCE, false, 8000966)]
    public void The_version_gate_shows_its_mode_with_the_store_button_only_for_an_update_and_nothing_dismisses_it(int mode, bool store, int header)
    {
        using var h = new ClientHarness();
        var opened = new List<string>();
        h.BootToHub();
        h.Frames(6);
        // Links are collected in a list instead of being opened, so the test can compare exactly
        // what was requested.
        h.Shell.OnOpenUrl = opened.Add;
        ClientContext.Require().Dialogs.ShowUpdateRequired(mode);
        var dialog = h.Dialogs.GetDialog<UpdateRequiredDialogBox>()!;
        Assert.True(dialog.IsActive());
        Assert.Equal((UpdateRequiredDialogBox.Mode)mode, dialog.mode);
        Assert.Equal(header.ToString(System.Globalization.CultureInfo.InvariantCulture), dialog.m_HeaderLabel);
        Assert.Equal(store, dialog.m_GoToStoreButton!.IsShown);
        Assert.False(h.Dialogs.IsDialogOpen<GenericConfirmationDialogBox>());

        h.Driver.PressBack();
        h.Frames(8);
        h.Driver.PressBack();
        h.Frames(2);
        dialog.OnCloseButton();
        Assert.True(dialog.IsActive());

        // In maintenance mode the hidden button refuses the click and the list stays empty.
        Assert.Equal(store, dialog.m_GoToStoreButton.Click());
        Assert.Equal(store ? ["market://details?id=" + h.Context.ShellSettings.PackageId] : [], opened);
        Assert.True(dialog.IsActive());
    }
}
