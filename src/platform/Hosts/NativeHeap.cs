using System.Runtime.InteropServices;

namespace Platform;

/// <summary>
/// The C heap the GL driver allocates from. glibc gives blocks over 128 KB back to the system on every free and
/// raises that bound only as bigger blocks come and go, so after a new level shows bigger meshes a software GL's
/// per-draw vertex and binning buffers come as fresh pages for some frames (drawing took 2–3× as long for about ten
/// frames). Fixed bounds keep such blocks in the heap for reuse.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>Blocks up to this size stay in the heap once freed.</summary>
    public const int LargeBlockBytes = 32 << 20;

    const int MmapThreshold = -3, TrimThreshold = -1;

    /// <summary>Sets the bounds before the window opens; false where the C library has no such setting, or where the
    /// player's environment already sets them.</summary>
    public static bool KeepLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (Environment.GetEnvironmentVariable("MALLOC_MMAP_THRESHOLD_") != null || Environment.GetEnvironmentVariable("MALLOC_TRIM_THRESHOLD_") != null) return false;
        try { return mallopt(MmapThreshold, LargeBlockBytes) == 1 && mallopt(TrimThreshold, 2 * LargeBlockBytes) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);
}
