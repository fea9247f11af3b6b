using Pitwall.Engine;

namespace Pitwall.Client.Teams;

/// <summary>A profile picture. The Facebook entry (id -100) carries the downloaded picture instead of an art reference.</summary>
public class PlayerIcon : BaseCosmetic
{
    /// <summary>The picture in the art atlases, "Atlas/Sprite"; empty on the Facebook entry.</summary>
    public string Icon = "";

    [System.Text.Json.Serialization.JsonIgnore]
    public Sprite? FacebookIcon;

    /// <summary>Colour of the level number drawn over the picture.</summary>
    public Color TextColor = Color.White;
}
