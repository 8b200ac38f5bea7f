namespace Platform;

/// <summary>The space a path's points live in.</summary>
public enum PathSpace
{
    /// <summary>Full 3D: points keep their heights.</summary>
    XYZ,
    /// <summary>Flat on the ground plane: every point's height is set to 0.</summary>
    XZ,
}
