/*
 * Covers the holder object that keeps shared services alive: its single creation, the delayed
 * actions it runs for others, its experience formulas and its real-time mark. NewHost registers
 * the holder template, and the first read of Instance builds the holder from it, so no test
 * creates it directly. The host's steps then drive start-up, cooldowns and clock.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;

namespace Kelvorn.Game.Tests.Core;

public class StaticComponentsTests
{
    /// <summary>
    /// Hands back the Lua object as well, so a test can check that the holder carries that same
    /// instance. The caller disposes the host.
    /// </summary>
    private static EngineHost NewHost(out Lua lua)
    {
        var host = new EngineHost();
        lua = new Lua();
        HolderTemplate.Register(host, lua);
        return host;
    }

    [Fact]
    public void InstanceMakesTheHolderOnceAndASecondOneDestroysItself()
    {
        using var host = NewHost(out var lua);
        var first = StaticComponents.Instance;
        Assert.NotNull(first);
        Assert.Same(lua, first!.Lua);
        Assert.Equal("Static Components", first.Name);
        Assert.Same(first, StaticComponents.Instance);

        host.Assets.TryGetTemplate(StaticComponents.ResourceName, out var template);
        // Instantiating the template directly goes round Instance. The copy has to notice the
        // existing holder and destroy itself without taking over the static field.
        var second = host.Instantiate(template, Vector2.Zero);
        host.Step(0.02f);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, StaticComponents.instance);
        Assert.NotNull(first.SoundManager);
        Assert.True(first.SceneObject.KeptAcrossLoads);
        Assert.Equal(60, host.Time.TargetFrameRate);
    }

    [Fact]
    public void CooldownsFireLaterOnceAndOutliveTheirRequester()
    {
        using var host = NewHost(out _);
        var holder = StaticComponents.Instance!;
        int zero = 0, later = 0;
        holder.RequestCooldown(0, () => zero++);
        // Even a zero delay waits for a later frame, so a requester can finish its own work before
        // the action runs.
        Assert.Equal(0, zero); // never inside the call
        var requester = new SceneObject("asker");
        holder.RequestCooldown(0.5f, () => later++);
        holder.RequestCooldown(0.1f, null); // waits and does nothing
        SceneObject.Destroy(requester);
        host.Scenes.Register("next", _ => { });
        // Destroying the asker and changing scene must not cancel pending actions, because the
        // holder runs them and is kept across loads.
        host.Scenes.Load("next");
        host.Step(0.1f);
        Assert.Equal(1, zero);
        // With the step before, 0.6 seconds have passed, beyond the 0.5 asked for. The next five
        // steps show that the action does not repeat.
        host.StepFrames(5, 0.1f);
        Assert.Equal(1, later);
        host.StepFrames(5, 0.1f);
        Assert.Equal((1, 1), (zero, later));
    }

    /// <summary>
    /// Counts calls in a plain field that can still be read after the behaviour's object is
    /// destroyed.
    /// </summary>
    private sealed class Asker : Behaviour
    {
        public int Calls;
        public void Done() => Calls++;
    }

    [Fact]
    public void ACooldownStillRunsItsActionWhenItsRequesterIsGone()
    {
        using var host = NewHost(out _);
        var holder = StaticComponents.Instance!;
        var gone = new SceneObject("gone").AddComponent<Asker>();
        var stays = new SceneObject("stays").AddComponent<Asker>();
        holder.RequestCooldown(0.2f, gone.Done);
        holder.RequestCooldown(0.2f, stays.Done);
        SceneObject.Destroy(gone.SceneObject);
        host.StepFrames(5, 0.1f);
        Assert.Equal((1, 1), (gone.Calls, stays.Calls)); // a method of the gone behaviour runs like a lambda would
    }

    /// <summary>
    /// The level is the square root of experience / 1000, rounded down: 3999 gives about 1.9997, so
    /// 1, and 90000 gives about 9.49, so 9. The way back is level squared times 1000, so level 3
    /// needs 9000.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(999, 0f)]
    [InlineData(1000, 1f)]
    [InlineData(3999, 1f)]
    [InlineData(4000, 2f)]
    [InlineData(90000, 9f)]
    public void LevelComesFromTheSquareRootOfExperienceOverAThousand(int experience, float level)
    {
        Assert.Equal(level, StaticComponents.ConvertExperienceToLevel(experience));
        Assert.Equal(9000f, StaticComponents.ConvertLevelToExperience(3));
    }

    [Fact]
    public void TheRealTimeMarkMeasuresFromWhenItWasSet()
    {
        using var host = NewHost(out _);
        var holder = StaticComponents.Instance!;
        // One second passes before the mark and must not count. The half second after it runs at
        // time scale zero, so only unscaled time can give 0.5.
        host.StepFrames(10, 0.1f);
        holder.SetTimeFromStartUp();
        host.Time.TimeScale = 0;
        host.StepFrames(5, 0.1f);
        Assert.Equal(0.5f, holder.RealtimeFromStartUp, 3);
    }
}
