using System.Numerics;

namespace Platform;

/// <summary>
/// A small humanoid made of primitives, jointed the way the built-in motions expect: feet at the origin, facing +z,
/// about 1.95 units tall. Each named part ("hips", "body", "head", "armL", "armR", "legL", "legR") is an empty joint at
/// the hip, waist, neck or shoulder, with its visible mesh as a child, so turning a part swings it about that joint:
/// hips → legs and body, body → head and arms.
/// </summary>
public static class FigureModel
{
    static readonly Lazy<Mesh> Torso = new(() => Primitives.Capsule(0.2f, 0.64f));
    static readonly Lazy<Mesh> Pelvis = new(() => Primitives.Capsule(0.17f, 0.4f));
    static readonly Lazy<Mesh> ArmMesh = new(() => Primitives.Capsule(0.06f, 0.6f, 12, 6));
    static readonly Lazy<Mesh> LegMesh = new(() => Primitives.Capsule(0.08f, 0.86f, 12, 6));
    static readonly Lazy<Mesh> HeadMesh = new(() => Primitives.Sphere(0.17f, 20, 14));
    static readonly Lazy<Mesh> Ball = new(() => Primitives.Sphere(1f, 10, 8));

    public const float Height = 1.95f;

    /// <summary>Builds the figure's parts under <paramref name="root"/> and returns it.</summary>
    public static SceneObject Build(SceneObject root, Color shirt, Color? trousers = null, Color? skin = null)
    {
        var shirtMat = new Material(shirt) { Name = "shirt" };
        var legMat = new Material(trousers ?? shirt.Scaled(0.55f)) { Name = "trousers" };
        var skinMat = new Material(skin ?? new Color(0.98f, 0.8f, 0.66f)) { Name = "skin" };
        var eyeMat = new Material(new Color(0.1f, 0.1f, 0.12f)) { Name = "eyes" };

        var hips = Joint(root, "hips", new Vector3(0, 0.92f, 0));
        hips.AddPart("hips_mesh", Pelvis.Value, legMat, Vector3.Zero, euler: new Vector3(0, 0, 90));
        foreach (var (name, x) in new[] { ("legL", -0.11f), ("legR", 0.11f) })
        {
            var leg = Joint(hips, name, new Vector3(x, -0.04f, 0));
            leg.AddPart(name + "_mesh", LegMesh.Value, legMat, new Vector3(0, -0.43f, 0));
            leg.AddPart(name + "_foot", Ball.Value, legMat, new Vector3(0, -0.86f, 0.05f), new Vector3(0.09f, 0.06f, 0.13f));
        }
        var body = Joint(hips, "body", new Vector3(0, 0.06f, 0));
        body.AddPart("body_mesh", Torso.Value, shirtMat, new Vector3(0, 0.3f, 0));
        var head = Joint(body, "head", new Vector3(0, 0.63f, 0));
        head.AddPart("head_mesh", HeadMesh.Value, skinMat, new Vector3(0, 0.17f, 0));
        head.AddPart("eyeL", Ball.Value, eyeMat, new Vector3(-0.06f, 0.2f, 0.145f), new Vector3(0.025f));
        head.AddPart("eyeR", Ball.Value, eyeMat, new Vector3(0.06f, 0.2f, 0.145f), new Vector3(0.025f));
        foreach (var (name, x) in new[] { ("armL", -0.27f), ("armR", 0.27f) })
        {
            var arm = Joint(body, name, new Vector3(x, 0.55f, 0));
            arm.AddPart(name + "_mesh", ArmMesh.Value, shirtMat, new Vector3(0, -0.28f, 0));
            arm.AddPart(name + "_hand", Ball.Value, skinMat, new Vector3(0, -0.6f, 0), new Vector3(0.07f));
        }
        return root;
    }

    static SceneObject Joint(SceneObject parent, string name, Vector3 at) => SceneObject.Create(name, parent).At(at);
}
