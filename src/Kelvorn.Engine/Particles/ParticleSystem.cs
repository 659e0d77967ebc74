using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Rendering;

namespace Kelvorn.Engine.Particles;

/// <summary>
/// Emits particles at a rate and in bursts while playing, moves them under gravity and draws them as
/// sprites or squares. Playback runs on the host's scaled frame time; a seed makes emission repeatable.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] _particles = new Particle[64];
    private int _count;
    private float _time;
    private int _rateEmitted;
    private int _burstIndex;
    private uint _random = 0x9E3779B9u;
    private bool _playing;
    private bool _emitting;

    public float Duration { get; set; } = 5f;

    public bool Looping { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public int MaxParticles { get; set; } = 1000;

    public FloatRange StartLifetime { get; set; } = 5f;

    public FloatRange StartSpeed { get; set; } = 5f;

    public FloatRange StartSize { get; set; } = 1f;

    public FloatRange StartRotation { get; set; } = 0f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;

    public List<ParticleBurst> Bursts { get; } = new();

    /// <summary>Acceleration in world units per second squared.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Multiplies the start colour over each particle's life; null keeps it.</summary>
    public ColorGradient? ColorOverLifetime { get; set; }

    /// <summary>Multiplies the start size from the start to the end of life.</summary>
    public FloatRange SizeOverLifetime { get; set; } = 1f;

    public SimulationSpace SimulationSpace { get; set; } = SimulationSpace.Local;

    /// <summary>Emission direction in degrees (90 is up), before the object's rotation.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Total angle the direction varies over, degrees.</summary>
    public float SpreadAngle { get; set; } = 50f;

    /// <summary>Particles start anywhere within this radius of the emitter.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Drawn per particle, its height scaled to the particle size; squares when null.</summary>
    public Sprite? Sprite { get; set; }

    public int Seed
    {
        set => _random = value == 0 ? 0x9E3779B9u : (uint)value;
    }

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Seconds into the current loop.</summary>
    public float Time => _time;

    /// <summary>Playing: emitting, or particles still alive after Stop or the end of a run.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    public bool IsAlive => _emitting || _count > 0;

    internal protected override bool NeedsSimulation => true;

    public override bool HasContent => _count > 0;

    protected internal override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    /// <summary>Starts emitting from the beginning of the run (continues if already emitting).</summary>
    public void Play()
    {
        if (_emitting) return;
        _playing = true;
        _emitting = true;
        _time = 0;
        _rateEmitted = 0;
        _burstIndex = 0;
        SortBursts();
    }

    /// <summary>Stops emitting; live particles finish their lives unless clear is set.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        if (_count == 0) _playing = false;
    }

    public void Clear() => _count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (int i = 0; i < count; i++) EmitOne();
    }

    private void SortBursts() => Bursts.Sort((a, b) => a.Time.CompareTo(b.Time));

    internal protected override void Simulate(float dt)
    {
        if (dt <= 0) return;
        Age(dt);
        if (_emitting) Advance(dt);
        if (!_emitting && _count == 0) _playing = false;
    }

    private void Age(float dt)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += Gravity * dt;
            p.Position += p.Velocity * dt;
        }
    }

    private void Advance(float dt)
    {
        float end = _time + dt;
        while (true)
        {
            float stop = MathF.Min(end, Duration);
            EmitUpTo(stop);
            if (end < Duration) { _time = end; return; }
            if (!Looping)
            {
                _time = Duration;
                _emitting = false;
                return;
            }
            // Wrap into the next loop; a zero-length run would spin forever.
            end -= Duration;
            _time = 0;
            _rateEmitted = 0;
            _burstIndex = 0;
            if (Duration <= 0) return;
        }
    }

    private void EmitUpTo(float t)
    {
        // Counting from the loop start avoids drift from summed frame times.
        int due = (int)Math.Floor(RateOverTime * (double)t + 1e-4);
        if (due > _rateEmitted)
        {
            Emit(due - _rateEmitted);
            _rateEmitted = due;
        }
        while (_burstIndex < Bursts.Count && Bursts[_burstIndex].Time <= t + 1e-5f)
        {
            Emit(Bursts[_burstIndex].Count);
            _burstIndex++;
        }
    }

    private void EmitOne()
    {
        if (_count >= MaxParticles) return;
        if (_count == _particles.Length) Array.Resize(ref _particles, Math.Min(MaxParticles, _particles.Length * 2));
        float angle = (Direction + (NextFloat() - 0.5f) * SpreadAngle) * (MathF.PI / 180f);
        var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        var offset = Vector2.Zero;
        if (EmitRadius > 0)
        {
            float a = NextFloat() * MathF.Tau, r = EmitRadius * MathF.Sqrt(NextFloat());
            offset = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        var velocity = dir * StartSpeed.Lerp(NextFloat());
        var position = offset;
        if (SimulationSpace == SimulationSpace.World)
        {
            position = Transform.TransformPoint(offset);
            velocity = Transform.TransformDirection(velocity);
        }
        _particles[_count++] = new Particle
        {
            Position = position,
            Velocity = velocity,
            Age = 0,
            Lifetime = MathF.Max(0.0001f, StartLifetime.Lerp(NextFloat())),
            Size = StartSize.Lerp(NextFloat()),
            Rotation = StartRotation.Lerp(NextFloat()),
            StartColor = StartColor,
        };
        _playing = true;
    }

    private float NextFloat()
    {
        // xorshift32: cheap, allocation-free and repeatable from the seed.
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }

    /// <summary>The colour a particle draws with now.</summary>
    public Color ColorOf(in Particle p) => ColorOverLifetime == null ? p.StartColor : p.StartColor * ColorOverLifetime.Evaluate(p.NormalizedAge);

    public override void Submit(IDrawSink sink)
    {
        var local = Transform.LocalToWorld;
        bool localSpace = SimulationSpace == SimulationSpace.Local;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            float size = p.Size * SizeOverLifetime.Lerp(p.NormalizedAge);
            var color = ColorOf(p);
            var rot = Matrix3x2.CreateRotation(p.Rotation * (MathF.PI / 180f));
            var at = Matrix3x2.CreateTranslation(p.Position);
            if (Sprite != null)
            {
                float h = Sprite.WorldSize.Y;
                var m = Matrix3x2.CreateScale(h <= 0 ? 1 : size / h) * rot * at;
                if (localSpace) m *= local;
                sink.DrawSprite(Sprite, m, color, false, false, SharedMaterial);
            }
            else
            {
                float s = size * 0.5f;
                var m = rot * at;
                if (localSpace) m *= local;
                sink.DrawQuad(Vector2.Transform(new(-s, -s), m), Vector2.Transform(new(s, -s), m),
                    Vector2.Transform(new(s, s), m), Vector2.Transform(new(-s, s), m), color, SharedMaterial);
            }
        }
    }
}
