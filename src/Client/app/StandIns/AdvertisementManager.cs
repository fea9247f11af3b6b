/// <summary>Stand-in for rewarded adverts: ticked each frame, shows nothing.</summary>
public class AdvertisementManager
{
    public void OnUpdate()
    {
    }
}
