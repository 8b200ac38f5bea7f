using System.Numerics;

namespace Platform;

/// <summary>
/// Bursts and streams of small particles. The simulation runs in <see cref="Update"/> on game time and draws from the
/// runtime's random source, so a headless run with the same seed gives the same particles; only the window draws them.
/// Particle counts (bursts, rates and <see cref="Emit"/>) are scaled by the quality level's particle density.
/// Particles live in world space: moving the emitter does not drag the ones already born.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    // ---- emission ----
    /// <summary>Particles beyond this many are not born.</summary>
    public int MaxParticles = 300;
    /// <summary>Play (and so burst) each time the behaviour is enabled: showing a hidden effect object fires it.</summary>
    public bool PlayOnEnable = true;
    /// <summary>Particles born at once when the system starts playing.</summary>
    public int Burst = 30;
    /// <summary>Particles per second while emitting.</summary>
    public float RatePerSecond;
    /// <summary>Seconds a play keeps emitting at <see cref="RatePerSecond"/>.</summary>
    public float Duration = 1f;
    /// <summary>Plays again every <see cref="Duration"/> seconds (burst included) until stopped.</summary>
    public bool Looping;

    // ---- what a particle starts with ----
    public FloatRange Lifetime = new(0.8f, 1.2f);
    public FloatRange StartSpeed = new(2f, 4f);
    public FloatRange StartSize = new(0.15f, 0.25f);
    /// <summary>Degrees.</summary>
    public FloatRange StartRotation = new(0f, 360f);
    /// <summary>Degrees per second, either way.</summary>
    public FloatRange AngularSpeed = new(0f, 0f);
    /// <summary>Colours picked at random per particle; ignored when <see cref="Material"/> is set.</summary>
    public Color[] Colors = [Color.White];
    /// <summary>When set, every particle takes this material's colour (a pickup's burst takes the pickup's material).</summary>
    public Material? Material;

    // ---- motion ----
    /// <summary>World acceleration in units per second squared.</summary>
    public Vector3 Gravity = new(0, -9.81f, 0);
    /// <summary>Share of velocity lost per second (air resistance; confetti flutters with a high value).</summary>
    public float Drag;

    // ---- shape ----
    public ParticleShape Shape = ParticleShape.Sphere;
    /// <summary>Sphere and cone radius, in world units.</summary>
    public float Radius = 0.2f;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 25f;
    public Vector3 BoxSize = Vector3.One;

    // ---- look over life ----
    public ParticleLook Look = ParticleLook.SoftBillboard;
    /// <summary>The picture on each particle; null takes the look's own (a soft spot, or plain paper for confetti).</summary>
    public Texture2D? Texture;
    /// <summary>Size multipliers at evenly spaced points of a particle's life (first at birth, last at death).</summary>
    public float[] SizeOverLife = [1f];
    /// <summary>Opacity multipliers at evenly spaced points of a particle's life.</summary>
    public float[] AlphaOverLife = [1f, 1f, 0f];
    /// <summary>Sparks add their light instead of covering what is behind them.</summary>
    public bool Additive;
    /// <summary>Seconds of motion a spark's streak covers.</summary>
    public float SparkStretch = 0.06f;

    Particle[] _particles = new Particle[16];
    int _count;
    bool _playing, _emitting;
    float _playTime, _rateCarry;

    public int ParticleCount => _count;
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);
    /// <summary>Playing until stopped, or until a non-looping play has finished emitting and its last particle died.</summary>
    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;

    protected internal override void OnEnable()
    {
        RenderSettings.Of(Runtime).ParticleSystems.Add(this);
        if (PlayOnEnable) Play(withChildren: false);
    }

    protected internal override void OnDisable()
    {
        RenderSettings.Of(Runtime).ParticleSystems.Remove(this);
        // A hidden effect shown again later must not bring back the old particles.
        Stop(clear: true, withChildren: false);
    }

    protected internal override void OnCloned(Behaviour original)
    {
        _particles = new Particle[16];
        _count = 0;
        _playing = _emitting = false;
    }

    /// <summary>Starts a play: fires the burst and, with a rate, emits for <see cref="Duration"/> seconds (or until stopped when looping).</summary>
    public void Play(bool withChildren = true)
    {
        _playing = true;
        _emitting = true;
        _playTime = 0;
        _rateCarry = 0;
        if (Burst > 0) Emit(Burst);
        if (RatePerSecond <= 0 && !Looping) _emitting = false;
        if (withChildren) foreach (var c in ChildSystems()) c.Play(withChildren: false);
    }

    /// <summary>Stops emitting; the particles already born live out their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false, bool withChildren = true)
    {
        _emitting = false;
        if (clear) _count = 0;
        _playing = _count > 0;
        if (withChildren) foreach (var c in ChildSystems()) c.Stop(clear, withChildren: false);
    }

    public void Clear() { _count = 0; if (!_emitting) _playing = false; }

    IEnumerable<ParticleSystem> ChildSystems()
    {
        if (!IsAttached) yield break;
        foreach (var c in SceneObject.GetBehavioursInChildren<ParticleSystem>())
            if (c != this) yield return c;
    }

    /// <summary>The number of particles a request for <paramref name="count"/> gives at the current quality level:
    /// scaled by its particle density, at least one when anything was asked for and the density is above zero.</summary>
    public int ScaledCount(int count)
    {
        if (count <= 0) return 0;
        float density = IsAttached && SceneObject.Runtime != null ? Runtime.Quality.Current.ParticleDensity : 1f;
        if (density <= 0) return 0;
        return Math.Max(1, (int)MathF.Round(count * density));
    }

    /// <summary>Emits particles now, scaled by the quality level; returns how many were born (the cap may stop some).</summary>
    public int Emit(int count)
    {
        int n = ScaledCount(count);
        return EmitExact(n);
    }

    int EmitExact(int n)
    {
        int born = 0;
        for (int i = 0; i < n && _count < MaxParticles; i++)
        {
            if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
            _particles[_count++] = Spawn();
            born++;
        }
        if (born > 0) _playing = true;
        return born;
    }

    Particle Spawn()
    {
        var rng = Runtime.Random;
        var rot = Transform.Rotation;
        Vector3 localPos, localDir;
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                var disc = RandomInDisc(rng) * Radius;
                localPos = new Vector3(disc.X, 0, disc.Y);
                float spread = ConeAngle * MathX.Deg2Rad;
                // Uniform over the spherical cap of the cone's half-angle.
                float cosT = 1 - rng.Value * (1 - MathF.Cos(spread));
                float sinT = MathF.Sqrt(MathF.Max(0, 1 - cosT * cosT));
                float phi = rng.Range(0f, 2 * MathF.PI);
                localDir = new Vector3(sinT * MathF.Cos(phi), cosT, sinT * MathF.Sin(phi));
                break;
            }
            case ParticleShape.Box:
                localPos = new Vector3(rng.Range(-0.5f, 0.5f) * BoxSize.X, rng.Range(-0.5f, 0.5f) * BoxSize.Y, rng.Range(-0.5f, 0.5f) * BoxSize.Z);
                localDir = Vector3.UnitY;
                break;
            default:
                localDir = RandomUnit(rng);
                localPos = localDir * Radius * MathF.Cbrt(rng.Value);
                break;
        }
        var p = new Particle
        {
            Position = Transform.Position + Vector3.Transform(localPos, rot),
            Velocity = Vector3.Transform(localDir, rot) * StartSpeed.Draw(rng),
            Lifetime = MathF.Max(0.01f, Lifetime.Draw(rng)),
            Size = StartSize.Draw(rng),
            Rotation = StartRotation.Draw(rng),
            AngularSpeed = AngularSpeed.Draw(rng) * (rng.Value < 0.5f ? -1 : 1),
            Axis = RandomUnit(rng),
            Color = Material?.Color ?? (Colors.Length == 0 ? Color.White : Colors[rng.Range(0, Colors.Length)]),
        };
        return p;
    }

    static Vector3 RandomUnit(Rng rng)
    {
        float z = rng.Range(-1f, 1f), phi = rng.Range(0f, 2 * MathF.PI);
        float r = MathF.Sqrt(MathF.Max(0, 1 - z * z));
        return new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
    }

    static Vector2 RandomInDisc(Rng rng)
    {
        float r = MathF.Sqrt(rng.Value), a = rng.Range(0f, 2 * MathF.PI);
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }

    protected internal override void Update() => Simulate(Time.DeltaTime);

    /// <summary>Advances every particle by <paramref name="dt"/> seconds, removes the dead, and emits by rate.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        float keep = MathF.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + Gravity * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularSpeed * dt;
            i++;
        }
        if (_emitting)
        {
            _playTime += dt;
            if (RatePerSecond > 0)
            {
                float density = Runtime.Quality.Current.ParticleDensity;
                _rateCarry += RatePerSecond * MathF.Max(0, density) * dt;
                int n = (int)_rateCarry;
                _rateCarry -= n;
                EmitExact(n);
            }
            if (_playTime >= Duration)
            {
                if (!Looping) _emitting = false;
                else if (Duration > 0)
                {
                    _playTime -= Duration;
                    if (Burst > 0) Emit(Burst);
                }
            }
        }
        if (!_emitting && _count == 0) _playing = false;
    }

    /// <summary>The value of evenly spaced keys at <paramref name="t"/> from 0 to 1, joined by straight lines.</summary>
    public static float Evaluate(float[] keys, float t)
    {
        if (keys.Length == 0) return 1f;
        if (keys.Length == 1) return keys[0];
        float x = MathX.Clamp01(t) * (keys.Length - 1);
        int i = Math.Min((int)x, keys.Length - 2);
        return MathX.LerpUnclamped(keys[i], keys[i + 1], x - i);
    }
}
