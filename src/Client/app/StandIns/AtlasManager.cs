using Pitwall.Engine;

/// <summary>The sprite atlases of the client: the art sheets built from the drawings (the flags among them).</summary>
public class AtlasManager
{
    /// <summary>Atlases looked up by number; the flags sheet is atlas 2.</summary>
    public enum Atlas
    {
        Flags = 2,
    }

    public bool m_Started;

    public void OnStart() => m_Started = true;

    /// <summary>Every sprite of an atlas in its own order; none for an atlas the client does not ship.</summary>
    public static List<Sprite>? GetSprites(Atlas atlas) =>
        Enum.IsDefined(atlas) ? Pitwall.Client.Teams.CosmeticArt.GetSprites(atlas.ToString()) : null;
}
