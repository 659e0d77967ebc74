/*
 * Checks that the fighter being hit decides what a melee blow, beam or technique does to it and
 * what it reports. The melee tests put an owner and a proxy in one FighterWorld, start the proxy's
 * blow through OnNetworkMelee and step the world until its box can meet the owner. The beam and
 * technique tests call the owner's collider directly. A RecordingHub gathers the messages sent and
 * the animations played, and the assertions read both. World steps are 0.02 s, so Run(5) is 0.1 s.
 */
using System.Numerics;
using Kelvorn.Game.Fighter;
using Kelvorn.Protocol.Records;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>
/// The victim decides: an owner fighter and another player's proxy on one fixed-clock world, the proxy
/// playing a relayed blow whose damage box reaches (or does not reach) the owner.
/// </summary>
public class HitDetectionTests
{
    public enum Case { Open, Dead, Immune, InOwnCombo, Guarding, SameTeam, OtherTeam, OutOfReach, FromBehind }

    /// <summary>
    /// The rows give three outcomes: no report (Dead, Immune, SameTeam, OutOfReach), a report
    /// without the DA1 reaction (InOwnCombo, Guarding), and a report with it (Open, OtherTeam,
    /// FromBehind).
    /// </summary>
    [Theory]
    //               reported  guarded  reaction  turned
    [InlineData(Case.Open, true, false, true, false)]
    [InlineData(Case.Dead, false, false, false, false)]
    [InlineData(Case.Immune, false, false, false, false)]
    [InlineData(Case.InOwnCombo, true, false, false, false)]
    [InlineData(Case.Guarding, true, true, false, false)]
    [InlineData(Case.SameTeam, false, false, false, false)]
    [InlineData(Case.OtherTeam, true, false, true, false)]
    [InlineData(Case.OutOfReach, false, false, false, false)]
    [InlineData(Case.FromBehind, true, false, true, true)]
    public void A_relayed_blow_is_reported_by_the_victim_as_its_state_allows(Case c, bool reported, bool guarded, bool reaction, bool turned)
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var owner = w.Owner(hub: hub);
        owner.Configuration!.ConfigureUserLayer();
        // The owner faces 1 until something turns it, so -0.5 puts the proxy behind its back and
        // 0.5 in front.
        float at = c switch { Case.OutOfReach => 3f, Case.FromBehind => -0.5f, _ => 0.5f };
        var proxy = FighterSpawner.SpawnProxy(FighterWorld.Values(), new Vector2(at, 0.05f), host: w.Host);
        proxy.Combat!.Configure(MeleeCombatTests.Combo());
        // The proxy has to face the owner for its box to reach it: 1 from behind, otherwise -1.
        proxy.ControllerTransform!.Flip(c == Case.FromBehind ? 1 : -1);
        proxy.Configuration!.ConfigureUserLayer();
        switch (c)
        {
            case Case.Dead: owner.Dead = true; break;
            case Case.Immune: owner.ignoreDamage = true; break;
            case Case.InOwnCombo:
                ((ICombatController)owner.ControllerCombat!).Configure(MeleeCombatTests.Combo());
                // The press needs the combo configured just above. An owner hit during its own
                // attack still reports the damage but must not play DA1.
                owner.ControllerCombat!.InputCombat();
                break;
            case Case.Guarding: owner.ControllerBlock!.InputDefense(); break;
            case Case.SameTeam or Case.OtherTeam:
                // Each team is set before its ConfigureUserLayer call, because the calls made
                // earlier ran with the old team.
                owner.Configuration.userTeam = "bt";
                owner.Configuration.ConfigureUserLayer();
                proxy.Configuration.userTeam = c == Case.SameTeam ? "bt" : "rt";
                proxy.Configuration.ConfigureUserLayer();
                break;
        }
        // Two steps let the setup take effect; clearing afterwards keeps anything it sent out of
        // the reports.
        w.Run(2);
        hub.Sent.Clear();

        proxy.Combat.OnNetworkMelee(new NetworkMeleeData("m2", new List<SerializableVector3>()));
        // The box is up as soon as OnNetworkMelee returns, before any step. The 3 steps that
        // follow are 0.06 s, less than one 0.1 s combo step, so a single blow is tested.
        Assert.True(proxy.Controller!.BoxActive);
        w.Run(3);

        var reports = hub.Sent.Where(s => s.StartsWith("NetworkMeleeDamage:")).ToList();
        // Comparing whole lists also catches a second report from the same blow. Guarding, for
        // example, must give exactly one entry, ending in True.
        Assert.Equal(reported ? new[] { $"NetworkMeleeDamage:7,{guarded}" } : Array.Empty<string>(), reports);
        Assert.Equal(reaction, hub.Animations.Contains("DA1"));
        Assert.Equal(turned, hub.Sent.Contains("Flip:-1"));
        Assert.Equal(turned ? -1 : 1, owner.ControllerTransform!.Direction);
    }

    [Fact]
    public void The_box_rests_between_steps_so_every_step_is_a_new_blow_and_a_dead_proxy_hits_no_more()
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var owner = w.Owner(hub: hub);
        var proxy = FighterSpawner.SpawnProxy(FighterWorld.Values(), new Vector2(0.5f, 0.05f), host: w.Host);
        proxy.Combat!.Configure(MeleeCombatTests.Combo());
        proxy.ControllerTransform!.Flip(-1);
        w.Run(2);
        hub.Sent.Clear();
        int Reports() => hub.Sent.Count(s => s.StartsWith("NetworkMeleeDamage:"));

        foreach (var hash in new[] { "m1", "m2", "m3" })
        {
            proxy.Combat.OnNetworkMelee(new NetworkMeleeData(hash, new List<SerializableVector3>()));
            w.Run(5); // one step of 0.1 s
        }
        // Three blows over 15 steps give three reports: a box does not hit twice while it is up,
        // and the next combo step is not taken for the same blow.
        Assert.Equal(3, Reports());

        // A hash the proxy's combo lacks plays nothing and puts no box up.
        proxy.Combat.OnNetworkMelee(new NetworkMeleeData("unknown", new List<SerializableVector3>()));
        Assert.False(proxy.Controller!.BoxActive);

        // The message still arrives after the death. The 15 steps would cover three combo steps,
        // yet the count must stay at 3.
        proxy.Controller.OnDeath();
        proxy.Combat.OnNetworkMelee(new NetworkMeleeData("m1", new List<SerializableVector3>()));
        w.Run(15);
        Assert.Equal(3, Reports());
        Assert.Equal(FighterLayers.Dead, proxy.SceneObject.Layer);
        Assert.NotNull(owner);
    }

    [Fact]
    public void Seven_blows_on_a_fighter_that_keeps_guarding_are_six_guarded_reports_then_an_open_one()
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var owner = w.Owner(hub: hub);
        var proxy = FighterSpawner.SpawnProxy(FighterWorld.Values(), new Vector2(0.5f, 0.05f), host: w.Host);
        proxy.Combat!.Configure(MeleeCombatTests.Combo());
        proxy.ControllerTransform!.Flip(-1);
        w.Run(2);
        for (int i = 0; i < 7; i++)
        {
            // The guard is pressed again before each blow so that it is up when the box arrives.
            // The seventh press does not help: that blow is reported as unguarded and brings the
            // count back to 0.
            owner.ControllerBlock!.InputDefense();
            proxy.Combat.OnNetworkMelee(new NetworkMeleeData("m1", new List<SerializableVector3>()));
            w.Run(5);
        }
        // The guarded flag ends each report, so the endings give the outcomes in the order they
        // were sent.
        var guarded = hub.Sent.Where(s => s.StartsWith("NetworkMeleeDamage:")).Select(s => s.EndsWith("True")).ToList();
        Assert.Equal(Enumerable.Repeat(true, 6).Append(false), guarded);
        Assert.Equal(0, owner.ControllerBlock!.defenseCount);
        Assert.Single(hub.Animations, a => a == "DA1");
    }

    [Theory]
    [InlineData("open", true, false)]
    [InlineData("dead", false, false)]
    [InlineData("immune", false, false)]
    [InlineData("guarding", false, true)]
    [InlineData("again within 0.3 s", false, false)]
    public void A_beam_is_reported_only_by_a_live_open_fighter_and_a_guard_only_cuts_it(string state, bool reported, bool cut)
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var p = w.Owner(hub: hub);
        var collider = p.ControllerCollider!;
        var reaction = new DamageProperty { animationHash = "DA2" };
        switch (state)
        {
            case "dead": p.Dead = true; break;
            case "immune": p.ignoreDamage = true; break;
            case "guarding": p.ControllerBlock!.InputDefense(); break;
            case "again within 0.3 s":
                // This beam closes the gate, and 10 steps are 0.2 s, so the next beam comes 0.1 s
                // too early. Its third value is 1, not 2, which tells its report from the one
                // looked for below.
                collider.OnColliderTrailTechnique(4, Vector2.One, 1, reaction, true, null);
                w.Run(10);
                break;
        }
        hub.Sent.Clear();
        bool wasCut = false;
        // The callback shows whether the beam was cut. Only the guarding row expects it to run,
        // and that row expects no report.
        collider.OnColliderTrailTechnique(4, Vector2.One, 2, reaction, true, _ => wasCut = true);
        Assert.Equal(reported, hub.Sent.Contains("NetworkTechniqueDamage:4,False,2"));
        Assert.Equal(reported, hub.Animations.Contains("DA2"));
        Assert.Equal(cut, wasCut);

        // The gate opens again 0.3 s after a beam landed.
        w.Run(16);
        hub.Sent.Clear();
        // All states are undone whichever row is running, so only the gate could still refuse the
        // beam; 16 steps are 0.32 s.
        p.Dead = false;
        p.ignoreDamage = false;
        p.ControllerBlock!.OutputDefense();
        collider.OnColliderTrailTechnique(4, Vector2.One, 2, reaction, true, null);
        Assert.Contains("NetworkTechniqueDamage:4,False,2", hub.Sent);
    }

    [Theory]
    [InlineData("open", true, true, false)]
    [InlineData("again within 0.2 s", false, false, false)]
    [InlineData("during its own technique animation", false, false, true)]
    [InlineData("immune", false, false, false)]
    public void A_technique_is_reported_once_per_gate_and_recoils_off_a_fighter_in_its_own_technique(string state, bool reported, bool reaction, bool recoil)
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var p = w.Owner(hub: hub);
        var o = new Kelvorn.Engine.Scene.SceneObject("ball");
        var technique = o.AddComponent<Kelvorn.Game.Techniques.TechniqueComponent>();
        technique.configuration = o.AddComponent<Kelvorn.Game.Techniques.TechniqueConfiguration>();
        technique.configuration.playerNetworkId = 4;
        technique.configuration.techniqueSettings.colliderSettings.onCollider.damageProperty = new DamageProperty { animationHash = "DA2" };
        var collider = p.ControllerCollider!;
        switch (state)
        {
            case "again within 0.2 s":
                // The 5 steps after this hit are 0.1 s, half the gate, so the second hit is
                // refused.
                collider.OnTechniqueHit(technique, Vector2.One);
                w.Run(5);
                break;
            case "during its own technique animation": p.onTechniqueAnimation = true; break;
            case "immune": p.ignoreDamage = true; break;
        }
        hub.Sent.Clear();
        collider.OnTechniqueHit(technique, Vector2.One);
        Assert.Equal(reported, hub.Sent.Any(s => s.StartsWith("NetworkTechniqueDamage:4,False")));
        Assert.Equal(reaction, hub.Animations.Contains("DA2"));
        // A recoil takes the place of both report and reaction: it is sent to the hub and also
        // kept on the collider. Immunity refuses the hit without one.
        Assert.Equal(recoil, hub.Sent.Contains("OnRecoil"));
        Assert.Equal(recoil, collider.OnRecoil);

        // 0.2 s on, the next technique counts again.
        w.Run(11);
        p.onTechniqueAnimation = false;
        p.ignoreDamage = false;
        hub.Sent.Clear();
        collider.OnTechniqueHit(technique, Vector2.One);
        Assert.Contains(hub.Sent, s => s.StartsWith("NetworkTechniqueDamage:4"));
    }
}
