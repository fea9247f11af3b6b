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
        foreach (Scene scene in loop.Scenes.Loaded)
        {
            foreach (GameObject root in scene.RootObjects)
            {
                if (textureIds.Count == 0)
                    return;
                Walk(root, textureIds);
            }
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
                if (image.Sprite is { } sprite)
                    textureIds.Remove(sprite.Texture.Id);
                if (image.OverrideSprite is { } shown)
                    textureIds.Remove(shown.Texture.Id);
            }
        }
        IReadOnlyList<GameObject> children = node.Children;
        for (int i = 0; i < children.Count && textureIds.Count > 0; i++)
            Walk(children[i], textureIds);
    }
}
