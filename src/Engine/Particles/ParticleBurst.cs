namespace engine.particles;

/// <summary>A number of particles emitted at once, at a moment of each emission cycle.</summary>
public readonly record struct ParticleBurst(float Time, int Count);
