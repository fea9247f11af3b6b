/*
 * Opens the store page and its dialogs in a real client window and takes a picture of each through
 * ShotAtHub. Every test hands over a callback that starts at the hub, brings up what is to be seen
 * and checks that it is there. The dialog tests also run time past the easing in, so the picture
 * shows the dialog at rest. SeededCatalogue supplies the store document for the offers, which need
 * catalogue items to show.
 */
using System.Text.Json;
using Pitwall.Client.Tests.Teams;
using Pitwall.Client.Tests.UI;
using Pitwall.Engine;
using Pitwall.LocalBackend.Seed;

namespace Pitwall.Client.Tests.Economy;

/// <summary>The store's small dialogs in a real window, saved for a look when PITWALL_KEEP_SHOTS is set.</summary>
[Collection(ClientWindowCollection.NAME)]
public class StoreDialogShots
{
    [ClientWindowFact]
    public void In_a_window_the_store_page_shows_the_pass_offer_and_the_notifications_prompt()
    {
        DialogLookTests.ShotAtHub("store-page", h =>
        {
            h.Frames(10);
            // The prompt is there only while notifications are off, so they are switched off
            // before the page opens.
            App.instance!.notifications.SetNotificationEnabled(false, AppNotifications.NotificationEnableSource.Undefined);
            StoreScreen.OpenSection(StoreScreen.StoreSection.Energy);
            // Being on the store screen is not enough: a fade still running would darken the
            // picture.
            h.RunUntil(() => h.UI.currentScreen is StoreScreen && !h.UI.isScreenFadeActive);
            h.Frames(10);
            var store = (StoreScreen)h.UI.currentScreen!;
            Assert.True(store.m_SeasonPassWidget!.ActiveInHierarchy);
            Assert.True(store.m_NotificationsContainer!.ActiveInHierarchy);
        });
    }

    [ClientWindowTheory]
    [InlineData("keep-playing")]
    [InlineData("protection")]
    [InlineData("race-rewards")]
    public void In_a_window_each_store_dialog_is_up_after_easing_in(string which)
    {
        DialogLookTests.ShotAtHub("store-" + which, h =>
        {
            h.Frames(10);
            switch (which)
            {
                case "keep-playing":
                    var keepPlaying = h.Dialogs.GetDialog<KeepPlayingDialogBox>()!;
                    keepPlaying.Show();
                    // Without a catalogue in the fake session the row is filled here, as a catalogue would.
                    keepPlaying.m_EnergyItem!.Setup(new StoreBalanceData
                    {
                        ItemID = "pellorin.energy2", LocalizationID = 9030011,
                        Cost = new StoreCostData { Type = StoreCostType.HC, Amount = 9 },
                        Rewards = [new RewardData { Type = RewardType.Energy, Amount = 50 }],
                    });
                    break;
                case "protection":
                    h.Dialogs.GetDialog<ProtectionXPDialogBox>()!.Show();
                    break;
                case "race-rewards":
                    h.Dialogs.GetDialog<RaceRewardsDetailsDialogBox>()!.Show(new SeasonsData.RaceData { ID = 2, GlobalID = 2, RaceStartTimestamp = 1_800_000_000_000 });
                    break;
            }
            // Half a second more than the easing takes, so the dialog has come to rest.
            h.RunFor(Theme.DialogInTime + 0.5f);
            Assert.True(h.Dialogs.AreAnyDialogsOpen(true));
        });
    }

    /// <summary>The shipped catalogue, so the offer dialog has its real bundles to show.</summary>
    internal static StoreDataDocument SeededCatalogue()
    {
        // The second half of the result is not needed. Single below throws if the seed holds no
        // Store document or more than one, so a broken seed stops the test here.
        var (documents, _) = Seeder.ReadTitleDocuments(Seeder.DefaultDirectory);
        return JsonSerializer.Deserialize<StoreDataDocument>(documents.Single(d => d.DocId == "Store").Fields.ToJsonString(), Pitwall.BackendSdk.BackendJson.Options)!;
    }

    [ClientWindowTheory]
    [InlineData(UIStoreBundles.BundleType.ConsecutiveDeal)]
    [InlineData(UIStoreBundles.BundleType.TokensOffer)]
    [InlineData(UIStoreBundles.BundleType.OnePlusOneBundle)]
    [InlineData(UIStoreBundles.BundleType.StarterPack)]
    public void In_a_window_the_offer_dialog_wears_its_bundles_colours(UIStoreBundles.BundleType type)
    {
        ImageData shot = DialogLookTests.ShotAtHub("bundle-" + type, h =>
        {
            Game.instance!.storeManager.Setup(SeededCatalogue());
            // The looks arrive in real time rather than simulated time, hence the wait by the wall
            // clock, with 10 seconds as its limit.
            h.Driver.RunUntilReal(() => UISaleBundleItem.Looks != null, TimeSpan.FromSeconds(10));
            BundleDialogBox dialog = h.Dialogs.GetDialog<BundleDialogBox>()!;
            dialog.Show(type, null, null);
            h.RunFor(Theme.DialogInTime + 0.5f);
            Assert.True(dialog.IsActive());
            // The panel on show must be the one for this bundle's mode, not merely any open panel.
            Assert.Equal(BundleDialogBox.Describe(type).Mode, dialog.shownPanel!.Bundles);
        });
        // An empty or evenly filled picture would stay below this count even though the dialog
        // reports itself active.
        Assert.True(FirstRunScreenShots.Distinct(shot) > 150, "the dialog looks blank");
    }
}
