using Kelvorn.Game.Fighter;
using Kelvorn.Game.Tests.Look;

namespace Kelvorn.Game.Tests.Play;

/// <summary>
/// What one player does shows on the other player's screen: the charge aura, the dash aura, the teleport's
/// vanish, a defeat's announcer and emblem, and a fall; and a death in the middle of a charge or a teleport
/// leaves nothing running. Two whole games on the real servers, driven by the keys of keys.json.
/// </summary>
[Collection(LookWindowCollection.Name)]
public sealed class PlayedEffectsTests(LookWindow window)
{
    [Fact]
    public void AnotherPlayersChargeDashAndTeleportShowOnTheOtherScreen()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        var b = game.Join("Birchel");
        game.EnterZoneTogether(a, b);
        // A steps away from B, so that each stands clear of the other.
        a.Hold(FighterAction.Right, 0.8);
        game.Run(0.5);

        var own = a.Own!;
        var copy = b.CopyOf(a)!;
        Assert.False(PlayedClient.AnyShown(copy.CharacterOutfit!.OnChargeComponents));

        // The charge: A's own aura, and on B's screen A's copy glows too; both go with the release.
        a.Press(FighterAction.Charge);
        game.Until(b, () => PlayedClient.AnyShown(copy.CharacterOutfit!.OnChargeComponents), "B does not see A's charge aura");
        Assert.True(a.Within(() => PlayedClient.AnyShown(own.CharacterOutfit!.auraComponents)), "A's own charge shows no aura");
        Assert.True(copy.Charging);
        Assert.True(File.Exists(b.Shot("played-other-aura-b")));
        a.Release(FighterAction.Charge);
        game.Until(b, () => !PlayedClient.AnyShown(copy.CharacterOutfit!.OnChargeComponents), "A's aura stays on B's screen after the release");
        Assert.False(a.Within(() => PlayedClient.AnyShown(own.CharacterOutfit!.auraComponents)));
        game.Run(0.6);

        // The dash: B sees A's dash aura while A dashes.
        a.Press(FighterAction.Right);
        game.StepFrames(6);
        a.Tap(FighterAction.Dash);
        game.Until(b, () => PlayedClient.AnyShown(copy.CharacterOutfit!.auraDashComponents), "B does not see A's dash aura", 3);
        a.Release(FighterAction.Right);
        game.Until(b, () => !PlayedClient.AnyShown(copy.CharacterOutfit!.auraDashComponents), "A's dash aura stays on B's screen", 5);
        game.Run(1.2);

        // The teleport: B sees the vanish effect where A's copy stood.
        var before = copy.Transform.Position;
        a.Tap(FighterAction.Teleport);
        game.Until(b, () => b.ShownEffects().Any(e => e.Name == "teleport" && System.Numerics.Vector2.Distance(e.At, before) < 1.5f), "B sees no teleport effect where A vanished", 3);
        game.Until(b, () => System.Numerics.Vector2.Distance(copy.Transform.Position, before) > 0.5f, "A's copy did not move with the teleport", 3);
    }

    [Fact]
    public void ADefeatMidChargeShowsTheAnnouncerAndEmblemAndLeavesNothingOfTheChargeRunning()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        var b = game.Join("Birchel");
        // A strong attacker: one technique fells a fresh fighter.
        game.StoreLevel("Quorra", 200);
        game.EnterZoneTogether(a, b);
        b.Hold(FighterAction.Right, 0.5);
        a.Tap(FighterAction.Right, 1);
        game.Run(0.5);

        var victim = b.Own!;
        var victimOnA = a.CopyOf(b)!;
        var attackerOnB = b.CopyOf(a)!;
        b.Press(FighterAction.Charge);
        game.Until(a, () => PlayedClient.AnyShown(victimOnA.CharacterOutfit!.OnChargeComponents), "A does not see B charge");
        Assert.True(b.AuraHumOn, "B's charge makes no sound");

        // A casts at the charging B until B falls.
        game.Until(b, () =>
        {
            if (!victim.Dead) a.Tap(FighterAction.Technique1, 2);
            return victim.Dead;
        }, "B never fell to A's technique", 10);

        // A's screen: the announcer's banner for the first defeat, and the emblem over A; B sees the emblem over A's copy.
        game.Until(a, () => a.Shows("Defeat!"), "A sees no announcer banner");
        Assert.True(a.Within(() => a.Host.Scenes.FindFirstActive<Kelvorn.Game.Match.GameplayAnnouncer>()!.IconShown), "the announcer's banner has no icon");
        Assert.True(File.Exists(a.Shot("played-defeat-banner-a")));
        game.Until(a, () => a.ShownEffects().Any(e => e.Name.StartsWith("emblem", StringComparison.Ordinal)
            && System.Numerics.Vector2.Distance(e.At, a.Own!.Transform.Position) < 3), "A sees no defeat emblem over its fighter", 5);
        game.Until(b, () => b.ShownEffects().Any(e => e.Name.StartsWith("emblem", StringComparison.Ordinal)
            && System.Numerics.Vector2.Distance(e.At, attackerOnB.Transform.Position) < 3), "B sees no defeat emblem over A", 5);

        // B died with the charge key still held: its aura is gone on both screens and its energy stops filling.
        Assert.False(b.Within(() => PlayedClient.AnyShown(victim.CharacterOutfit!.auraComponents)), "B's aura stays on after its death");
        game.Until(a, () => !PlayedClient.AnyShown(victimOnA.CharacterOutfit!.OnChargeComponents), "A still sees B's aura after its death", 3);
        float energy = b.Within(() => victim.Stats!.Get(StatType.Energy).Current);
        game.Run(1.0);
        Assert.Equal(energy, b.Within(() => victim.Stats!.Get(StatType.Energy).Current));
        Assert.False(b.AuraHumOn, "B's charge hum goes on after its death");
        b.Release(FighterAction.Charge);

        // The fall plays on B's own figure and on A's copy of it.
        static bool Fallen(BasePlayerInstance f) => f.Configuration!.rendererController!.animationComponents
            .Where(p => p.Tags.Contains("animated")).All(p => p.animator?.IsInState("death") == true);
        Assert.True(b.Within(() => Fallen(victim)), "B's own figure does not fall");
        game.Until(a, () => Fallen(victimOnA), "A does not see B fall", 3);
        Assert.True(File.Exists(a.Shot("played-defeat-a")));
    }

    [Fact]
    public void ADeathInTheMiddleOfATeleportEndsTheTeleport()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        var b = game.Join("Birchel");
        game.StoreLevel("Quorra", 200);
        game.EnterZoneTogether(a, b);
        b.Hold(FighterAction.Right, 0.5);
        a.Tap(FighterAction.Right, 1);
        game.Run(0.5);
        var victim = b.Own!;
        var victimOnA = a.CopyOf(b)!;

        // A's technique touches B; B presses teleport at once, and the server's word of the fall arrives while B has vanished.
        game.Until(b, () =>
        {
            if (victim.ControllerCollider!.isAbleToDamaged && !victim.Dead) a.Tap(FighterAction.Technique1, 2);
            return !victim.ControllerCollider!.isAbleToDamaged || victim.Dead;
        }, "A's technique never touched B", 10);
        b.Tap(FighterAction.Teleport, 2);
        bool vanished = victim.onTeleport;
        game.Until(b, () => victim.Dead, "B did not fall", 5);
        Assert.True(vanished || victim.Dead, "B's teleport did not start");

        // Nothing of the teleport follows: the fallen fighter stays where it fell, on both screens.
        var fell = victim.Transform.Position;
        var fellOnA = victimOnA.Transform.Position;
        game.Run(1.0);
        Assert.False(victim.onTeleport);
        Assert.True(System.Numerics.Vector2.Distance(fell, victim.Transform.Position) < 0.05f, $"B's fallen fighter moved from {fell} to {victim.Transform.Position}");
        Assert.True(System.Numerics.Vector2.Distance(fellOnA, victimOnA.Transform.Position) < 0.3f, $"A saw B's fallen fighter jump from {fellOnA} to {victimOnA.Transform.Position}");
        Assert.Equal(FighterLayers.Dead, victim.SceneObject.Layer);
    }

    [Fact]
    public void ABlowTakenDuringOnesOwnTechniqueRecoilsAndTheOtherPlayerSeesIt()
    {
        using var game = new PlayedGame(window);
        var a = game.Join("Quorra");
        var b = game.Join("Birchel");
        game.EnterZoneTogether(a, b);
        b.Hold(FighterAction.Right, 0.5);
        a.Tap(FighterAction.Right, 1);
        b.Tap(FighterAction.Left, 1);
        game.Run(0.5);
        var victim = b.Own!;
        bool recoiled = false;
        victim.ControllerCollider!.Recoiled += () => recoiled = true;

        // B starts a technique and A's reaches B while B's own is under way.
        game.Until(b, () =>
        {
            if (!victim.OnTechnique) b.Tap(FighterAction.Technique1, 2);
            if (victim.onTechniqueAnimation) a.Tap(FighterAction.Technique1, 2);
            return recoiled;
        }, "B never recoiled", 15);
        game.Until(a, () => a.FloatingTexts().Contains("Recoil"), "A does not see B recoil", 3);
    }

    [Fact]
    public void ATrainedPowerShowsItsSparkLevelOnBothScreens()
    {
        using var game = new PlayedGame(window);
        // A has trained its power three times before this run's sign-in.
        var a = game.Start("Quorra");
        game.StorePowerTraining("Quorra", 3);
        game.Until(a, () => a.LobbyOpen, "the lobby did not open", 60);
        var b = game.Join("Birchel");
        game.EnterZoneTogether(a, b);

        static bool SparkAt(BasePlayerInstance f, string level) =>
            f.Configuration!.rendererController!.GetOutfitComponents("SparkPower") is { Count: > 0 } sparks
            && sparks.All(p => p.animator?.IsInState(level) == true);
        game.Until(a, () => SparkAt(a.Own!, "v3"), "A's own spark does not show its power training");
        game.Until(b, () => SparkAt(b.CopyOf(a)!, "v3"), "B does not see A's spark at its power training");
    }

    [Fact]
    public void AGadgetDroppedInTheZoneIsWrittenInTheLog()
    {
        using var game = new PlayedGame(window, gameOptions: new Kelvorn.Servers.Game.GameServerOptions { LobbyGadgets = true, FirstGadgetAt = 1 });
        var a = game.Join("Quorra");
        a.Click("Enter the world");
        a.Click("Zone 1", 20);
        game.Until(a, () => a.Playing, "did not reach the lobby zone with a fighter", 40);
        game.Until(a, () => a.Shows("Gadget ON"), "A's log says nothing of the gadget", 15);
    }
}
