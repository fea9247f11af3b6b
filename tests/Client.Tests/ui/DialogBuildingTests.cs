
/*
 * Checks that a dialog's look is built when the dialog is first fetched, and that a look built
 * late still opens on top. Ready starts a client far enough to have a dialog manager, and VisualOf
 * finds the look that belongs to a dialog. The tests then compare what the manager reports with
 * the objects really in the scene.
 */
namespace Pitwall.Client.Tests.UI;

public class DialogBuildingTests
{
    /// <summary>
    /// Waits only for the UI and its dialog manager, not for the hub, since the backend's SDK gives
    /// no answers here.
    /// </summary>
    private static ClientHarness Ready()
    {
        var h = new ClientHarness(new FakeBackend { SdkAnswers = false });
        h.RunUntil(() => h.UI.isReady && h.UI.dialogBoxManager != null);
        h.Frames(6);
        return h;
    }

    /// <summary>
    /// Includes inactive objects, so a look that is built but not showing is found too. It gives
    /// null when there is none and throws when a dialog has two.
    /// </summary>
    private static DialogVisual? VisualOf(ClientHarness h, UIDialogBox dialog) =>
        h.Driver.Loop.Scenes.GetLoaded(UIManager.DIALOG_BOXES)!.RootObjects[0]
            .GetComponentsInChildren<DialogVisual>(includeInactive: true).SingleOrDefault(v => v.Dialog == dialog);

    [Fact]
    public void A_dialog_is_built_on_its_first_fetch_and_not_by_asking_whether_it_is_open()
    {
        using var h = Ready();
        UIDialogBox backup = h.Dialogs.m_DialogBoxes.OfType<BackupSaveDialog>().Single();
        Assert.False(h.Dialogs.IsBuilt(backup));
        Assert.True(h.Dialogs.UnbuiltCount > 0);

        // Asking by type, by name or for any dialog at all must leave the dialog unbuilt, or a
        // mere question would cost the building.
        Assert.False(h.Dialogs.IsDialogOpen<BackupSaveDialog>());
        Assert.False(h.Dialogs.IsDialogOpen(nameof(BackupSaveDialog)));
        Assert.False(h.Dialogs.AreAnyDialogsOpen(false));
        Assert.False(h.Dialogs.IsBuilt(backup));
        Assert.Null(VisualOf(h, backup));

        // Counted just before the fetch, so a drop of exactly one shows that no other dialog was
        // built along with it.
        int unbuilt = h.Dialogs.UnbuiltCount;
        Assert.Same(backup, h.Dialogs.GetDialog<BackupSaveDialog>());
        Assert.True(h.Dialogs.IsBuilt(backup));
        Assert.Equal(unbuilt - 1, h.Dialogs.UnbuiltCount);
        Assert.NotNull(VisualOf(h, backup));
        // A second fetch, by name, gives the same dialog and builds nothing again.
        Assert.Same(backup, h.Dialogs.GetDialog(nameof(BackupSaveDialog)));
        Assert.Single(h.Dialogs.m_DialogBoxes[0].GameObject.Parent!.Find("Looks")!.Children, c => c.Name == nameof(BackupSaveDialog) + "Visual");
    }

    [Fact]
    public void A_dialog_built_late_opens_drawn_over_the_open_ones_and_its_close_button_closes_it()
    {
        using var h = Ready();
        var message = h.Dialogs.GetDialog<GenericMessageDialogBox>()!;
        message.Show("a");
        h.Frame();
        var backup = h.Dialogs.GetDialog<BackupSaveDialog>()!;
        backup.Show();
        h.Frames(2);
        DialogVisual visual = VisualOf(h, backup)!;
        Assert.True(visual.IsDrawn);
        // Later children are drawn over earlier ones, so the look must be its parent's last child
        // to cover the message opened before it.
        Assert.Same(visual.GameObject, visual.GameObject.Parent!.Children[^1]);
        Assert.Equal([message, backup], h.Dialogs.openedDialogs.ToArray<UIDialogBox>());

        Assert.NotEmpty(backup.m_CloseButtons);
        // The button closes its own dialog only; the message underneath stays open.
        backup.m_CloseButtons[0].Click();
        Assert.False(backup.IsActive());
        Assert.True(message.IsActive());
    }
}
