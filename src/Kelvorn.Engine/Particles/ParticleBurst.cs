namespace Kelvorn.Engine.Particles;

/// <summary>Count particles emitted at once when playback reaches Time (seconds into each loop).</summary>
public readonly record struct ParticleBurst(float Time, int Count);
