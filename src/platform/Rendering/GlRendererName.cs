using System.Runtime.InteropServices;

namespace Platform;

/// <summary>Reads the GL's own renderer string (the name of the card, or of the software rasteriser).</summary>
internal static unsafe class GlRendererName
{
    const uint GlRenderer = 0x1F01;

    /// <summary>Call with the window's GL context current; null where the GL library or the string cannot be had.</summary>
    public static string? Query()
    {
        string lib = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : "libGL.so.1";
        if (!NativeLibrary.TryLoad(lib, out var gl) || !NativeLibrary.TryGetExport(gl, "glGetString", out var fn)) return null;
        var getString = (delegate* unmanaged<uint, byte*>)fn;
        var s = getString(GlRenderer);
        return s == null ? null : Marshal.PtrToStringUTF8((nint)s);
    }
}
