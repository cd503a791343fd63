namespace Engine.Rendering;

/// <summary>Where new particles start and which way they go. Every shape emits along the local up axis (+y).</summary>
public enum ParticleShape
{
    /// <summary>From a disc of <see cref="ParticleSystem.ShapeRadius"/>, spreading up to <see cref="ParticleSystem.ShapeAngle"/> from +y.</summary>
    Cone,
    /// <summary>From inside a ball of <see cref="ParticleSystem.ShapeRadius"/>, outwards.</summary>
    Sphere,
    /// <summary>From inside a box of <see cref="ParticleSystem.BoxSize"/>, along +y.</summary>
    Box,
}

public enum ParticleSpace
{
    /// <summary>Particles stay where they were born when the system moves (smoke trails).</summary>
    World,
    /// <summary>Particles move along with the system's transform.</summary>
    Local,
}
