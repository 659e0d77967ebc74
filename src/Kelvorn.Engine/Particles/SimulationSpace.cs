namespace Kelvorn.Engine.Particles;

/// <summary>Whether live particles follow the emitter (Local) or stay where they were emitted (World).</summary>
public enum SimulationSpace { Local, World }
