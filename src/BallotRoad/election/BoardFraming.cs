using System.Numerics;
using Platform;

namespace BallotRoad.Election;

/// <summary>
/// Where the game camera stands so a level's whole board shows between the HUD's top and bottom bands: the camera keeps
/// its angle and moves back along its view until every corner of the board's box projects inside the free band, then
/// centres the board in it. The fit is exact for a perspective camera: each corner's bounds are linear in the camera's
/// offsets, so the nearest distance that fits is a maximum over pairs of corners.
/// </summary>
public static class BoardFraming
{
    /// <summary>The free screen band, in pixels from the top and from the bottom of the window, and a side margin.</summary>
    public readonly record struct Band(float Top, float Bottom, float Side = 0);

    /// <summary>The camera position that frames <paramref name="box"/> in <paramref name="band"/> of a <paramref name="width"/>×<paramref name="height"/> window.</summary>
    public static Vector3 Fit(Bounds box, Quaternion rotation, float fovDeg, int width, int height, Band band)
    {
        var corners = Corners(box);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float aspect = width / (float)Math.Max(1, height);
        float t = MathF.Tan(fovDeg * MathX.Deg2Rad / 2f), ta = t * aspect;
        // The band in normalised screen coordinates; a band too thin to hold anything keeps a sliver.
        float vTop = 1 - 2 * band.Top / Math.Max(1, height), vBot = -1 + 2 * band.Bottom / Math.Max(1, height);
        if (vTop - vBot < 0.05f) { float mid = (vTop + vBot) / 2; vTop = mid + 0.025f; vBot = mid - 0.025f; }
        float uMax = Math.Clamp(1 - 2 * band.Side / Math.Max(1, width), 0.05f, 1);

        // Corner coordinates seen from a camera at the box's centre; the camera then moves by a (right), b (up), -d (forward).
        var centre = (box.Min + box.Max) / 2;
        Span<Vector3> local = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var q = corners[i] - centre;
            local[i] = new Vector3(Vector3.Dot(q, right), Vector3.Dot(q, up), Vector3.Dot(q, forward));
        }
        float d = 0;
        foreach (var p in local)
            foreach (var q in local)
            {
                // Vertically: y_p - b <= vTop t (z_p + d) and y_q - b >= vBot t (z_q + d) for some b.
                d = MathF.Max(d, (p.Y - q.Y - t * (vTop * p.Z - vBot * q.Z)) / ((vTop - vBot) * t));
                // Horizontally, with the band symmetric about the middle.
                d = MathF.Max(d, (p.X - q.X - ta * uMax * (p.Z + q.Z)) / (2 * uMax * ta));
            }
        // Every corner stays in front of the camera.
        foreach (var p in local) d = MathF.Max(d, 0.5f - p.Z);

        // Centre the board in the band: the middle of the feasible offsets on each axis.
        float bLo = float.NegativeInfinity, bHi = float.PositiveInfinity, aLo = float.NegativeInfinity, aHi = float.PositiveInfinity;
        foreach (var p in local)
        {
            float z = p.Z + d;
            bLo = MathF.Max(bLo, p.Y - vTop * t * z); bHi = MathF.Min(bHi, p.Y - vBot * t * z);
            aLo = MathF.Max(aLo, p.X - uMax * ta * z); aHi = MathF.Min(aHi, p.X + uMax * ta * z);
        }
        float a = (aLo + aHi) / 2, b = (bLo + bHi) / 2;
        return centre + right * a + up * b - forward * d;
    }

    /// <summary>Where a world point lands, in pixels from the bottom left, for a camera at <paramref name="position"/>.</summary>
    public static Vector2 Project(Vector3 world, Vector3 position, Quaternion rotation, float fovDeg, int width, int height)
    {
        var q = world - position;
        var v = new Vector3(Vector3.Dot(q, Vector3.Transform(Vector3.UnitX, rotation)), Vector3.Dot(q, Vector3.Transform(Vector3.UnitY, rotation)),
            Vector3.Dot(q, Vector3.Transform(Vector3.UnitZ, rotation)));
        float t = MathF.Tan(fovDeg * MathX.Deg2Rad / 2f), aspect = width / (float)height;
        return new Vector2((v.X / (v.Z * t * aspect) + 1) * 0.5f * width, (v.Y / (v.Z * t) + 1) * 0.5f * height);
    }

    public static Vector3[] Corners(Bounds b) =>
    [
        new(b.Min.X, b.Min.Y, b.Min.Z), new(b.Max.X, b.Min.Y, b.Min.Z), new(b.Min.X, b.Max.Y, b.Min.Z), new(b.Max.X, b.Max.Y, b.Min.Z),
        new(b.Min.X, b.Min.Y, b.Max.Z), new(b.Max.X, b.Min.Y, b.Max.Z), new(b.Min.X, b.Max.Y, b.Max.Z), new(b.Max.X, b.Max.Y, b.Max.Z),
    ];
}
