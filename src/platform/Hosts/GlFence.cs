using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// Waits for the GPU (or a software rasteriser) to finish the frame's drawing in short slices, running a callback
/// between them, so input keeps being read while a slow frame renders instead of piling up until the buffer swap.
/// Built from the GL's own sync objects; <see cref="TryLoad"/> gives null where they cannot be found.
/// </summary>
internal sealed unsafe class GlFence
{
    const uint SyncGpuCommandsComplete = 0x9117, SyncFlushCommandsBit = 0x1;
    const uint TimeoutExpired = 0x911B;
    const ulong SliceNanoseconds = 1_000_000;
    /// <summary>Past this a fence that never signals is abandoned; the swap then waits as it would have.</summary>
    const double GiveUpSeconds = 2.0;

    readonly delegate* unmanaged<uint, uint, nint> _fenceSync;
    readonly delegate* unmanaged<nint, uint, ulong, uint> _clientWaitSync;
    readonly delegate* unmanaged<nint, void> _deleteSync;

    GlFence(nint fenceSync, nint clientWaitSync, nint deleteSync)
    {
        _fenceSync = (delegate* unmanaged<uint, uint, nint>)fenceSync;
        _clientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)clientWaitSync;
        _deleteSync = (delegate* unmanaged<nint, void>)deleteSync;
    }

    /// <summary>Call with the window's GL context current.</summary>
    public static GlFence? TryLoad()
    {
        var lookup = ProcLookup();
        if (lookup == null) return null;
        nint fence = lookup("glFenceSync"), wait = lookup("glClientWaitSync"), delete = lookup("glDeleteSync");
        return fence != 0 && wait != 0 && delete != 0 ? new GlFence(fence, wait, delete) : null;
    }

    /// <summary>Fences the commands issued so far and waits for them, calling <paramref name="between"/> after every
    /// slice. Returns the number of slices waited (0 when the drawing was already done or no fence was made).</summary>
    public int Wait(Action between)
    {
        nint sync = _fenceSync(SyncGpuCommandsComplete, 0);
        if (sync == 0) return 0;
        int slices = 0;
        var watch = Stopwatch.StartNew();
        try
        {
            // The first wait also flushes, so the commands start now rather than at the swap.
            uint flags = SyncFlushCommandsBit;
            while (true)
            {
                uint r = _clientWaitSync(sync, flags, SliceNanoseconds);
                flags = 0;
                if (r != TimeoutExpired) break; // done, or the wait itself failed
                slices++;
                between();
                if (watch.Elapsed.TotalSeconds > GiveUpSeconds) break;
            }
        }
        finally { _deleteSync(sync); }
        return slices;
    }

    static Func<string, nint>? ProcLookup()
    {
        if (OperatingSystem.IsWindows())
        {
            if (!NativeLibrary.TryLoad("opengl32.dll", out var gl) || !NativeLibrary.TryGetExport(gl, "wglGetProcAddress", out var get)) return null;
            var wgl = (delegate* unmanaged<byte*, nint>)get;
            return name => Call(wgl, name);
        }
        if (OperatingSystem.IsMacOS())
        {
            if (!NativeLibrary.TryLoad("/System/Library/Frameworks/OpenGL.framework/OpenGL", out var gl)) return null;
            return name => NativeLibrary.TryGetExport(gl, name, out var p) ? p : 0;
        }
        foreach (var (lib, fn) in new[] { ("libGL.so.1", "glXGetProcAddressARB"), ("libEGL.so.1", "eglGetProcAddress") })
        {
            if (!NativeLibrary.TryLoad(lib, out var h) || !NativeLibrary.TryGetExport(h, fn, out var get)) continue;
            var glx = (delegate* unmanaged<byte*, nint>)get;
            return name => Call(glx, name);
        }
        return null;
    }

    static nint Call(delegate* unmanaged<byte*, nint> get, string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            nint r = get(p);
            // wglGetProcAddress answers 1, 2, 3 or -1 for "not found" on some drivers.
            return r is 1 or 2 or 3 or -1 ? 0 : r;
        }
    }
}
