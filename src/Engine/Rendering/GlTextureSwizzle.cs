using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pitwall.Engine;

/// <summary>
/// Texture swizzles, which raylib does not expose: a one-channel texture read as white with its channel as alpha.
/// Only on the window's thread, with its context current; OpenGL 3.3 and later have them.
/// </summary>
internal static unsafe class GlTextureSwizzle
{
    private const uint GL_TEXTURE_2D = 0x0DE1;
    private const uint GL_TEXTURE_SWIZZLE_RGBA = 0x8E46;
    private const int GL_ONE = 1;
    private const int GL_RED = 0x1903;

    private static readonly delegate* unmanaged<uint, uint, int*, void> s_TexParameteriv = Load();

    /// <summary>True when the context can swizzle (a core 3.3 or 4.3 context and the entry point found).</summary>
    public static bool IsAvailable => s_TexParameteriv != null && Rlgl.GetVersion() is GlVersion.OpenGl33 or GlVersion.OpenGl43;

    /// <summary>Makes a texture sample as (1, 1, 1, red).</summary>
    public static void WhiteWithRedAsAlpha(uint textureId)
    {
        int* mask = stackalloc int[] { GL_ONE, GL_ONE, GL_ONE, GL_RED };
        Rlgl.EnableTexture(textureId);
        s_TexParameteriv(GL_TEXTURE_2D, GL_TEXTURE_SWIZZLE_RGBA, mask);
        Rlgl.DisableTexture();
    }

    private static delegate* unmanaged<uint, uint, int*, void> Load()
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out IntPtr library) && NativeLibrary.TryGetExport(library, "glTexParameteriv", out IntPtr export))
                return (delegate* unmanaged<uint, uint, int*, void>)export;
        }
        return null;
    }
}
