using System.Numerics;
using Platform;

namespace BallotRoad.Art;

/// <summary>The game's ready-made effects. Each adds its systems to an object (they fire when the object is shown) and returns the main one.</summary>
public static class ParticlePresets
{
    public static readonly Color[] ConfettiColors =
    [
        Color.FromHex(0xFF4D6D), Color.FromHex(0xFFC93C), Color.FromHex(0x3CC6FF), Color.FromHex(0x5BE37D),
        Color.FromHex(0xB06CFF), Color.FromHex(0xFF8A3C), Color.White,
    ];

    /// <summary>A fountain of spinning paper rectangles shot up a cone, fluttering down.</summary>
    public static ParticleSystem Confetti(SceneObject on, int count = 90)
    {
        var ps = ConfettiSettings(count);
        // Configured before attaching: attaching to a shown object enables it, and enabling fires the burst.
        on.AddBehaviour(ps);
        return ps;
    }

    static ParticleSystem ConfettiSettings(int count)
    {
        var ps = new ParticleSystem();
        ps.Look = ParticleLook.Confetti;
        ps.Shape = ParticleShape.Cone;
        ps.ConeAngle = 30f;
        ps.Radius = 0.3f;
        ps.Burst = count;
        ps.MaxParticles = Math.Max(count * 2, 64);
        ps.Lifetime = new(2.6f, 3.6f);
        ps.StartSpeed = new(7f, 11f);
        ps.StartSize = new(0.16f, 0.24f);
        ps.AngularSpeed = new(240f, 720f);
        ps.Gravity = new(0, -7f, 0);
        ps.Drag = 1.6f;
        ps.Colors = ConfettiColors;
        ps.AlphaOverLife = [1f, 1f, 1f, 0f];
        return ps;
    }

    /// <summary>Confetti raining from a box above an area, for a win screen held for several seconds.</summary>
    public static ParticleSystem ConfettiRain(SceneObject on, Vector3 area, float perSecond = 60f)
    {
        var ps = ConfettiSettings(0);
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = area;
        ps.StartSpeed = new(0f, 0.5f);
        ps.RatePerSecond = perSecond;
        ps.Looping = true;
        ps.MaxParticles = (int)(perSecond * 5);
        ps.Lifetime = new(3f, 4f);
        ps.Gravity = new(0, -3f, 0);
        ps.Drag = 0.8f;
        on.AddBehaviour(ps);
        return ps;
    }

    /// <summary>A crash: grey puffs of smoke rolling out and up, with a child system of bright sparks.</summary>
    public static ParticleSystem Crash(SceneObject on, float scale = 1f)
    {
        var smoke = new ParticleSystem();
        smoke.Look = ParticleLook.SoftBillboard;
        smoke.Shape = ParticleShape.Sphere;
        smoke.Texture = Textures.Puff;
        smoke.Radius = 0.35f * scale;
        smoke.Burst = 16;
        smoke.Lifetime = new(0.8f, 1.4f);
        smoke.StartSpeed = new(1.8f * scale, 3.4f * scale);
        smoke.StartSize = new(0.45f * scale, 0.75f * scale);
        smoke.SizeOverLife = [0.5f, 1.2f, 1.6f];
        smoke.AlphaOverLife = [1f, 0.85f, 0f];
        smoke.Gravity = new(0, 1.5f, 0);
        smoke.Drag = 2.6f;
        // The puff's light comes from above; turning it would turn the light.
        smoke.StartRotation = FloatRange.Constant(0);
        smoke.Colors = [new(0.86f, 0.86f, 0.88f), new(0.74f, 0.74f, 0.78f), new(0.95f, 0.93f, 0.9f)];

        var sparks = new ParticleSystem();
        sparks.Look = ParticleLook.Spark;
        sparks.Additive = true;
        sparks.Shape = ParticleShape.Sphere;
        sparks.Radius = 0.15f * scale;
        sparks.Burst = 40;
        sparks.Lifetime = new(0.35f, 0.7f);
        sparks.StartSpeed = new(6f * scale, 12f * scale);
        sparks.StartSize = new(0.06f * scale, 0.1f * scale);
        sparks.Gravity = new(0, -14f, 0);
        sparks.Drag = 0.6f;
        sparks.Colors = [Color.FromHex(0xFFE27A), Color.FromHex(0xFFB23C), Color.FromHex(0xFFF6D0)];
        sparks.AlphaOverLife = [1f, 1f, 0f];
        on.AddBehaviour(smoke);
        SceneObject.Create("Sparks", on).AddBehaviour(sparks);
        return smoke;
    }

    /// <summary>A quick sparkle ring for a collected pickup; set <see cref="ParticleSystem.Material"/> to take a vote's colour.</summary>
    public static ParticleSystem Pickup(SceneObject on, Color? color = null, Material? material = null)
    {
        var ps = new ParticleSystem();
        ps.Look = ParticleLook.SoftBillboard;
        ps.Shape = ParticleShape.Sphere;
        ps.Radius = 0.25f;
        ps.Burst = 26;
        ps.Lifetime = new(0.45f, 0.8f);
        ps.StartSpeed = new(2.5f, 5f);
        ps.StartSize = new(0.22f, 0.36f);
        ps.SizeOverLife = [1f, 0.8f, 0f];
        ps.AlphaOverLife = [1f, 1f, 0.6f];
        ps.Gravity = new(0, -3f, 0);
        ps.Drag = 2.5f;
        ps.Colors = [color ?? Color.White];
        ps.Material = material;
        on.AddBehaviour(ps);
        return ps;
    }
}
