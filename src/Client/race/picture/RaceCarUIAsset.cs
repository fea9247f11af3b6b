using System.Numerics;

namespace Pitwall.Client.Race.Picture;

/// <summary>Settings of overlay positions; no operation of the picture reads them.</summary>
public class RaceCarUIAsset
{
    public List<Vector3> PracticeHudPositions = new();
    public List<Vector3> TopDownPositions = new();
}
