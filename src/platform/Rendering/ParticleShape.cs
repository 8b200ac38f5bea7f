namespace Platform;

/// <summary>Where particles are born and which way they fly, in the emitter's own frame.</summary>
public enum ParticleShape
{
    /// <summary>Inside a ball of the emitter's radius, flying straight out from its centre.</summary>
    Sphere,
    /// <summary>Within a disc of the emitter's radius, flying up its local y axis, spread up to the cone angle.</summary>
    Cone,
    /// <summary>Anywhere in a box, flying up its local y axis (speed 0 and gravity make a falling shower).</summary>
    Box,
}
