namespace Platform;

/// <summary>
/// A counter that grows whenever anything a scene search looks at changes: which objects are in which scene and in what
/// order, their active flags, and their behaviours' presence, enabled flags and destruction. One counter for every
/// runtime: a change in any of them only costs the others a fresh search.
/// </summary>
internal static class SceneStructure
{
    static int _version;

    public static int Version => Volatile.Read(ref _version);

    public static void Changed() => Interlocked.Increment(ref _version);
}
