namespace Pitwall.Client.Teams;

/// <summary>
/// The manifest the art build writes beside each atlas sheet ("Art/Name.json"): the sheet's size and every sprite's
/// rectangle in sheet order. The build tool compiles this same file, so writer and reader share one format.
/// </summary>
public sealed class AtlasManifest
{
    public string Name { get; set; } = "";
    public int Width { get; set; }
    public int Height { get; set; }
    public List<Entry> Sprites { get; set; } = new();

    public sealed class Entry
    {
        public string Name { get; set; } = "";
        public int X { get; set; }
        public int Y { get; set; }
        public int Width { get; set; }
        public int Height { get; set; }
    }
}
