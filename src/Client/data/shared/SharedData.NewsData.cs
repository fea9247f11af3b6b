public partial class SharedData
{
    /// <summary>Document "News" with the player's own selection of its items.</summary>
    public class NewsData
    {
        public string[] DefaultImageURLs = Array.Empty<string>();
    }
}
