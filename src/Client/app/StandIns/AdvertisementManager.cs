/// <summary>Stand-in for rewarded adverts: ticked each frame; a requested advert counts as watched at once.</summary>
public class AdvertisementManager
{
    public enum PlacementType
    {
        ExtraEnergy = 2,
    }

    public void OnUpdate()
    {
    }

    /// <summary>Shows a rewarded advert of a placement and tier, then reports it over; no advert network exists yet.</summary>
    public void RequestAdvert(PlacementType placement, int tier, Action onAdvertOver) => onAdvertOver();
}
