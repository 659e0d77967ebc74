/*
 * Provides a technique test with a small world and a recording message hub. TechniqueWorld builds
 * a FighterWorld, puts one ball technique into a settings object and publishes that through a
 * GameplayConfiguration in the scene. Owner then creates a fighter wired to the hub with the ball
 * equipped, and a test drives it through Controller and steps time with Run or RunSeconds. What
 * the fighter sends ends up as text in the hub's Sent list, which a test reads directly or through
 * Count. The world must be disposed at the end.
 */
using System.Numerics;
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Core;
using Kelvorn.Game.Fighter;
using Kelvorn.Game.Match;
using Kelvorn.Game.Techniques;
using Kelvorn.Game.Tests.Fighter;

namespace Kelvorn.Game.Tests.Techniques;

/// <summary>Records what a fighter's technique controller sends, as "Name:args".</summary>
internal sealed class TechniqueHub : IFighterMessages, ITechniqueMessages
{
    /// <summary>
    /// Entries stay in the order of the calls, so a test can check the sequence of messages as well
    /// as their number.
    /// </summary>
    public readonly List<string> Sent = new();
    /// <summary>
    /// Filled by SyncTechnique alone, so that sequence numbers can be compared without parsing the
    /// text entries.
    /// </summary>
    public readonly List<int> Sequences = new();

    /// <summary>
    /// Starts as connected; a test sets it to false to see how a controller behaves without a
    /// connection.
    /// </summary>
    public bool IsConnected { get; set; } = true;
    /// <summary>
    /// Methods with an empty body leave no entry in Sent, so a test cannot tell from this hub
    /// whether they were called.
    /// </summary>
    public void OnFlip(int direction) { }
    public void SynchronizeAnimation(string hash) { }
    public void SetTechniqueState(bool onTechnique) => Sent.Add("SetTechniqueState:" + onTechnique);
    public void UpdatePointsDistribution(string json) { }
    public void EnableDashAuraRequest(bool on) { }
    public void SyncTeleportEffect(int kind, bool fadeIn) { }
    public void TeleportToPosition(Vector2 position) { }
    public void EnableAuraRequest(bool on) { }
    public void EnableAuraOnly(bool on) { }
    public void UpdateTransformation(bool increase) { }
    public void UpdateTransformationAndOverrideOutfit(string outfit) { }

    /// <summary>
    /// Keeps the id and the sequence and drops the other arguments: id 50 with sequence 3 is stored
    /// as "SyncTechnique:50:3".
    /// </summary>
    public void SyncTechnique(int techniqueId, int sequence, Vector2 position, Vector2 moveDirection, int rendererVersion, int direction, float angle, string colours, int helper, bool recoil)
    {
        Sequences.Add(sequence);
        Sent.Add($"SyncTechnique:{techniqueId}:{sequence}");
    }

    public void SyncAnimation(string hash, string fx, bool aura, string colours, int rendererVersion) => Sent.Add("SyncAnimation:" + hash);
    public void CancelTechnique() => Sent.Add("CancelTechnique");
    /// <summary>
    /// The flag is written the way .NET prints a bool, so an expected entry reads
    /// "FinishTechniqueImmediatly:True:3" with a capital T.
    /// </summary>
    public void FinishTechniqueImmediatly(bool compensation, int sequence) => Sent.Add($"FinishTechniqueImmediatly:{compensation}:{sequence}");
    public void OverrireTechniqueDirection(int sequence, int direction) => Sent.Add($"OverrireTechniqueDirection:{sequence}:{direction}");
    public void SyncRotation(Vector2 pivot, float angle, int direction) => Sent.Add($"SyncRotation:{angle}");
    public void ResetRotation() => Sent.Add("ResetRotation");
    public void ForceDisposeHelper() => Sent.Add("ForceDisposeHelper");
    public void ServerTechnique(int techniqueId, Vector2 position, Vector2 moveDirection, int rendererVersion, int direction, float angle, string colours, int shapeId) =>
        Sent.Add($"ServerTechnique:{techniqueId}");

    /// <summary>
    /// Matches the start of an entry, so "SyncTechnique:50" would also count id 500; end the prefix
    /// with a colon to pin the id.
    /// </summary>
    public int Count(string prefix) => Sent.Count(s => s.StartsWith(prefix, StringComparison.Ordinal));
}

/// <summary>
/// A headless floor world (<see cref="FighterWorld"/>) whose gameplay scene carries a small technique
/// catalogue: technique 50 is a ball the fixture's <see cref="Behavior"/> describes, equipped on slot 1.
/// </summary>
internal sealed class TechniqueWorld : IDisposable
{
    public const int BallId = 50;

    public readonly FighterWorld World = new(platform: false);
    public readonly Lua Settings = new();
    public readonly CharacterTechniqueConfig Ball;
    public readonly TechniqueHub Hub = new();

    public TechniqueWorld(Action<TechniqueBehavior>? behavior = null, params float[] introSteps)
    {
        // The scene object created below is given no host, so this world's host is made current
        // first.
        World.Host.MakeCurrent();
        Ball = Config(BallId, behavior, introSteps);
        Settings.techniqueConfigs.Add(Ball);
        // The ball is already in the catalogue when the settings become reachable through the
        // scene.
        new SceneObject("Gameplay").AddComponent<GameplayConfiguration>().Settings = Settings;
    }

    public static SimpleTechniqueShape BallShape(int id = 500) => new()
    {
        id = id,
        type = TechniqueType.EnergyBall,
        collider = new ColliderProperties { type = ColliderType.Circle, circleCollider = { radius = 0.25f } },
        baseRenderer = { animation = TechniqueArt.AnimatorKey("ball") },
    };

    /// <summary>
    /// Builds a catalogue entry with one technique and one intro phase. It is static and takes any
    /// id, so a test can add further entries to Settings beside the ball.
    /// </summary>
    public static CharacterTechniqueConfig Config(int id, Action<TechniqueBehavior>? change = null, params float[] introSteps)
    {
        var b = new TechniqueBehavior { mp = 2.5f };
        b.initializeSettings.enableColliderOnAwake = true;
        b.initializeSettings.initDestroySettings = true;
        b.destroySettings.TimeToDestroy = 3;
        // Runs after the defaults are set, so a test can replace any of them, for example the
        // three seconds in TimeToDestroy.
        change?.Invoke(b);
        var c = new CharacterTechniqueConfig { id = id };
        c.techniques.Add(new CharacterTechniqueConfig.Technique { instantiatePosition = new Vector2(0.6f, 0.8f), behavior = b, shapeSettings = { BallShape() } });
        // The intro phase is added even without steps and then has an empty animation list.
        // Passing 0.2 and 0.3 gives two "charge" steps with those times.
        var intro = new CharacterTechniqueConfig.Animation { hash = CharacterTechniqueConfig.IntroPhase };
        foreach (var t in introSteps) intro.animation.Add(new TechniqueAnimation { Hash = "charge", Time = t });
        c.animations.Add(intro);
        return c;
    }

    /// <summary>
    /// Returns the object held by the catalogue, not a copy, so a change made here after
    /// construction alters the ball's own configuration.
    /// </summary>
    public TechniqueBehavior Behavior => Ball.techniques[0].behavior;

    /// <summary>An owner fighter on the floor with the ball on slot 1 and the given energy.</summary>
    public PlayerInstance Owner(float energy = 100, float x = 0)
    {
        // Every owner made here reports to the same Hub, so with two of them their entries mix in
        // one list.
        var p = World.Owner(x, hub: Hub);
        // The first number is the slot and the second the technique id, which must exist in
        // Settings for the slot to lead to the ball.
        p.Attributes!.ConfigureTechnique([new LocalTechniqueData(1, BallId, 0, [1, 2])]);
        p.Stats!.Set(StatType.Energy, energy);
        return p;
    }

    /// <summary>
    /// The cast throws if the fighter carries another kind of controller, which ends the test at
    /// this point.
    /// </summary>
    public ControllerTechnique Controller(PlayerInstance p) => (ControllerTechnique)p.ControllerTechnique!;

    public TechniquePooling Pool => TechniquePooling.Of(World.Host);

    public void Run(int frames) => World.Run(frames);

    /// <summary>Steps for a span of game time.</summary>
    public void RunSeconds(float seconds) => World.Run((int)MathF.Round(seconds / FighterWorld.Frame));

    public void Dispose() => World.Dispose();
}
