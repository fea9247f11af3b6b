using System.Text.Json;

namespace Pitwall.Client.UI.Screens;

/// <summary>The screen sets of the client: which screen scenes load together, indexed by <see cref="UIManager.ScreenSet"/>.</summary>
public class ScreenSetAsset
{
    private static readonly JsonSerializerOptions s_Json = new() { IncludeFields = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    public ScreenSetData[] ScreenSets = [];

    /// <summary>Reads the asset's JSON; a malformed file is an error the caller reports.</summary>
    public static ScreenSetAsset Parse(string json)
    {
        ScreenSetAsset asset = JsonSerializer.Deserialize<ScreenSetAsset>(json, s_Json) ?? throw new JsonException("The screen-set asset is empty.");
        asset.ScreenSets ??= [];
        foreach (ScreenSetData set in asset.ScreenSets)
            if (set != null)
                set.Screens = (set.Screens ?? []).Where(s => s != null && !string.IsNullOrEmpty(s.Screen)).ToArray();
        asset.ScreenSets = asset.ScreenSets.Select(s => s ?? new ScreenSetData()).ToArray();
        return asset;
    }
}
