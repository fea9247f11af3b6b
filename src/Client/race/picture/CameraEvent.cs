namespace Pitwall.Client.Race.Picture;

/// <summary>The moments of a race the scene's camera poses serve.</summary>
public enum CameraEvent
{
    None = -1,
    Main = 0,
    SuccessfulOvertake = 1,
    Overtaken = 2,
    GainedSpeed = 3,
    GainedDefend = 4,
    GainedEnergy = 5,
    LiveRaceMain = 6,
    Simulator = 7,
    PracticeWider = 8,
    Count = 9,
}
