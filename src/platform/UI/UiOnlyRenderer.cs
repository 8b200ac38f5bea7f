using System.Numerics;
using Raylib_cs;

namespace BallotRoad.Platform;

/// <summary>
/// A stand-in window renderer until the scene renderer lands: clears to the main camera's colour, runs the world hooks
/// with the main camera's matrices, then the screen hooks. It draws no meshes.
/// </summary>
public sealed class UiOnlyRenderer : IRenderer
{
    public void Initialise(GameRuntime runtime) { }

    public void Draw(GameRuntime runtime)
    {
        var cam = runtime.MainCamera;
        var clear = cam?.ClearColor ?? new Color(0.53f, 0.78f, 0.95f);
        Raylib.ClearBackground(UiDraw.ToRl(clear));
        if (cam != null)
        {
            // raylib's own camera only opens the 3D pass; our matrices replace its matrices.
            Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, cam.FieldOfView, CameraProjection.Perspective));
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.ProjectionMatrix));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
            foreach (var hook in runtime.RenderHooks.World) runtime.Guard("world draw hook", () => hook(runtime, cam));
            Raylib.EndMode3D();
        }
        foreach (var hook in runtime.RenderHooks.Screen) runtime.Guard("screen draw hook", () => hook(runtime));
    }

    public void Dispose() { }
}
