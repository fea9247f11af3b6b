/*
 * Packs the SVG drawings of each art folder into one PNG sheet with a JSON manifest of where each
 * sprite lies. Main walks the source's direct subfolders and hands those with settings to
 * BuildAtlas, which gets the ordered list from Entries, works out the grid, and has Draw fill one
 * cell per entry. Sheet position and manifest entry come from the same index, so the two agree.
 * Bad input is raised as an exception that Main turns into a failing exit code.
 */
using System.Text.Json;
using SkiaSharp;
using Pitwall.Client.Teams;
using Svg.Skia;

namespace Pitwall.ArtBuild;

/// <summary>
/// Rasterises every atlas folder of the art sources (a folder holding "atlas.json") into one PNG sheet and a JSON
/// manifest of its sprites. Usage: Pitwall.ArtBuild SOURCE_DIR OUTPUT_DIR. A missing or unreadable source fails the
/// build, so a broken drawing never ships as an empty cell.
/// </summary>
public static class Program
{
    /// <summary>
    /// Limits the number of columns, in pixels of sheet width; a single cell wider than this still
    /// gets its one column.
    /// </summary>
    private const int MAX_SHEET_WIDTH = 4096;

    /// <summary>
    /// Exit codes: 0 when all atlases are built, 1 when a source fails, 2 for a wrong number of
    /// arguments.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length != 2)
        {
            Console.Error.WriteLine("usage: Pitwall.ArtBuild SOURCE_DIR OUTPUT_DIR");
            return 2;
        }
        string source = Path.GetFullPath(args[0]);
        string output = Path.GetFullPath(args[1]);
        Directory.CreateDirectory(output);
        try
        {
            // Sorted by ordinal, because the file system promises no order and the log should read
            // the same on each machine.
            foreach (string folder in Directory.GetDirectories(source).Order(StringComparer.Ordinal))
            {
                string settings = Path.Combine(folder, "atlas.json");
                if (File.Exists(settings))
                    BuildAtlas(folder, JsonSerializer.Deserialize<AtlasSettings>(File.ReadAllText(settings)) ?? new AtlasSettings(), output);
            }
        }
        catch (Exception e) when (e is IOException or JsonException or InvalidDataException)
        {
            // The first failure ends the run; atlases finished before it stay in the output
            // folder.
            Console.Error.WriteLine("art build failed: " + e.Message);
            return 1;
        }
        return 0;
    }

    private static void BuildAtlas(string folder, AtlasSettings settings, string output)
    {
        string name = string.IsNullOrEmpty(settings.Name) ? Path.GetFileName(folder) : settings.Name;
        List<(string Sprite, string File)> entries = Entries(folder, settings);
        if (entries.Count == 0)
            throw new InvalidDataException($"atlas {name} has no drawings");
        // Padding lies on both sides of a drawing, so the default 256 with padding 2 makes cells
        // of 260 and leaves 4 clear pixels between neighbours.
        int cellW = settings.CellWidth + 2 * settings.Padding, cellH = settings.CellHeight + 2 * settings.Padding;
        // With cells of 260 at most 15 columns fit. The lower bound of 1 guards the divisions
        // below when a cell is wider than the limit.
        int columns = Math.Max(1, Math.Min(entries.Count, MAX_SHEET_WIDTH / cellW));
        // Aims at a roughly square sheet: 10 square cells give a root of 3.16, so 4 columns, then
        // 3 rows, and 1040x780 pixels at the default size.
        columns = Math.Min(columns, (int)Math.Ceiling(Math.Sqrt(entries.Count * (double)cellH / cellW)));
        int rows = (entries.Count + columns - 1) / columns;
        var manifest = new AtlasManifest { Name = name, Width = columns * cellW, Height = rows * cellH };
        using var sheet = new SKBitmap(new SKImageInfo(manifest.Width, manifest.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(SKColors.Transparent);
            for (int i = 0; i < entries.Count; i++)
            {
                // Cells fill row by row. With 4 columns of 260, entry 5 is in column 1, row 1, and
                // its drawing starts at 262,262. The manifest gets this inner rectangle, without
                // the padding.
                int x = i % columns * cellW + settings.Padding, y = i / columns * cellH + settings.Padding;
                Draw(canvas, entries[i].File, new SKRect(x, y, x + settings.CellWidth, y + settings.CellHeight));
                manifest.Sprites.Add(new AtlasManifest.Entry { Name = entries[i].Sprite, X = x, Y = y, Width = settings.CellWidth, Height = settings.CellHeight });
            }
        }
        using SKImage image = SKImage.FromBitmap(sheet);
        using SKData png = image.Encode(SKEncodedImageFormat.Png, 100);
        WriteIfChanged(Path.Combine(output, name + ".png"), png.ToArray());
        WriteIfChanged(Path.Combine(output, name + ".json"), JsonSerializer.SerializeToUtf8Bytes(manifest, new JsonSerializerOptions { WriteIndented = true }));
        // The atlas name goes into the file name because all atlases share one output folder,
        // where plain licence names would overwrite each other.
        foreach (string licence in Directory.GetFiles(folder, "LICENSE*"))
            WriteIfChanged(Path.Combine(output, "LICENSE-" + name + ".txt"), File.ReadAllBytes(licence));
        Console.WriteLine($"atlas {name}: {entries.Count} sprites, {manifest.Width}x{manifest.Height}");
    }

    // With an order file the sheet follows it line by line (the flags follow the nationality table); otherwise every
    // drawing of the folder in name order.
    private static List<(string, string)> Entries(string folder, AtlasSettings settings)
    {
        var entries = new List<(string, string)>();
        if (string.IsNullOrEmpty(settings.Order))
        {
            // The sort fixes each sprite's cell; without it the sheet could change between
            // machines with the same drawings.
            foreach (string file in Directory.GetFiles(folder, "*.svg").Order(StringComparer.Ordinal))
                entries.Add((Path.GetFileNameWithoutExtension(file), file));
            return entries;
        }
        foreach (string raw in File.ReadAllLines(Path.Combine(folder, settings.Order)))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#'))
                continue;
            // "Sprite" or "Sprite drawing": two countries may share one drawing under names of their own.
            string[] parts = line.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            // A line "a b" makes sprite "a" from b.svg, and "a" alone uses a.svg. Further words
            // are ignored.
            string sprite = parts[0];
            string file = Path.Combine(folder, (parts.Length > 1 ? parts[1] : sprite) + ".svg");
            if (!File.Exists(file))
                throw new InvalidDataException($"{settings.Order} names {sprite}, but {file} is missing");
            entries.Add((sprite, file));
        }
        return entries;
    }

    // Fits the drawing into its cell, keeping its proportions, centred.
    private static void Draw(SKCanvas canvas, string file, SKRect cell)
    {
        using var svg = new SKSvg();
        SKPicture picture = svg.Load(file) ?? throw new InvalidDataException($"{file} is not a readable SVG drawing");
        SKRect bounds = picture.CullRect;
        // An empty drawing would make the scale below a division by zero.
        if (bounds.Width <= 0 || bounds.Height <= 0)
            throw new InvalidDataException($"{file} has no size");
        // The smaller ratio wins so that both sides fit: a 100x50 drawing in a 256x256 cell scales
        // by 2.56 to 256x128, and dy adds 64 above it.
        float scale = Math.Min(cell.Width / bounds.Width, cell.Height / bounds.Height);
        float dx = cell.Left + (cell.Width - bounds.Width * scale) / 2, dy = cell.Top + (cell.Height - bounds.Height * scale) / 2;
        canvas.Save();
        // Clipping comes before the transforms, so the cell is still in sheet pixels. It keeps
        // strokes that overrun the bounds out of neighbouring cells.
        canvas.ClipRect(cell);
        canvas.Translate(dx, dy);
        canvas.Scale(scale);
        // Transforms reach the drawing in reverse order of the calls: its corner is moved to the
        // origin, then scaled, then placed in the cell. A drawing whose bounds do not start at 0,0
        // would otherwise land off its place.
        canvas.Translate(-bounds.Left, -bounds.Top);
        canvas.DrawPicture(picture);
        // Drops this cell's clip and transforms; left in place, they would also apply to the next
        // drawing.
        canvas.Restore();
    }

    private static void WriteIfChanged(string path, byte[] bytes)
    {
        // An equal file is left untouched, so its modification time changes only when its content
        // does.
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
            return;
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Read from atlas.json; a property the file leaves out keeps the default given here.
    /// </summary>
    private sealed class AtlasSettings
    {
        public string Name { get; set; } = "";
        public int CellWidth { get; set; } = 256;
        public int CellHeight { get; set; } = 256;
        public int Padding { get; set; } = 2;
        public string Order { get; set; } = "";
    }
}
