namespace Pitwall.Client.Economy.Tweets;

/// <summary>A fan of the tweet data: a name, a handle, a gender and a nationality.</summary>
public class Fan : IPerson
{
    public string m_FirstName = "";
    public string m_LastName = "";
    public string m_TweetHandle = "";
    public GameEnums.Gender m_Gender = GameEnums.Gender.Male;
    public Nationality.Country m_Nationality = Nationality.Country.None;

    /// <summary>Family name first where the fan's country writes it so.</summary>
    public string name => GameUtility.UseEasternNamingConvention(m_Nationality) ? m_LastName + " " + m_FirstName : m_FirstName + " " + m_LastName;

    public string firstName => m_FirstName;
    public string lastName => m_LastName;
    public string tweetHandle => m_TweetHandle;
    public GameEnums.Gender gender => m_Gender;
    public Nationality.Country nationality => m_Nationality;
}
