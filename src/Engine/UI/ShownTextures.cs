namespace Pitwall.Engine.UI;

/// <summary>
/// Tells which textures the images of the loop's loaded scenes show, inactive ones included, so that textures made
/// outside the asset store can be destroyed once nothing shows them.
/// </summary>
public static class ShownTextures
{
    /// <summary>Removes from <paramref name="textureIds"/> every texture an image shows.</summary>
    public static void RemoveShown(GameLoop loop, HashSet<int> textureIds)
    {
        // Index loops: the read-only lists' enumerators would be boxed.
        IReadOnlyList<Scene> scenes = loop.Scenes.Loaded;
        for (int s = 0; s < scenes.Count; s++)
        {
            IReadOnlyList<GameObject> roots = scenes[s].RootObjects;
            for (int r = 0; r < roots.Count && textureIds.Count > 0; r++)
                Walk(roots[r], textureIds);
        }
    }

    private static void Walk(GameObject node, HashSet<int> textureIds)
    {
        if (node.IsDestroyed)
            return;
        IReadOnlyList<Component> components = node.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Image image)
            {
                // Only made textures: asking a sprite cut on first use for its texture would make it for a look.
                if (image.Sprite is { } sprite)
                    textureIds.Remove(sprite.MadeTexture.Id);
                if (image.OverrideSprite is { } shown)
                    textureIds.Remove(shown.MadeTexture.Id);
            }
        }
        IReadOnlyList<GameObject> children = node.Children;
        for (int i = 0; i < children.Count && textureIds.Count > 0; i++)
            Walk(children[i], textureIds);
    }
}
