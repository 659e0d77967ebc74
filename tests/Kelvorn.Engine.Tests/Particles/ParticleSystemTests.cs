/*
 * Checks the particle system by stepping a headless engine host in 0.02 s frames and comparing
 * live counts, positions and colours with values worked out by hand. A particle system is built
 * through one helper, then started with Play or Emit, and nothing ages or moves until the host
 * steps. The host is shared by the helper and the test body and is disposed after the test.
 */
using System.Numerics;
using Kelvorn.Engine.Graphics;
using Kelvorn.Engine.Particles;
using Kelvorn.Engine.Rendering;
using Kelvorn.Engine.Scene;
using Kelvorn.Engine.Tests.Rendering;

namespace Kelvorn.Engine.Tests.Particles;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineOptions { ContentRoot = Path.GetTempPath() });

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Settings are applied before the component joins its object, and PlayOnAwake is off, so
    /// emission starts when the test asks for it and the step count begins from a known time.
    /// </summary>
    private ParticleSystem Make(Action<ParticleSystem> setup)
    {
        var obj = new SceneObject("fx");
        var ps = new ParticleSystem { PlayOnAwake = false };
        setup(ps);
        obj.AddComponent(ps);
        return ps;
    }

    // Rate 10/s, lifetime 1 s, a 2 s run, a burst of 5 at 0.5 s; steps of 0.02 s.
    [Theory]
    [InlineData(0.45f, 4)]    // 4 from the rate
    [InlineData(1.0f, 15)]    // 10 from the rate + the burst
    [InlineData(1.65f, 10)]   // the burst and the first six are gone
    [InlineData(2.55f, 5)]    // the run ended at 2 s: only the last second's survivors
    [InlineData(3.5f, 0)]
    public void CountsFollowRateBurstsAndLifetime(float seconds, int expected)
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 10;
            p.StartLifetime = 1;
            p.Duration = 2;
            p.Looping = false;
            p.Bursts.Add(new ParticleBurst(0.5f, 5));
        });
        ps.Play();
        // Rounding comes before the cast because a float quotient just under a whole number would
        // lose a step; 1.0 s gives 50 steps.
        int steps = (int)MathF.Round(seconds / 0.02f);
        _host.StepFrames(steps, 0.02f);
        Assert.Equal(expected, ps.ParticleCount);
        // At 2.55 s the run is over but 5 particles still live, so the system counts as playing;
        // at 3.5 s it is empty and does not.
        Assert.Equal(expected > 0, ps.IsPlaying);
    }

    [Fact]
    public void LoopingRearmsBurstsAndStopLetsParticlesFinish()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 0;
            p.StartLifetime = 0.3f;
            p.Duration = 1;
            p.Bursts.Add(new ParticleBurst(0, 3));
        });
        ps.Play();
        int seen = 0, before = 0;
        for (int i = 0; i < 110; i++)
        {
            _host.Step(0.02f);
            // Counts a burst on the change from 0 to 3. The 0.3 s lifetime empties the system well
            // before the next 1 s loop, and 110 steps cover 2.2 s.
            if (before == 0 && ps.ParticleCount == 3) seen++;
            before = ps.ParticleCount;
        }
        Assert.Equal(3, seen); // the burst at 0 s, 1 s and 2 s

        ps.Stop();
        Assert.True(ps.IsPlaying);
        // The last burst is about 0.2 s old at Stop, so 0.4 s more outlasts its 0.3 s lifetime.
        _host.StepFrames(20, 0.02f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        ps.Play();
        // Play after a finished run starts from time zero again, so the burst at 0 s fires in the
        // first step.
        _host.Step(0.02f);
        Assert.Equal(3, ps.ParticleCount);
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Theory]
    [InlineData(SimulationSpace.World, 0f)]
    [InlineData(SimulationSpace.Local, 10f)]
    public void WorldSpaceParticlesStayWhenTheEmitterMoves(SimulationSpace space, float expectedX)
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 0;
            p.StartSpeed = 0;
            p.StartLifetime = 10;
            p.SimulationSpace = space;
        });
        ps.Emit(1);
        // The particle is born at the origin with no speed, so a change in its drawn place can
        // come only from the emitter's move.
        ps.Transform.Position = new Vector2(10, 0);
        _host.Step(0.02f);
        var sink = new RecordingSink();
        RenderWorld.Of(_host).Submit(sink);
        var quad = Assert.Single(sink.Quads);
        // The mean of two opposite corners gives the quad's centre, whatever its size.
        Assert.Equal(expectedX, (quad[0].X + quad[2].X) / 2, 3);
    }

    [Fact]
    public void GravityColourAndSeedShapeEachParticle()
    {
        var ps = Make(p =>
        {
            p.RateOverTime = 0;
            p.StartSpeed = 0;
            p.StartLifetime = 1;
            p.Gravity = new Vector2(0, -10);
            p.StartColor = Color.White;
            p.ColorOverLifetime = ColorGradient.Between(Color.White, Color.Black.WithAlpha(0));
            p.Seed = 42;
        });
        ps.Emit(1);
        // 25 steps make 0.5 s, half the lifetime. The fall is 10 * 0.0004 * 325 = 1.3 units, and
        // the gradient from opaque white to clear black stands at 0.5 in both red and alpha.
        _host.StepFrames(25, 0.02f);
        var particle = ps.Particles[0];
        // Velocity first, then position, each step: g dt² n(n+1)/2 after n steps.
        Assert.Equal(-10 * 0.02f * 0.02f * 25 * 26 / 2, particle.Position.Y, 3);
        Assert.Equal(0.5f, ps.ColorOf(particle).A, 2);
        Assert.Equal(0.5f, ps.ColorOf(particle).R, 2);
    }
}
