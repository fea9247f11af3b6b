using System.Runtime.InteropServices;

namespace Pitwall.Engine;

/// <summary>What the window's OpenGL driver says about itself, read once the window's context is current.</summary>
public sealed record GraphicsDeviceInfo(string Vendor, string Renderer, string Version)
{
    private const uint GL_VENDOR = 0x1F00;
    private const uint GL_RENDERER = 0x1F01;
    private const uint GL_VERSION = 0x1F02;

    // Drivers that rasterise on the CPU: Mesa's llvmpipe and softpipe, SwiftShader, Windows' and Apple's fallbacks.
    private static readonly string[] s_SoftwareNames = ["llvmpipe", "softpipe", "swiftshader", "software rasterizer", "gdi generic", "microsoft basic render", "apple software renderer"];

    public static GraphicsDeviceInfo Unknown { get; } = new("", "", "");

    /// <summary>True when the driver draws on the CPU, where every off-screen pass costs a full extra frame of work.</summary>
    public bool IsSoftwareRasterizer => IsSoftwareRenderer(Renderer);

    // A plain loop: the renderer asks every frame, and a query with a captured name would allocate each time.
    public static bool IsSoftwareRenderer(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer))
            return false;
        foreach (string name in s_SoftwareNames)
            if (renderer.Contains(name, StringComparison.OrdinalIgnoreCase))
                return true;
        return false;
    }

    /// <summary>Asks the current OpenGL context; <see cref="Unknown"/> when the library or the answer is not there.</summary>
    public static unsafe GraphicsDeviceInfo ReadCurrent()
    {
        try
        {
            if (!TryLoadGl(out IntPtr library) || !NativeLibrary.TryGetExport(library, "glGetString", out IntPtr export))
                return Unknown;
            var getString = (delegate* unmanaged<uint, byte*>)export;
            return new GraphicsDeviceInfo(Read(getString, GL_VENDOR), Read(getString, GL_RENDERER), Read(getString, GL_VERSION));
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return Unknown;
        }
    }

    private static unsafe string Read(delegate* unmanaged<uint, byte*> getString, uint name)
    {
        byte* text = getString(name);
        return text == null ? "" : Marshal.PtrToStringUTF8((IntPtr)text) ?? "";
    }

    private static bool TryLoadGl(out IntPtr library)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so"];
        foreach (string name in names)
            if (NativeLibrary.TryLoad(name, out library))
                return true;
        library = IntPtr.Zero;
        return false;
    }
}
