/*
 * Drives casts through button presses in a TechniqueWorld and checks what is paid, what goes out
 * through the hub and which pooled objects are in use. A typical test adjusts the technique's
 * settings in the world's callback, takes an owner, presses button 1 and runs simulated time
 * before it counts messages such as SyncTechnique. The later tests cover the hunt controller,
 * which waits for an answer from the server, the attribute flow of button 4, and the ticks prepaid
 * for a channel.
 */
using System.Numerics;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Techniques;

namespace Kelvorn.Game.Tests.Techniques;

public class ControllerTechniqueTests
{
    private static float Energy(PlayerInstance p) => p.Stats!.Get(StatType.Energy).Current;

    /// <summary>
    /// The cost is 25 and the limit is inclusive: exactly 25 casts and leaves 0, while 24.9 is
    /// refused and stays 24.9.
    /// </summary>
    [Theory]
    [InlineData(25f, true)]
    [InlineData(24.9f, false)]
    public void A_press_pays_and_casts_only_with_mp_times_ten_energy(float energy, bool casts)
    {
        using var w = new TechniqueWorld(null, 0.3f);
        var p = w.Owner(energy);
        p._controller!.InputTechnique(1);
        w.RunSeconds(1);
        Assert.Equal(casts ? 1 : 0, w.Hub.Count("SyncTechnique"));
        Assert.Equal(casts ? 0 : energy, Energy(p), 3);
        Assert.Equal(casts ? 1 : 0, w.Pool.CountInUse());
        // A refused press still switches the technique state on and off again, and these two
        // messages are the only ones sent.
        if (!casts) Assert.Equal(["SetTechniqueState:True", "SetTechniqueState:False"], w.Hub.Sent);
        Assert.False(p.OnTechnique);
    }

    /// <summary>
    /// A requirement of 0.2 times 100 gives a gate of 20, again inclusive. The gate uses the full
    /// 20, but the amount taken is 20 reduced by the owner's breath upgrade; 19.9 is refused and
    /// nothing is taken.
    /// </summary>
    [Theory]
    [InlineData(20f, true)]
    [InlineData(19.9f, false)]
    public void Stamina_gates_at_stamina_required_times_a_hundred_and_the_breath_upgrade_lowers_what_is_paid(float stamina, bool casts)
    {
        using var w = new TechniqueWorld(b => b.staminaRequired = 0.2f, 0.2f);
        var p = w.Owner();
        p.Stats!.Set(StatType.Stamina, stamina);
        p._controller!.InputTechnique(1);
        // The payment is measured here, ahead of the full second below, so it is read close to the
        // press and not at the end of the cast.
        w.Run(1);
        float paid = stamina - p.Stats.Get(StatType.Stamina).Current;
        Assert.Equal(casts ? ControllerStamina.Reduced(20, p.ControllerStamina!.upgrade) : 0, paid, 3);
        w.RunSeconds(1);
        Assert.Equal(casts ? 1 : 0, w.Hub.Count("SyncTechnique"));
    }

    [Fact]
    public void A_floor_technique_without_a_floor_finishes_unpaid()
    {
        using var w = new TechniqueWorld(b =>
        {
            b.communSettings.targetFloor = true;
            b.communSettings.raycastDistance = 0.2f; // the spawn point is 0.8 above the floor
        }, 0.2f);
        var p = w.Owner();
        p._controller!.InputTechnique(1);
        w.RunSeconds(1);
        // Energy is still at its full 100, so the missing floor is found before anything is
        // charged.
        Assert.Equal(100, Energy(p));
        Assert.Equal(0, w.Hub.Count("SyncTechnique"));
        Assert.False(p.OnTechnique);
    }

    [Fact]
    public void Casts_are_announced_with_sequence_numbers_from_two_after_the_intro_and_the_object_follows()
    {
        // The two intro parts add up to 1.2 s. The cast is announced at the input check 0.1 s
        // before that, and the object appears only when the intro is over.
        using var w = new TechniqueWorld(null, 0.5f, 0.7f);
        var p = w.Owner();
        p._controller!.InputTechnique(1);
        w.RunSeconds(1.0f);
        Assert.Equal(0, w.Hub.Count("SyncTechnique")); // the input check comes at 1.1 s
        // Now at 1.14 s: past the check at 1.1 s but before the intro's end at 1.2 s, so the cast
        // is announced while the pool is still unused.
        w.RunSeconds(0.14f);
        Assert.Equal(1, w.Hub.Count("SyncTechnique"));
        Assert.Equal(0, w.Pool.CountInUse());
        // Now at 1.30 s, past the end of the intro, so the object has to exist.
        w.RunSeconds(0.16f);
        Assert.True(w.Pool.CountInUse() == 1, string.Join(",", w.Hub.Sent) + " pending " + w.Controller(p).ExecutionPending + " objects " + w.Pool.instantiatedList[0].data.Count);
        Assert.Equal(2, w.Hub.Count("SyncAnimation:charge"));

        w.RunSeconds(0.5f);
        // The button is released before it is pressed again, to start a second cast. The 1.5 s
        // that follow cover its whole 1.2 s intro.
        p._controller.OutputTechnique(1);
        p._controller.InputTechnique(1);
        w.RunSeconds(1.5f);
        Assert.Equal([2, 3], w.Hub.Sequences);
        // Two casts at 25 each leave 50 of the 100.
        Assert.Equal(50, Energy(p), 3);
    }

    [Fact]
    public void A_hit_during_the_intro_cancels_the_delayed_execution()
    {
        using var w = new TechniqueWorld(null, 0.6f);
        var p = w.Owner();
        p._controller!.InputTechnique(1);
        // 0.2 s into a 0.6 s intro, so the execution is scheduled but has not run.
        w.RunSeconds(0.2f);
        Assert.True(w.Controller(p).ExecutionPending);
        w.Controller(p).StopTechniqueImmediately();
        // Runs well past the moment the execution was due, to show that it was dropped and not
        // merely late.
        w.RunSeconds(2);
        Assert.Equal(0, w.Hub.Count("SyncTechnique"));
        Assert.Equal(0, w.Pool.CountInUse());
        Assert.False(p.OnTechnique);
    }

    [Fact]
    public void Released_required_inputs_cancel_the_cast_and_keep_it_paid()
    {
        // The cast now needs the button to be still held at the input check; the release at 0.1 s
        // comes before it.
        using var w = new TechniqueWorld(b => b.communSettings.requiredInputToExecuteTechnique.Add(InputType.OnPointerDownTechnique), 0.4f);
        var p = w.Owner();
        p._controller!.InputTechnique(1);
        w.RunSeconds(0.1f);
        p._controller.OutputTechnique(1);
        w.RunSeconds(1);
        Assert.Equal(1, w.Hub.Count("CancelTechnique"));
        Assert.Equal(0, w.Hub.Count("SyncTechnique"));
        // The 25 energy is taken at the press, and cancelling does not give it back.
        Assert.Equal(75, Energy(p), 3);
    }

    [Fact]
    public void A_forced_walk_finishes_its_technique_once()
    {
        using var w = new TechniqueWorld(b => b.communSettings.forceUserMovement = true, 0.1f);
        var p = w.Owner();
        int finished = 0;
        w.Controller(p).OnTechniqueExecutionComplete += () => finished++;
        p._controller!.InputTechnique(1);
        w.RunSeconds(0.5f);
        Assert.Equal(1, finished);
        // The extra 3 s would expose a second completion, for example one from the walk ending
        // after the technique already had.
        w.RunSeconds(3);
        Assert.Equal(1, finished);
        Assert.False(p.OnTechniqueMovement);
    }

    [Fact]
    public void A_technique_waiting_for_its_last_kept_object_finishes_when_the_second_ends()
    {
        using var w = new TechniqueWorld(b =>
        {
            b.communSettings.saveInstance = true;
            b.callbackSettings.Enabled = true;
            b.callbackSettings.OnTechniqueCollider = OnFinishTechniqueEvent.OnFinishLastInstance;
            b.initializeSettings.initDestroySettings = false;
        }, 0.1f);
        var p = w.Owner();
        var c = w.Controller(p);
        p._controller!.InputTechnique(1);
        w.RunSeconds(0.4f);
        Assert.True(p.OnTechnique);
        // A second object of the same cast, as a multi-object technique keeps.
        var data = new UserTechniqueData(p.Transform.Position + new Vector2(0, 2), w.Behavior, w.Ball.techniques[0].shapeSettings[0], 0, Vector2.UnitX, 1, 0, []);
        // Requested straight from the pool with the controller's own technique index and finish
        // event, so that the end of this object reports to the same cast.
        var second = w.Pool.RequestTechnique(p, data, c.networkTechniqueIndex, true, p.SceneObject.Layer, 1, p.networkId, 0, c.OnFinishEvent);
        // The request bypasses the controller, so the object has to be added to its kept list by
        // hand; without it the first object's end would finish the technique.
        c.instantiateData.Add(second);
        var first = c.instantiateData[0];
        first.configuration!.Disable(first.Transform.Position, Vector2.Zero);
        Assert.True(p.OnTechnique);
        second.configuration!.Disable(second.Transform.Position, Vector2.Zero);
        Assert.False(p.OnTechnique);
        Assert.Empty(c.instantiateData);
    }

    [Fact]
    public void The_hunt_controller_pays_nothing_asks_the_server_and_finishes_once_per_cast()
    {
        using var w = new TechniqueWorld(b => b.finishSettings.finishTechniqueByRPC = true, 0.2f);
        // The settings id in the rules selects NetworkControllerTechnique in place of the usual
        // controller, as the type check below confirms.
        var p = w.World.Owner(0, new FighterRules { GameSettingsId = FighterRules.HuntSettingsId }, w.Hub);
        p.Attributes!.ConfigureTechnique([new LocalTechniqueData(1, TechniqueWorld.BallId, 0, [])]);
        Assert.IsType<NetworkControllerTechnique>(p.ControllerTechnique);
        p._controller!.InputTechnique(1);
        w.RunSeconds(0.5f);
        Assert.Equal(1, w.Hub.Count("ServerTechnique:50"));
        Assert.Equal(100, Energy(p));
        // No object comes from the local pool: the press only sends the request.
        Assert.Equal(0, w.Pool.CountInUse());
        var executor = p.SceneObject.GetComponent<SkillExecutorClient>()!;
        // Plays the server's positive answer by hand. Running it also has to clear both the
        // success and the failure action, so that a second answer does nothing.
        executor.OnExecuteSkill!.Invoke();
        Assert.Equal(["FinishTechniqueImmediatly:True:1"], w.Hub.Sent.Where(s => s.StartsWith("Finish")));
        // A repeated or late answer finds no action left to run.
        Assert.Null(executor.OnExecuteSkill);
        Assert.Null(executor.OnExecuteSkillFail);
        Assert.False(p.OnTechnique);
    }

    private sealed class CountingAttribute : AttributeTechniqueProperty
    {
        public int Executed, Cancelled;
        public override void Execute(PlayerInstance playerInstance) => Executed++;
        /// <summary>
        /// Does not run onComplete, so the next press can execute again without waiting for that
        /// callback.
        /// </summary>
        public override void CancelTechnique(PlayerInstance playerInstance, Action? onComplete) => Cancelled++;
    }

    [Fact]
    public void The_z_button_runs_its_attribute_flow_and_its_next_press_only_cancels_it()
    {
        using var w = new TechniqueWorld();
        var z = new CountingAttribute { id = 60 };
        // Added before the owner is configured, so that id 60 refers to this attribute when button
        // 4 is set up.
        w.Settings.techniqueConfigs.Add(z);
        var p = w.Owner();
        p.Attributes!.ConfigureTechnique([new LocalTechniqueData(4, 60, 0, [])]);
        var c = w.Controller(p);
        c.InputTechnique(4);
        Assert.Equal((1, 0), (z.Executed, z.Cancelled));
        Assert.True(c.ZButtonDisabled);
        Assert.False(p.OnTechnique);
        // The presses alternate: the first executes, the second only cancels and the third
        // executes again.
        c.InputTechnique(4);
        Assert.Equal((1, 1), (z.Executed, z.Cancelled));
        c.InputTechnique(4);
        Assert.Equal((2, 1), (z.Executed, z.Cancelled));
        // After 16 s without another press the disabled flag has cleared by itself, although the
        // third press was not cancelled.
        w.RunSeconds(16);
        Assert.False(c.ZButtonDisabled);
        Assert.Equal(0, w.Hub.Count("SyncTechnique"));
    }

    /// <summary>
    /// Whole ticks only: 0.35 s at 0.1 s per tick is 3.5 and gives 3. A ping of 5 s would be 50
    /// ticks but is capped at 10, and a rate of 0 gives 0 instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.1f, 0)]
    [InlineData(0.35, 0.1f, 3)]
    [InlineData(5.0, 0.1f, 10)]
    [InlineData(0.5, 0f, 0)]
    public void A_channel_start_prepays_the_ticks_the_ping_covered(double ping, float rate, int ticks) =>
        Assert.Equal(ticks, SkillExecutorClient.PrepaidTicks(ping, rate));
}
