using System.Numerics;

namespace BallotRoad.Election;

/// <summary>
/// The frame every election level is laid out in, so the game scene's one camera shows any level whole:
/// the start near the bottom of a portrait window, the goal near the top, the ground's top face at <see cref="GroundTop"/>.
/// </summary>
public static class LevelFrame
{
    /// <summary>Top face of the ground platforms; drawn roads lie just above it.</summary>
    public const float GroundTop = 2.25f;
    /// <summary>The playable area: x from -HalfWidth to HalfWidth, z from NearZ (start side) to FarZ (goal side).</summary>
    public const float HalfWidth = 8.5f;
    public const float NearZ = -1f;
    public const float FarZ = 33f;

    public static readonly Vector3 CameraPosition = new(0, 36f, -7f);
    public static readonly Vector3 CameraEuler = new(60f, 0, 0);
    public const float CameraFieldOfView = 52f;
}
