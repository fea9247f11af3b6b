using System.Runtime.CompilerServices;
using Pitwall.Engine;

namespace Pitwall.Client.Teams;

/// <summary>
/// The art atlases built from assets-src/art/ ("Art/Name.png" with its manifest "Art/Name.json"): sprites by
/// reference ("Atlas/Sprite"), loaded asynchronously or at once. Every load holds the sheet's texture until released.
/// </summary>
public static class CosmeticArt
{
    public const string ART_FOLDER = "Art/";
    public const string FLAGS_ATLAS = "Flags";

    private static readonly ConditionalWeakTable<AssetStore, Dictionary<string, AtlasManifest?>> s_Manifests = new();
    // Small sheets (icons, race props) stay resident once loaded: their pictures are drawn together, and decoding a
    // sheet again each time its last picture went away would cost more than keeping it. A sheet of more pixels than
    // CUT_SHEET_BYTES (the helmets and badges, 2.3 MB each, of which the hub shows one or two; the flags, 18 MB) is
    // never made into one texture by the loads that go through a worker or a list: each picture gets a texture of its
    // own, cut from the sheet's rows when first shown, and goes with its last load. A synchronous load of such a
    // picture cuts it at once, and keeps it, since that decode cost the frame. Past RESIDENT_SHEET_BYTES (the flags) a
    // synchronous load takes the whole sheet instead, held while its picture is and for a moment after the last (one
    // screen hands over to the next).
    private const long CUT_SHEET_BYTES = 1024 * 1024;
    private const long RESIDENT_SHEET_BYTES = 4L * 1024 * 1024;
    // Texels of the sheet kept around a picture cut on its own, so its edges filter as they did in the sheet.
    private const int CUT_MARGIN = 2;
    private static readonly ConditionalWeakTable<AssetStore, Dictionary<string, List<Sprite>>> s_CutOnFirstUse = new();
    public const double LINGER_SECONDS = 1.0;
    private static readonly ConditionalWeakTable<AssetStore, HashSet<string>> s_Resident = new();
    private static readonly ConditionalWeakTable<AssetStore, SheetLinger> s_Lingering = new();

    private static AssetStore? Store => GameLoop.Current?.Assets;

    /// <summary>The sprite names of an atlas in sheet order; none for an unknown atlas.</summary>
    public static IReadOnlyList<string>? SpriteNames(string atlas) => Manifest(atlas)?.Sprites.ConvertAll(s => s.Name);

    /// <summary>Starts loading a sprite; the completion runs on the main thread in a later frame, also when nothing loads.</summary>
    public static SpriteLoad LoadAsync(string? reference, Action<SpriteLoad>? completed)
    {
        var load = new SpriteLoad(reference ?? "");
        AssetStore? store = Store;
        if (store == null || !TryFind(store, reference, out AtlasManifest? manifest, out AtlasManifest.Entry? entry))
        {
            if (reference is { Length: > 0 })
                Log.Warning($"No cosmetic art '{reference}'.", "Cosmetics");
            // Still answers on a later frame, like a found sprite, so callers see one behaviour.
            GameLoop.Current?.Posts.Post(() => load.Finish(null, null, completed));
            if (GameLoop.Current == null)
                load.Finish(null, null, completed);
            return load;
        }
        if (IsCut(manifest!))
        {
            AssetRequest<Sprite> region = store.LoadRegionAsync(ART_FOLDER + manifest!.Name + ".png", entry!.Name, Region(entry), CUT_MARGIN);
            region.OnCompleted(r => load.Finish(store, r.Result, completed));
            return load;
        }
        AssetRequest<Sprite> request = store.LoadSpriteAsync(ART_FOLDER + manifest!.Name + ".png");
        request.OnCompleted(r =>
        {
            KeepResidentIfSmall(store, manifest.Name, r.Result);
            load.Finish(store, Cut(r.Result, entry!), completed);
        });
        return load;
    }

    /// <summary>Loads a sprite before returning (the caller waits on the main thread).</summary>
    public static SpriteLoad LoadSync(string? reference)
    {
        var load = new SpriteLoad(reference ?? "");
        AssetStore? store = Store;
        if (store == null || !TryFind(store, reference, out AtlasManifest? manifest, out AtlasManifest.Entry? entry))
        {
            load.Finish(null, null, null);
            return load;
        }
        string path = ART_FOLDER + manifest!.Name + ".png";
        if (IsCut(manifest) && !IsLarge(manifest))
        {
            Sprite? picture = store.LoadRegionNow(path, entry!.Name, Region(entry), CUT_MARGIN);
            if (picture != null && s_Resident.GetOrCreateValue(store).Add(reference!))
                store.Hold(picture.Texture);
            load.Finish(store, picture, null);
            return load;
        }
        Sprite? sheet = store.LoadSprite(path);
        KeepResidentIfSmall(store, manifest.Name, sheet);
        load.Finish(store, Cut(sheet, entry!), null);
        return load;
    }

    /// <summary>
    /// Every sprite of an atlas in sheet order, cut from its resident sheet, or for a sheet cut into pictures each cut
    /// when first drawn and kept; none for an unknown atlas.
    /// </summary>
    public static List<Sprite>? GetSprites(string atlas)
    {
        AssetStore? store = Store;
        AtlasManifest? manifest = store == null ? null : Manifest(atlas);
        if (manifest != null && IsCut(manifest))
            return new List<Sprite>(CutOnFirstUse(store!, manifest));
        Sprite? sheet = manifest == null ? null : store!.LoadSprite(ART_FOLDER + manifest.Name + ".png");
        if (sheet == null)
            return null;
        KeepResident(store!, manifest!.Name, sheet);
        store!.Release(sheet.Texture);
        return manifest.Sprites.ConvertAll(s => Cut(sheet, s)!);
    }

    private static bool IsCut(AtlasManifest manifest) => (long)manifest.Width * manifest.Height * 4 > CUT_SHEET_BYTES;

    private static bool IsLarge(AtlasManifest manifest) => (long)manifest.Width * manifest.Height * 4 > RESIDENT_SHEET_BYTES;

    private static Rect Region(AtlasManifest.Entry entry) => new(entry.X, entry.Y, entry.Width, entry.Height);

    // One list a sheet, so every look-up hands out the same pictures and each shown one is cut once.
    private static List<Sprite> CutOnFirstUse(AssetStore store, AtlasManifest manifest)
    {
        Dictionary<string, List<Sprite>> byAtlas = s_CutOnFirstUse.GetOrCreateValue(store);
        if (!byAtlas.TryGetValue(manifest.Name, out List<Sprite>? sprites))
        {
            string path = ART_FOLDER + manifest.Name + ".png";
            sprites = manifest.Sprites.ConvertAll(s => store.RegionOnFirstUse(path, s.Name, Region(s), CUT_MARGIN));
            byAtlas[manifest.Name] = sprites;
        }
        return sprites;
    }

    // Held pictures keep their sheet themselves; only a small sheet is worth keeping past them, a large one a moment.
    private static void KeepResidentIfSmall(AssetStore store, string atlas, Sprite? sheet)
    {
        if (sheet == null || s_Resident.GetOrCreateValue(store).Contains(atlas))
            return;
        if ((long)sheet.Texture.Width * sheet.Texture.Height * 4 <= RESIDENT_SHEET_BYTES)
        {
            KeepResident(store, atlas, sheet);
            return;
        }
        if (GameLoop.Current is not { } loop || !ReferenceEquals(loop.Assets, store))
            return;
        if (!s_Lingering.TryGetValue(store, out SheetLinger? linger))
        {
            linger = new SheetLinger(store);
            s_Lingering.Add(store, linger);
            loop.AddSystem(FrameStage.EndOfFrame, linger);
        }
        linger.Hold(atlas, loop.Time.UnscaledTime);
    }

    private static void KeepResident(AssetStore store, string atlas, Sprite? sheet)
    {
        if (sheet == null || !s_Resident.GetOrCreateValue(store).Add(atlas))
            return;
        store.LoadTexture(ART_FOLDER + atlas + ".png");
    }

    private static Sprite? Cut(Sprite? sheet, AtlasManifest.Entry entry) =>
        sheet == null ? null : new Sprite(entry.Name, sheet.Texture, new Rect(entry.X, entry.Y, entry.Width, entry.Height));

    private static bool TryFind(AssetStore store, string? reference, out AtlasManifest? manifest, out AtlasManifest.Entry? entry)
    {
        manifest = null;
        entry = null;
        if (string.IsNullOrEmpty(reference))
            return false;
        int slash = reference.IndexOf('/');
        if (slash <= 0)
            return false;
        manifest = Manifest(store, reference[..slash]);
        string name = reference[(slash + 1)..];
        entry = manifest?.Sprites.Find(s => s.Name == name);
        return entry != null;
    }

    private static AtlasManifest? Manifest(string atlas) => Store is AssetStore store ? Manifest(store, atlas) : null;

    private static AtlasManifest? Manifest(AssetStore store, string atlas)
    {
        Dictionary<string, AtlasManifest?> byName = s_Manifests.GetOrCreateValue(store);
        if (!byName.TryGetValue(atlas, out AtlasManifest? manifest))
        {
            manifest = store.LoadJson<AtlasManifest>(ART_FOLDER + atlas + ".json");
            byName[atlas] = manifest;
        }
        return manifest;
    }

    /// <summary>Holds large sheets for a moment after their last load, then lets go (checked once a frame).</summary>
    private sealed class SheetLinger(AssetStore store) : IFrameSystem
    {
        private readonly Dictionary<string, (TextureHandle Texture, double Until)> m_Sheets = new(StringComparer.Ordinal);

        public void Hold(string atlas, double now)
        {
            if (m_Sheets.TryGetValue(atlas, out var held))
            {
                m_Sheets[atlas] = (held.Texture, now + LINGER_SECONDS);
                return;
            }
            if (store.LoadTexture(ART_FOLDER + atlas + ".png") is TextureHandle texture)
                m_Sheets[atlas] = (texture, now + LINGER_SECONDS);
        }

        public void Run(GameLoop loop)
        {
            if (m_Sheets.Count == 0)
                return;
            double now = loop.Time.UnscaledTime;
            foreach ((string atlas, (TextureHandle texture, double until)) in m_Sheets)
            {
                if (until > now)
                    continue;
                m_Sheets.Remove(atlas);
                store.Release(texture);
            }
        }
    }
}
