/*
 * Stages of an advert slot, from nothing loaded to on screen.
 */
namespace Pitwall.Client.Services.Ads;

public enum PlacementState
{
    None = 0,
    Loading = 1,
    Ready = 2,
    RequestingShow = 3,
    Showing = 4,
}
