namespace Platform;

/// <summary>What the renderer did in its last frame, for sandboxes, benchmarks and the curious.</summary>
public sealed class RenderStats
{
    public int MeshesDrawn { get; internal set; }
    public int MeshesCulled { get; internal set; }
    public int Triangles { get; internal set; }
    /// <summary>Mesh draw calls: small opaque meshes that stay put are merged, so this is usually below <see cref="MeshesDrawn"/>.</summary>
    public int DrawCalls { get; internal set; }
    /// <summary>Merged batches of still, small opaque meshes.</summary>
    public int StaticBatches { get; internal set; }
    public int Shadows { get; internal set; }
    public int Particles { get; internal set; }
    public int TrailSegments { get; internal set; }
    /// <summary>Size of the picture the 3D pass drew into; the window's size when it drew straight to the screen.</summary>
    public int SceneWidth { get; internal set; }
    public int SceneHeight { get; internal set; }
    /// <summary>The 3D pass went to an off-screen texture (render scale, depth texture or no multisampling).</summary>
    public bool Offscreen { get; internal set; }
    /// <summary>Edges were smoothed by a screen pass because the off-screen picture has no multisampling.</summary>
    public bool EdgeSmoothing { get; internal set; }
    public bool DepthTexture { get; internal set; }
    public bool FogEffect { get; internal set; }
    public bool DistanceFog { get; internal set; }
    /// <summary>CPU time spent in Draw, in milliseconds (the GPU may still be working).</summary>
    public double DrawMilliseconds { get; internal set; }
    public string Quality { get; internal set; } = "";
}
