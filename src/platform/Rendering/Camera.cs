using System.Numerics;

namespace Platform;

/// <summary>
/// A perspective camera looking along its object's +z. The math here is the only projection in the game:
/// the renderer draws with <see cref="ViewMatrix"/> and <see cref="ProjectionMatrix"/>, and pointer rays and
/// screen positions come from the same matrices in both hosts. Screen points are pixels from the bottom left.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;
    public float NearClip = 0.3f;
    public float FarClip = 1000f;
    /// <summary>Among enabled main cameras the highest depth draws and casts pointer rays.</summary>
    public float Depth;
    public Color ClearColor = new(0.53f, 0.78f, 0.95f);
    /// <summary>Also keep a depth texture of the scene, for effects that read depth.</summary>
    public bool RendersDepthTexture;
    /// <summary>A drawing-only offset (camera shake); pointer rays and screen positions ignore it.</summary>
    public System.Numerics.Vector3 ShakeOffset;

    protected internal override void OnEnable() => Runtime.Cameras.Add(this);
    protected internal override void OnDisable() => Runtime.Cameras.Remove(this);

    public static Camera? Main(GameRuntime runtime)
    {
        Camera? best = null;
        foreach (var c in runtime.Cameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            if (best == null) { best = c; continue; }
            bool cm = c.SceneObject.Tag == MainCameraTag, bm = best.SceneObject.Tag == MainCameraTag;
            if (cm && !bm || cm == bm && c.Depth > best.Depth) best = c;
        }
        return best;
    }

    float Aspect => IsAttached && SceneObject.Runtime != null ? Runtime.Screen.Aspect : 9f / 16f;
    int Width => Runtime.Screen.Width;
    int Height => Runtime.Screen.Height;

    /// <summary>World to view space: x right, y up, z forward (depth), row-vector convention.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(world, out var view);
            return view;
        }
    }

    /// <summary>View to clip space with OpenGL's depth range (-w..w), for a view space whose z points forward.</summary>
    public Matrix4x4 ProjectionMatrix => Perspective(FieldOfView, Aspect, NearClip, FarClip);

    public static Matrix4x4 Perspective(float fovDeg, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDeg * MathX.Deg2Rad / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    public Matrix4x4 ViewProjection => ViewMatrix * ProjectionMatrix;

    /// <summary>x and y in pixels from the bottom left, z the depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        KeepScreenMatrices();
        var v = Vector3.Transform(world, _keptView);
        var clip = Vector4.Transform(new Vector4(v, 1), _keptProjection);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        float nx = clip.X / w, ny = clip.Y / w;
        return new Vector3((nx + 1f) * 0.5f * Width, (ny + 1f) * 0.5f * Height, v.Z);
    }

    // Tags and followers ask for many screen points a frame from a camera that has not moved: the matrices are kept
    // until a bit of the pose or the lens changes, so every answer is the one worked out afresh.
    bool _kept;
    Quaternion _keptRotation;
    Vector3 _keptPosition;
    float _keptFov, _keptAspect, _keptNear, _keptFar;
    Matrix4x4 _keptView, _keptProjection;

    void KeepScreenMatrices()
    {
        var r = Transform.Rotation; var p = Transform.Position;
        float aspect = Aspect;
        if (_kept
            && Same(_keptRotation.X, r.X) && Same(_keptRotation.Y, r.Y) && Same(_keptRotation.Z, r.Z) && Same(_keptRotation.W, r.W)
            && Same(_keptPosition.X, p.X) && Same(_keptPosition.Y, p.Y) && Same(_keptPosition.Z, p.Z)
            && Same(_keptFov, FieldOfView) && Same(_keptAspect, aspect) && Same(_keptNear, NearClip) && Same(_keptFar, FarClip)) return;
        _keptRotation = r; _keptPosition = p;
        _keptFov = FieldOfView; _keptAspect = aspect; _keptNear = NearClip; _keptFar = FarClip;
        var world = Matrix4x4.CreateFromQuaternion(r) * Matrix4x4.CreateTranslation(p);
        Matrix4x4.Invert(world, out _keptView);
        _keptProjection = Perspective(FieldOfView, aspect, NearClip, FarClip);
        _kept = true;
    }

    static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float nx = screen.X / Width * 2f - 1f, ny = screen.Y / Height * 2f - 1f;
        float t = MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
        var dirView = new Vector3(nx * t * Aspect, ny * t, 1f);
        var rot = Transform.Rotation;
        var dir = Vector3.Normalize(Vector3.Transform(dirView, rot));
        var origin = Transform.Position + Vector3.Transform(dirView * NearClip, rot);
        return new Ray(origin, dir);
    }

    /// <summary>The world point at <paramref name="depth"/> in front of the camera under a screen point.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen, float depth)
    {
        float nx = screen.X / Width * 2f - 1f, ny = screen.Y / Height * 2f - 1f;
        float t = MathF.Tan(FieldOfView * MathX.Deg2Rad / 2f);
        var pView = new Vector3(nx * t * Aspect * depth, ny * t * depth, depth);
        return Transform.Position + Vector3.Transform(pView, Transform.Rotation);
    }
}
