/*
 * Runs melee and fighter set-up through live clients and a live server, and builds proxies
 * directly where no network is needed. In MeleeRoadTests two players enter a lobby zone, and each
 * fighter exists twice: as a PlayerInstance on its owner's client and as an OpponentInstance on
 * the other. Inputs go into the owner's controller, and the tests then advance the game until the
 * result shows on the copies, since nothing crosses the network at once. ProxySetUpTests checks
 * what a copy knows when it is created, either by a late join or from hand-written spawn values.
 */
using System.Numerics;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Net;
using Kelvorn.Game.Tests.Match;

namespace Kelvorn.Game.Tests.Net;

/// <summary>
/// Melee between two real clients in a lobby zone, over loopback, with the real backend and game server:
/// the attacker announces its steps, the victim's client reports the blows, and the server answers with
/// damage numbers, health on every copy, hit confirmations, the step results and, at last, the defeat.
/// </summary>
public class MeleeRoadTests
{
    /// <summary>
    /// Works for an own fighter and for a copy, since both carry an RPCS component; the
    /// null-forgiving mark means a fighter without one fails the test here.
    /// </summary>
    private static RPCS Hub(OnInstantiate f) => f.SceneObject.GetComponent<RPCS>()!;

    private static float Health(BasePlayerInstance f) => f.Stats!.Get(StatType.Health).Current;

    [Fact]
    public void A_combo_reported_by_the_victim_shows_its_damage_and_health_on_both_screens_until_the_victim_falls_and_respawns()
    {
        // The step's result waits long enough for the victim's report however busy the machine is.
        using var game = new LiveGame(_ => new Kelvorn.Servers.Game.GameServerOptions { MeleeResultWindow = 3 }, realFighters: true);
        var a = LobbyZoneSceneTests.EnterZone(game, "Ash");
        var b = LobbyZoneSceneTests.EnterZone(game, "Birch");
        int ida = a.Client.NetworkId, idb = b.Client.NetworkId;
        // Both directions are awaited because each client creates its copy of the other fighter in
        // its own time.
        Assert.True(game.RunUntil(() => a.Fighter(idb) != null && b.Fighter(ida) != null));
        game.RunFor(1.5); // both land and their spawn protection ends

        var attacker = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
        var victim = b.Own!.SceneObject.GetComponent<PlayerInstance>()!;
        var victimOnA = a.Fighter(idb)!.SceneObject.GetComponent<OpponentInstance>()!;
        var attackerOnB = b.Fighter(ida)!.SceneObject.GetComponent<OpponentInstance>()!;
        Assert.NotEmpty(attackerOnB.Combat!.comboProperties);

        var numbersOnA = new List<string>();
        var numbersOnB = new List<string>();
        // The handlers are attached before the first press, so no early damage number can be
        // missed.
        a.Room!.TextEffect += (t, _, _) => numbersOnA.Add(t);
        b.Room!.TextEffect += (t, _, _) => numbersOnB.Add(t);
        var onAttacker = new List<string>();
        Hub(a.Own).Relayed += onAttacker.Add;

        // One press: the attacker plays its first step; the copy on the victim's screen plays it too and its blow lands.
        attacker._controller!.InputMelee();
        attacker._controller.OutputMelee();
        Assert.True(attacker.OnCombat);
        Assert.True(game.RunUntil(() => numbersOnA.Count == 1 && numbersOnB.Count == 1), "no damage number");
        // The owner and the copy on the other screen get their health separately, so the wait ends
        // only when it has dropped and both agree.
        Assert.True(game.RunUntil(() => Health(victim) < 100f && Health(victimOnA) == Health(victim)), $"health {Health(victim)} / {Health(victimOnA)}");
        Assert.Equal(numbersOnA, numbersOnB);
        Assert.True(game.RunUntil(() => onAttacker.Contains("MeleeHitDetect")), "the attacker was not told its blow landed");
        // The pattern is also false while no result has arrived, so the wait covers both a missing
        // result and one without its blow.
        Assert.True(game.RunUntil(() => Hub(a.Own).LastMeleeResult is { hitPoints.Count: 1 }), "the step's result did not carry its blow");
        // The hash ties the result to the first step of the combo, the one started by the single
        // press.
        Assert.Equal(attacker.Configuration!.BaseCharacter!.comboProperties[0].hashCode, Hub(a.Own).LastMeleeResult!.hash);

        // The combo goes on until the victim falls; its death shows on both screens, then it comes back.
        Assert.True(game.RunUntil(() =>
        {
            // Presses again only when the attacker has left combat or its combo controller is no
            // longer in a sequence, so a running step is not disturbed on each poll.
            if (!attacker.OnCombat || attacker.ControllerCombat is MeleeComboController { combatSequence: false }) attacker._controller.InputMelee();
            return victim.Dead;
        }, 60), $"the victim did not fall ({Health(victim)} left)");
        // victim.Dead was read on the victim's own instance; the attacker's copy and the victim's
        // hub may learn of it later.
        Assert.True(game.RunUntil(() => victimOnA.Dead && Hub(b.Own).IsDead));
        Assert.Equal(0f, Health(victim));
        Assert.Equal(FighterLayers.Dead, victim.SceneObject.Layer);
        Assert.True(game.RunUntil(() => a.Room!.LogLines.Any(l => l.Contains("Birch", StringComparison.Ordinal))));

        game.Spawn(b, 0, 2);
        // The fighter is looked up afresh on each poll, because the instance held in victim
        // belongs to the life that ended.
        Assert.True(game.RunUntil(() => b.Own?.SceneObject.GetComponent<PlayerInstance>() is { Dead: false } again && Health(again) == again.Stats!.Get(StatType.Health).Max));
        Assert.True(game.RunUntil(() => a.Fighter(idb)?.SceneObject.GetComponent<OpponentInstance>() is { Dead: false }));
    }

    [Fact]
    public void In_the_hunt_kind_the_server_decides_what_a_step_hits_and_refuses_the_victims_word()
    {
        using var game = new LiveGame(_ => new Kelvorn.Servers.Game.GameServerOptions { LobbyGameSettings = Kelvorn.Protocol.Records.GameSettingsIds.Hunt }, realFighters: true);
        var a = LobbyZoneSceneTests.EnterZone(game, "Ash");
        var b = LobbyZoneSceneTests.EnterZone(game, "Birch");
        int ida = a.Client.NetworkId, idb = b.Client.NetworkId;
        Assert.True(game.RunUntil(() => a.Fighter(idb) != null && b.Fighter(ida) != null));
        game.RunFor(1.5);
        var attacker = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
        var victim = b.Own!.SceneObject.GetComponent<PlayerInstance>()!;
        // The hunt settings give the player a different combat controller, which leaves the hit
        // decision to the server.
        Assert.IsType<NetworkControllerCombat>(attacker.ControllerCombat);
        Assert.Equal(FighterLayers.Hunt, victim.SceneObject.Layer);

        // The victim's own word counts for nothing here.
        int refused = game.Server.RefusedHits;
        b.Room!.NetworkMeleeDamage(ida, false, victim.Transform.Position);
        // Waiting for the refusal count to rise proves that the report was handled; without it,
        // full health could just mean that the message had not arrived yet.
        Assert.True(game.RunUntil(() => game.Server.RefusedHits > refused));
        Assert.Equal(100f, Health(victim));

        attacker._controller!.InputMelee();
        Assert.True(game.RunUntil(() => Health(victim) < 100f), "the server's step did not land");
        Assert.True(game.RunUntil(() => Hub(a.Own).LastMeleeResult is { hitPoints.Count: 1 }));
        // The result must also reach the attacker's copy on the victim's screen, not just the
        // player who pressed.
        Assert.True(game.RunUntil(() => Hub(b.Fighter(ida)!).LastMeleeResult is { hitPoints.Count: 1 }), "the attacker's copy did not get the result");
        float after = Health(victim);

        // Walked off and facing away, the next step hits nothing.
        game.RunFor(0.5);
        attacker._controller.OnMovement(-1);
        game.RunFor(0.6);
        attacker._controller.OnStopMovement(-1);
        var onServer = game.Server.Player(ida)!.Fighter!;
        // The server judges the step from its own view of the attacker, so the press must wait
        // until that view faces left and stands more than 0.5 units to the left of the victim.
        Assert.True(game.RunUntil(() => onServer.Direction == -1 && onServer.Position.X < victim.Transform.Position.X - 0.5f), "the server did not see the attacker walk off");
        attacker._controller.InputMelee();
        // The previous result held one hit point, so an empty one can only come from the new step.
        Assert.True(game.RunUntil(() => Hub(a.Own).LastMeleeResult is { hitPoints.Count: 0 }), $"{attacker.Transform.Position} / {victim.Transform.Position}");
        Assert.Equal(after, Health(victim));
    }
}

/// <summary>
/// Checks the state a fighter's copy starts with: its facing, form, combo and pet.
/// </summary>
public class ProxySetUpTests
{
    [Fact]
    public void A_late_joiner_sees_each_fighter_turned_the_way_it_faces_and_in_the_form_it_wears()
    {
        using var game = new LiveGame(realFighters: true);
        var a = game.JoinedZone("Ash");
        game.Spawn(a, 2, 2);
        int ida = a.Client.NetworkId;
        var owner = a.Own!.SceneObject.GetComponent<PlayerInstance>()!;
        // The turn begins and ends before Cedar joins, so Cedar's client never sees the movement
        // and has to learn the facing some other way.
        owner._controller!.OnMovement(-1);
        game.RunFor(0.3);
        owner._controller.OnStopMovement(-1);
        Assert.Equal(-1, owner.ControllerTransform!.Direction);
        game.RunFor(0.3);

        var c = game.JoinedZone("Cedar");
        // The copy can exist before its set-up is done, so the wait is for SpawnComplete rather
        // than for the fighter alone.
        Assert.True(game.RunUntil(() => c.Fighter(ida)?.SceneObject.GetComponent<RPCS>() is { SpawnComplete: true }));
        var seen = c.Fighter(ida)!.SceneObject.GetComponent<OpponentInstance>()!;
        Assert.True(game.RunUntil(() => seen.ControllerTransform!.Direction == -1), "the late joiner's copy faces the wrong way");
        Assert.Equal(owner.TransformationController!.TransformationId, seen.TransformationController!.TransformationId);
        Assert.Null(seen.Configuration!.NetworkPet);
    }

    /// <summary>
    /// Spawns a copy straight from spawn values, with no server; only the pet text differs between
    /// calls.
    /// </summary>
    private static OpponentInstance Proxy(Kelvorn.Engine.EngineHost host, string pet)
    {
        var values = new FighterSpawnData { UserName = "rook", CharacterId = 1, NetworkId = 9, PetData = pet, InitialStats = "{\"MaxHealth\":100,\"MaxEnergy\":100,\"MaxSoul\":100,\"MaxStamina\":100,\"CurrentHealth\":-1,\"CurrentEnergy\":-1,\"CurrentSoul\":0,\"CurrentStamina\":-1}" }.ToValues();
        return FighterSpawner.SpawnProxy(values, Vector2.Zero, host: host);
    }

    [Fact]
    public void A_proxy_takes_the_rebuild_s_transformation_step_its_combo_and_only_a_pet_it_was_given()
    {
        using var w = new Kelvorn.Game.Tests.Fighter.FighterWorld(platform: false);
        // The settings are in the scene before any proxy is spawned, and the expected character is
        // read from the same settings under id 1, the CharacterId that Proxy writes.
        new Kelvorn.Engine.Scene.SceneObject("arena").AddComponent<Kelvorn.Game.Match.GameplayConfiguration>().Settings = LobbyZoneSceneTests.Settings;
        var character = LobbyZoneSceneTests.Settings.GetCharacterById(1)!;

        // This is the JSON text null, not a null reference, and it must leave the proxy without a
        // pet.
        var proxy = Proxy(w.Host, "null");
        Assert.Null(proxy.Configuration!.NetworkPet);
        Assert.Equal(character.comboProperties, proxy.Combat!.comboProperties);

        // The second text carries the step: id 2 at index 1, which is the pair checked next.
        proxy.Configuration.Rebuild("{\"Item1\":1,\"Item2\":[]}", "{\"transformationId\":2,\"transformationIndex\":1}");
        Assert.Equal((2, 1), (proxy.TransformationController!.TransformationId, proxy.TransformationController.TransformationIndex));
        // A rebuild whose step is not a step keeps the form.
        proxy.Configuration.Rebuild("{\"Item1\":1,\"Item2\":[]}", "[]");
        Assert.Equal(2, proxy.TransformationController.TransformationId);

        var withPet = Proxy(w.Host, "{\"petId\":3,\"classification\":1,\"attributes\":[]}");
        Assert.Equal(3, withPet.Configuration!.NetworkPet!.petId);
        Assert.Equal(3, withPet.Configuration.LateConfiguration("")!.petId);
        // Text that does not parse gives null, neither throwing nor falling back to pet 3.
        Assert.Null(withPet.Configuration.LateConfiguration("{broken"));
    }
}
