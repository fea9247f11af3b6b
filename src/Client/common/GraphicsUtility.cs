namespace Pitwall.Client.Common;

/// <summary>Snaps texture sizes to the ladder the renderer handles well.</summary>
public static class GraphicsUtility
{
    public const int depthBitsNoStencil = 16;
    public const int depthBitsWithStencil = 24;

    public static readonly int[] textureSizes = [128, 256, 512, 1024, 2048, 4096];

    /// <summary>Rounds each dimension up to the ladder; 128 or less is kept, above 4096 becomes 4096.</summary>
    public static void CalculateSensibleTextureSize(ref int inWidth, ref int inHeight)
    {
        bool widthSettled = false;
        bool heightSettled = false;
        for (int i = textureSizes.Length - 1; i >= 0 && !(widthSettled && heightSettled); i--)
        {
            int size = textureSizes[i];
            int larger = i + 1 < textureSizes.Length ? textureSizes[i + 1] : textureSizes[^1];
            if (!widthSettled && size < inWidth)
            {
                inWidth = larger;
                widthSettled = true;
            }
            if (!heightSettled && size < inHeight)
            {
                inHeight = larger;
                heightSettled = true;
            }
        }
    }
}
