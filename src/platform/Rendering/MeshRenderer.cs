namespace Platform;

/// <summary>Draws a mesh with a material at its object's transform, in the shared lit shader with fog.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh;
    public Material? Material;
    /// <summary>Hidden renderers keep their place but are not drawn (a collected pickup, a hidden marker).</summary>
    public bool Visible = true;
    public bool CastsShadow = true;

    protected internal override void OnEnable() => RenderSettings.Of(Runtime).Renderers.Add(this);
    protected internal override void OnDisable() => RenderSettings.Of(Runtime).Renderers.Remove(this);
}
