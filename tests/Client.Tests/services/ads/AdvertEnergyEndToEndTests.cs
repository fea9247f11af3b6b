using System.Text.Json.Nodes;
using Pitwall.Client.Tests.Backend;
using Pitwall.LocalBackend.World;

namespace Pitwall.Client.Tests.Services.Ads;

/// <summary>
/// The store's advert energy on the whole headless client against a backend of its own: the stand-in advert plays
/// in its dialog, the player closes it after the reward, the backend grants the energy, and its daily cap holds
/// whatever the client asks.
/// </summary>
public sealed class AdvertEnergyEndToEndTests : OwnBackendClientTestBase
{
    private readonly LocalAdNetwork m_Network;

    public AdvertEnergyEndToEndTests() : base("Watcher")
    {
        m_Network = new LocalAdNetwork(Driver.Loop, new LocalAdNetworkSettings { InitDelaySeconds = 0.2, AdvertSeconds = 1 });
        Context.AdNetwork = m_Network;
        RunToHub();
    }

    private static string Uid => Game.instance!.UserData.profile!.ID;
    private int BackendEnergy => JsonNode.Parse(Backend.Read(Players.Document(Uid, Players.GAME_DATA))!)!["Energy"]!.GetValue<int>();
    private static bool Busy => DialogBoxes.TalkingToServerDialogBox?.IsActive() == true;

    private StoreScreen OpenStore()
    {
        Until(() => !UI.isScreenFadeActive);
        UI.navigation!.bottomBar!.m_Toggles[3].IsOn = true;
        Until(() => UI.currentScreen is StoreScreen && !UI.isScreenFadeActive);
        return (StoreScreen)UI.currentScreen!;
    }

    private void WatchToTheEnd()
    {
        AdvertDialogBox advert = DialogBoxes.GetDialog<AdvertDialogBox>()!;
        Until(() => m_Network.IsPlaying && advert.IsActive());
        Driver.RunFor(1.1f);
        advert.m_CloseButton!.Click();
        Until(() => !m_Network.IsPlaying);
    }

    [Fact]
    public void The_stores_advert_plays_grants_energy_once_per_advert_and_the_backend_holds_the_daily_cap()
    {
        StoreScreen store = OpenStore();
        int energy = BackendEnergy;

        // The first advert comes after the one-time notice.
        store.m_EnergyAdButton!.Click();
        AdTrackingDialogBox notice = DialogBoxes.GetDialog<AdTrackingDialogBox>()!;
        Until(() => notice.IsActive());
        notice.m_ConfirmButton!.Click();
        WatchToTheEnd();
        Until(() => BackendEnergy > energy && !Busy);
        int perAdvert = BackendEnergy - energy;
        Assert.True(perAdvert > 0);
        Settle(200);
        Assert.Equal(energy + perAdvert, BackendEnergy);

        // Its impression reaches the hosted analytics with the network's figures and the requesting placement.
        AnalyticsEvent impression = Assert.Single(Context.HostedAnalytics.Events, e => e.Name == FirebaseAnalyticsManager.AD_IMPRESSION_EVENT);
        Assert.Equal(
            ["ad_platform=ZO Ads", "ad_source=" + LocalAdNetwork.NETWORK_NAME, "ad_unit_name=rewarded_video", "ad_format=ExtraEnergy",
             "currency=USD", "value=0.01", "placement=ExtraEnergy", "precision=estimated"],
            impression.Parameters.Select(p => p.Key + "=" + Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture)));

        // An advert closed before its reward grants nothing.
        store.m_EnergyAdButton.Click();
        AdvertDialogBox advert = DialogBoxes.GetDialog<AdvertDialogBox>()!;
        Until(() => m_Network.IsPlaying && advert.IsActive());
        advert.m_CloseButton!.Click();
        Settle(300);
        Assert.Equal(energy + perAdvert, BackendEnergy);
        Assert.False(Busy);

        int max = Game.instance!.TitleData.BalanceData!.GetIntOrDefault("AdMaxAdsPerDay", 0);
        for (int i = 1; i < max; i++)
        {
            Until(() => store.m_EnergyAdButton.Interactable && !Busy && !App.instance!.advertisementManager.IsWatchingAd);
            store.m_EnergyAdButton.Click();
            WatchToTheEnd();
            int expected = energy + perAdvert * (i + 1);
            Until(() => BackendEnergy == expected && !Busy);
        }
        Until(() => !store.m_EnergyAdButton.Interactable);

        // Past the cap the backend grants nothing, whatever the client asks.
        int capped = BackendEnergy;
        string? error = null;
        App.instance!.advertisementManager.RequestAdvert(AdvertisementManager.AdPlacementType.ExtraEnergy,
            () => CloudFunctions.ExecuteCloudFunctionURL(StoreScreen.CLAIM_AD_EXTRA_ENERGY, null, null, e => error = e.ErrorMessage), -1);
        WatchToTheEnd();
        Until(() => error != null);
        Assert.Equal(capped, BackendEnergy);
    }
}
