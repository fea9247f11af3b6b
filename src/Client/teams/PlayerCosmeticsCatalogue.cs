namespace Pitwall.Client.Teams;

/// <summary>
/// The player icons shipped with the client (asset "PlayerCosmeticsData"): looks icons up by id and builds the lists
/// of icons a player may start with and may be offered. Lists are new on every call.
/// </summary>
public class PlayerCosmeticsCatalogue
{
    /// <summary>Authoring bookkeeping; never read by the game.</summary>
    public int NextIconID;
    public List<int> UsedIDs = new();
    public List<PlayerIcon> PlayerIcons = new();

    /// <summary>The icon of an id; an id the catalogue lacks is an error naming it.</summary>
    public PlayerIcon GetPlayerIcon(int id)
    {
        foreach (PlayerIcon icon in PlayerIcons)
        {
            if (icon.ID == id)
                return icon;
        }
        throw new KeyNotFoundException(nameof(PlayerCosmeticsCatalogue) + ": Player Icon with ID " + id + " not found.");
    }

    /// <summary>Unlocked icons in unlock order, then every Default icon; a Default id that is also unlocked shows twice.</summary>
    public List<PlayerIcon> GetUnlockedIcons(IReadOnlyList<int>? unlockedIcons)
    {
        var result = new List<PlayerIcon>();
        if (unlockedIcons != null)
        {
            foreach (int id in unlockedIcons)
            {
                PlayerIcon? icon = PlayerIcons.Find(i => i.ID == id);
                if (icon != null)
                    result.Add(icon);
            }
        }
        result.AddRange(PlayerIcons.Where(i => i.Source == CosmeticSource.Default));
        return result;
    }

    /// <summary>Default icons, then unlocked ones, then locked ones, each in catalogue order; Hidden icons never.</summary>
    public List<PlayerIcon> GetAllIcons(IReadOnlyList<int>? unlockedIcons)
    {
        var result = PlayerIcons.Where(i => i.Source == CosmeticSource.Default).ToList();
        IEnumerable<PlayerIcon> offered = PlayerIcons.Where(i => i.Source != CosmeticSource.Default && i.Source != CosmeticSource.Hidden);
        if (unlockedIcons != null && unlockedIcons.Count > 0)
        {
            var locked = new List<PlayerIcon>();
            foreach (PlayerIcon icon in offered)
                (unlockedIcons.Contains(icon.ID) ? result : locked).Add(icon);
            result.AddRange(locked);
        }
        else
        {
            result.AddRange(offered);
        }
        return result;
    }
}
