using Pitwall.Engine;

namespace Pitwall.Client.Economy.Tweets;

/// <summary>A press outlet of the tweet data. Its logo is drawn by the card from the outlet's colour.</summary>
public class Press
{
    public string Name = "";
    public string TweetHandle = "";
    /// <summary>The logo's colour as "#RRGGBB"; the game draws the logo itself.</summary>
    public string LogoColour = "#35C8F0";

    [System.Text.Json.Serialization.JsonIgnore]
    public Sprite? Logo;
}
