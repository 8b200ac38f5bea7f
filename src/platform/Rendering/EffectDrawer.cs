using System.Numerics;
using Raylib_cs;

namespace Platform;

/// <summary>
/// Draws the many small quads of blob shadows, particles and trails through rlgl's vertex batch, in world coordinates,
/// with the batch shader (unlit, fogged). Only the renderer calls it, inside its 3D pass.
/// </summary>
internal sealed class EffectDrawer
{
    readonly GpuCache _gpu;

    public EffectDrawer(GpuCache gpu) { _gpu = gpu; }

    // Frame state, set by the renderer before drawing.
    public Vector3 Eye, Right, Up;
    public Vector3 LightDirection;
    public Color LightColor, Ambient;

    /// <summary>
    /// Draws the waiting vertices now, under the GL state the caller has set; left in the batch,
    /// they would be drawn later under whatever state held then.
    /// </summary>
    static void Flush() => Rlgl.DrawRenderBatchActive();

    /// <summary>
    /// The coordinate goes first, since rlgl stamps the current coordinate and colour on a vertex
    /// as it is given.
    /// </summary>
    static void V(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    /// <summary>
    /// Holds for the vertices that follow until the next call. Opacities multiply: a colour alpha
    /// of 1 at 0.5 gives 127.5, rounded to 128, and products above 1 stop at 255 instead of
    /// wrapping in the byte cast.
    /// </summary>
    static void Tint(Color c, float alpha) =>
        Rlgl.Color4ub(c.R8, c.G8, c.B8, (byte)Math.Clamp(MathF.Round(c.A * alpha * 255f), 0, 255));

    /// <summary>Corners from the bottom left, clockwise as seen: the picture's top row lands on the b–c edge.</summary>
    static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        V(a, 0, 1); V(b, 0, 0); V(c, 1, 0); V(d, 1, 1);
    }

    public void Shadows(List<BlobShadow> blobs, Texture2D texture)
    {
        if (blobs.Count == 0) return;
        Rlgl.SetTexture(_gpu.Texture(texture).Id);
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (var s in blobs)
        {
            Rlgl.Color4ub(0, 0, 0, (byte)Math.Clamp(MathF.Round(s.Opacity * 255f), 0, 255));
            var c = s.Center; float x = s.RadiusX, z = s.RadiusZ;
            // The quad lies level at the centre's height. The radii are half its sides, so 1 and
            // 0.5 cover 2 by 1 units.
            Quad(c + new Vector3(-x, 0, -z), c + new Vector3(-x, 0, z), c + new Vector3(x, 0, z), c + new Vector3(x, 0, -z));
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Flush();
    }

    /// <summary>One clear quad in front of the eye with each picture, in the states set now (see-through quads are
    /// discarded by the batch shader), so the GL builds what drawing them needs.</summary>
    public void Warm(IReadOnlyList<Texture2D> textures)
    {
        var at = Eye + Vector3.Cross(Right, Up) * 0.5f;
        var r = Right * 0.001f; var u = Up * 0.001f;
        foreach (var t in textures)
        {
            Rlgl.SetTexture(_gpu.Texture(t).Id);
            Rlgl.Begin((int)DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 0);
            Quad(at - r - u, at - r + u, at + r + u, at + r - u);
            Rlgl.End();
            Flush();
        }
        Rlgl.SetTexture(0);
    }

    /// <summary>Draws the systems of one look; returns how many particles it drew.</summary>
    public int Particles(IReadOnlyList<ParticleSystem> systems, ParticleLook look)
    {
        int drawn = 0;
        // Used where a system brings no texture: plain white leaves confetti to its tint, the disc
        // softens the other looks.
        var fallback = look == ParticleLook.Confetti ? Textures.White : Textures.SoftDisc;
        // No loaded texture has id 0, so the first system drawn binds its own; neighbours sharing
        // a texture skip the rebind.
        uint bound = 0;
        Rlgl.Begin((int)DrawMode.Quads);
        foreach (var ps in systems)
        {
            if (ps.Look != look || ps.ParticleCount == 0) continue;
            uint tex = _gpu.Texture(ps.Texture ?? fallback).Id;
            if (tex != bound)
            {
                // rlgl starts a new draw when the texture changes; vertices already given keep theirs.
                Rlgl.SetTexture(tex);
                bound = tex;
            }
            foreach (ref readonly var p in ps.Particles)
            {
                float t = p.NormalizedAge;
                float size = p.Size * ParticleSystem.Evaluate(ps.SizeOverLife, t);
                float alpha = ParticleSystem.Evaluate(ps.AlphaOverLife, t);
                // Particles shrunk or faded to nothing are neither drawn nor counted.
                if (size <= 0 || alpha <= 0) continue;
                switch (look)
                {
                    case ParticleLook.Confetti: Confetti(p, size, alpha); break;
                    case ParticleLook.Spark: Spark(p, size, alpha, ps.SparkStretch); break;
                    default: Billboard(p, size, alpha); break;
                }
                drawn++;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Flush();
        return drawn;
    }

    /// <summary>
    /// Turns the camera's right and up axes by the particle's angle within the view plane, so the
    /// quad keeps facing the viewer. At 90 degrees r points along Up and u along minus Right.
    /// </summary>
    void Billboard(in Particle p, float size, float alpha)
    {
        float a = p.Rotation * MathX.Deg2Rad, h = size / 2;
        var r = (Right * MathF.Cos(a) + Up * MathF.Sin(a)) * h;
        var u = (Up * MathF.Cos(a) - Right * MathF.Sin(a)) * h;
        Tint(p.Color, alpha);
        Quad(p.Position - r - u, p.Position - r + u, p.Position + r + u, p.Position + r - u);
    }

    void Confetti(in Particle p, float size, float alpha)
    {
        // A paper strip turning about an axis in its own plane: it flashes as it faces the light and turns edge-on.
        var axis = p.Axis;
        // The cross product shrinks towards zero as the axis nears the reference vector, so a
        // steep axis (|Y| of 0.9 or more) is crossed with X instead of Y.
        var side = Vector3.Cross(axis, MathF.Abs(axis.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        side = Vector3.Normalize(side);
        var q = Quaternion.CreateFromAxisAngle(axis, p.Rotation * MathX.Deg2Rad);
        side = Vector3.Transform(side, q);
        var normal = Vector3.Cross(axis, side);
        // The absolute value lights both faces of the strip alike. With unit vectors k runs from
        // 0.55 edge-on to 1.15 facing; for ambient 0.5 and light 1 the colour factor goes from
        // 0.625 to 0.925.
        float facing = MathF.Abs(Vector3.Dot(normal, -LightDirection));
        float k = 0.55f + 0.6f * facing;
        var lit = new Color(
            MathF.Min(1, p.Color.R * (Ambient.R * 0.7f + LightColor.R * 0.5f * k)),
            MathF.Min(1, p.Color.G * (Ambient.G * 0.7f + LightColor.G * 0.5f * k)),
            MathF.Min(1, p.Color.B * (Ambient.B * 0.7f + LightColor.B * 0.5f * k)), p.Color.A);
        Tint(lit, alpha);
        // Half extents: the strip is size long and 0.64 of size wide.
        var l = axis * (size * 0.5f); var w = side * (size * 0.32f);
        Quad(p.Position - l - w, p.Position - l + w, p.Position + l + w, p.Position + l - w);
    }

    /// <summary>
    /// Stretches the quad back along the velocity and turns its width towards the eye. Speed 10,
    /// stretch 0.05 and size 0.2 give a length of 0.5 plus half a size at each end, 0.7 in all.
    /// </summary>
    void Spark(in Particle p, float size, float alpha, float stretch)
    {
        var tail = p.Position - p.Velocity * stretch;
        var dir = p.Position - tail;
        // A spark at rest has no direction to normalise; Up makes it a square of its size.
        if (dir.LengthSquared() < 1e-8f) dir = Up * size;
        var toEye = Eye - p.Position;
        var side = Vector3.Cross(dir, toEye);
        // Flying straight at or away from the eye leaves no cross product, so the camera's right
        // axis gives the width.
        side = side.LengthSquared() < 1e-10f ? Right : Vector3.Normalize(side);
        side *= size / 2;
        var ahead = Vector3.Normalize(dir) * (size / 2);
        Tint(p.Color, alpha);
        Quad(tail - ahead - side, tail - ahead + side, p.Position + ahead + side, p.Position + ahead - side);
    }

    /// <summary>Draws every trail as a strip of quads; returns the number of segments.</summary>
    public int Trails(IReadOnlyList<TrailRenderer> trails, float now)
    {
        int segments = 0;
        Rlgl.SetTexture(_gpu.Texture(Textures.White).Id);
        Rlgl.Begin((int)DrawMode.Quads);
        var pts = new List<(Vector3 P, float Age)>();
        foreach (var tr in trails)
        {
            pts.Clear();
            // Points are taken oldest first, as the live head joins at the end with age 0. Age is
            // the blend weight below: 0 gives Width and Color, 1 the end values.
            foreach (var p in tr.Points) pts.Add((p.Position, tr.AgeOf(p.Time, now)));
            if (tr.Emitting)
            {
                var head = tr.Transform.Position;
                // Joins the strip to the moving object, unless the last point is within 0.0001
                // units, which would add a segment with no length.
                if (pts.Count == 0 || Vector3.DistanceSquared(pts[^1].P, head) > 1e-8f) pts.Add((head, 0f));
            }
            if (pts.Count < 2) continue;
            var end = tr.EndColor ?? tr.Color.WithAlpha(0f);
            Vector3 prevA = default, prevB = default; Color prevC = default;
            for (int i = 0; i < pts.Count; i++)
            {
                // The direction at a point runs between its two neighbours, which bends corners
                // evenly; the clamped indices make the first and last points use their single
                // neighbour.
                var tangent = pts[Math.Min(i + 1, pts.Count - 1)].P - pts[Math.Max(i - 1, 0)].P;
                if (tangent.LengthSquared() < 1e-10f) tangent = Vector3.UnitZ;
                var side = tr.Alignment == TrailAlignment.Flat ? Vector3.Cross(Vector3.UnitY, tangent) : Vector3.Cross(tangent, Eye - pts[i].P);
                // Covers a vertical path in Flat alignment and a path pointing at the eye, where
                // the cross product vanishes.
                side = side.LengthSquared() < 1e-10f ? Right : Vector3.Normalize(side);
                float age = pts[i].Age;
                float width = MathX.LerpUnclamped(tr.Width, tr.EndWidth, age);
                var a = pts[i].P - side * (width / 2); var b = pts[i].P + side * (width / 2);
                var c = Color.Lerp(tr.Color, end, age);
                if (i > 0)
                {
                    // Each quad starts on the edge the previous one ended on, so the strip has no
                    // gaps and the colour blends along it. The first point only stores its edge: n
                    // points give n − 1 segments.
                    Tint(prevC, 1); V(prevA, 0, 0); V(prevB, 0, 1);
                    Tint(c, 1); V(b, 1, 1); V(a, 1, 0);
                    segments++;
                }
                prevA = a; prevB = b; prevC = c;
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
        Flush();
        return segments;
    }
}
