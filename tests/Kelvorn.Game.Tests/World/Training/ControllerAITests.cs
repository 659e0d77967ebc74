/*
 * Drives a ControllerAI enemy against the fighter of the tutorial scene, with scripted keys and
 * 0.02-second frames. The constructor builds the ground, removes the walkers already on it and
 * assembles the enemy by hand; xUnit creates a new instance for each case, so no state carries
 * over. One test follows the chase and combo through OnStrike and lastTrigger, the other a jump
 * and its landing event.
 */
using System.Numerics;
using Kelvorn.Engine;
using Kelvorn.Engine.Input;
using Kelvorn.Engine.Physics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Fighter.Offline;
using Kelvorn.Game.World;
using Kelvorn.Game.World.Training;

namespace Kelvorn.Game.Tests.World.Training;

/// <summary>The prototype melee enemy on the free training ground, driven by its keys on a fixed clock.</summary>
public sealed class ControllerAITests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly ScriptedInputBackend _keys = new();
    private readonly SimplePlayerController _fighter;
    private readonly ControllerAI _enemy;

    public ControllerAITests()
    {
        _host.AddSystem(new InputSystem(_keys));
        _fighter = TutorialScene.Build();
        // With the scene's own walkers gone, no other bot can hit the fighter or stand in the
        // enemy's way.
        foreach (var standing in _host.Scenes.FindAllActive<WalkerController>()) SceneObject.Destroy(standing.SceneObject);
        var o = new SceneObject("Prototype Enemy") { Layer = WalkerController.BotLayer };
        o.Transform.Position = new Vector2(3, 0.02f);
        var body = o.AddComponent<RigidBody2D>();
        body.FreezeRotation = true;
        // A heavy body: each blow's lunge carries it a little, not past the fighter.
        body.Mass = 4;
        var box = o.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.4f, 1);
        box.Offset = new Vector2(0, 0.5f);
        _enemy = o.AddComponent<ControllerAI>();
        // Three entries make a three-blow combo, whose last trigger is CO3.
        for (int i = 0; i < 3; i++) _enemy.meleeData.Add(new ComboProperty { clientVariables = { hitAtTime = 0.1f } });
        // Ten frames, 0.2 seconds, let the bodies settle before a test reads positions.
        _host.StepFrames(10, 0.02f);
    }

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void XSendsItAfterTheFighterWhereItLandsAThreeHitComboThatAGuardTakesWithoutAPush(bool guard)
    {
        Assert.Equal(3, _enemy.Transform.Position.X, 1);
        var strikes = new List<bool>();
        _enemy.OnStrike = (_, guarded) => strikes.Add(guarded);
        // The guard goes up before the enemy is sent, so it covers the first blow as well as the
        // last.
        if (guard) _fighter.GetComponent<SimplePlayerInputHandler>()!.InputDefense();
        float fighterX = _fighter.Transform.Position.X;
        _keys.Tap(Key.X);
        Assert.True(_host.StepUntil(() => _enemy.onMelee, 200, 0.02f), "the enemy never reached the fighter");
        // The enemy comes from the right, so it must face left when it begins to strike.
        Assert.Equal(-1, _enemy.direction);
        Assert.InRange(_enemy.Transform.Position.X - fighterX, 0.2f, 1f);
        Assert.True(_host.StepUntil(() => strikes.Count == 3, 100, 0.02f), $"{strikes.Count} blows");
        Assert.Equal(new[] { "CO3" }, new[] { _enemy.lastTrigger });
        Assert.All(strikes, g => Assert.Equal(guard, g));
        // Guarded, the fighter keeps its place to three decimals; unguarded, the three blows
        // together must move it more than 0.2 to the left.
        if (guard) Assert.Equal(fighterX, _fighter.Transform.Position.X, 3);
        else Assert.True(_fighter.Transform.Position.X < fighterX - 0.2f, "the blows did not push the fighter");
        // A second after the combo it walks again, and with the fighter still in front it starts the next.
        _host.StepFrames(45, 0.02f);
        Assert.False(_enemy.onMelee);
        // CO1 replacing CO3 proves a new combo, since lastTrigger keeps its value between combos.
        Assert.True(_host.StepUntil(() => _enemy.lastTrigger == "CO1", 30, 0.02f), "no next combo");
    }

    [Fact]
    public void CJumpsAndTheNextLandingRunsWhatWaitsForIt()
    {
        Assert.True(_host.StepUntil(() => _enemy.isGrounded, 50, 0.02f));
        int landed = 0;
        _keys.Tap(Key.C);
        _host.StepFrames(5, 0.02f);
        // Subscribed five frames after the key, when the enemy has left the ground, so that only
        // the landing of this jump is counted.
        _enemy.onGroundEvent += () => landed++;
        Assert.True(_enemy.Transform.Position.Y > 0.1f, "no jump");
        Assert.True(_host.StepUntil(() => landed == 1, 200, 0.02f), "no landing");
        Assert.True(_enemy.isGrounded);
    }
}
