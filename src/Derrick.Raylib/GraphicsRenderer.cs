using System.Runtime.InteropServices;

namespace Derrick.Raylib;

/// <summary>
/// Which OpenGL renderer the window draws through, read from the driver once the window is open, and whether
/// it is a software one (the picture drawn by the CPU, where every pixel and triangle costs).
/// </summary>
internal static class GraphicsRenderer
{
    private const uint RendererName = 0x1F01;
    private const uint SamplesName = 0x80A9;

    /// <summary>The renderer string of the current OpenGL context; null when the driver's library cannot be reached.</summary>
    public static unsafe string? Name()
    {
        if (!TryFind("glGetString", out nint export))
        {
            return null;
        }
        var getString = (delegate* unmanaged<uint, byte*>)export;
        byte* name = getString(RendererName);
        return name == null ? null : Marshal.PtrToStringUTF8((nint)name);
    }

    /// <summary>
    /// Samples per pixel of the current context's picture (1 or 0 without multisampling); null when the driver's
    /// library cannot be reached. The library keeps a multisampling request for every later window of the process,
    /// so what was asked is not always what a window has.
    /// </summary>
    public static unsafe int? Samples()
    {
        if (!TryFind("glGetIntegerv", out nint export))
        {
            return null;
        }
        var getInteger = (delegate* unmanaged<uint, int*, void>)export;
        int samples = 0;
        getInteger(SamplesName, &samples);
        return samples;
    }

    /// <summary>
    /// The driver's glFlush, which hands what was drawn so far to the renderer without waiting for it; null when the
    /// driver's library cannot be reached.
    /// </summary>
    public static unsafe delegate* unmanaged<void> FlushFunction() =>
        TryFind("glFlush", out nint export) ? (delegate* unmanaged<void>)export : null;

    /// <summary>Whether <paramref name="name"/> is a software renderer's; an unknown renderer counts as a graphics card.</summary>
    public static bool IsSoftware(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }
        // Names software renderers give in their renderer string.
        ReadOnlySpan<string> softwareNames = ["llvmpipe", "softpipe", "swrast", "swiftshader", "lavapipe", "software", "gdi generic", "basic render"];
        foreach (string software in softwareNames)
        {
            if (name.Contains(software, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }
        return false;
    }

    private static bool TryFind(string function, out nint export)
    {
        export = 0;
        return TryLoadLibrary(out nint library) && NativeLibrary.TryGetExport(library, function, out export);
    }

    private static bool TryLoadLibrary(out nint library)
    {
        string[] names = OperatingSystem.IsWindows() ? ["opengl32.dll"]
            : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
            : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out library))
            {
                return true;
            }
        }
        library = 0;
        return false;
    }
}
