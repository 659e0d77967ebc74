namespace Kelvorn.Engine.Audio;

/// <summary>Shapes the tone generator can make.</summary>
public enum Waveform { Sine, Square, Triangle, Sawtooth }
