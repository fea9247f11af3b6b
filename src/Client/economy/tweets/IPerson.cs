namespace Pitwall.Client.Economy.Tweets;

/// <summary>Someone of the game world who can author a tweet.</summary>
public interface IPerson
{
    string name { get; }
    string firstName { get; }
    string lastName { get; }
    string tweetHandle { get; }
    GameEnums.Gender gender { get; }
    Nationality.Country nationality { get; }
}
