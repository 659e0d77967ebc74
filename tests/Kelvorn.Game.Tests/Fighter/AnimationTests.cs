/*
 * Checks how a fighter picks and holds its animations, from the name resolved for an animation
 * type to the state reached by the drawn pieces. The earlier tests call ControllerAnimation
 * directly and read LastAnimation, its component and effect lists, or the messages kept by the
 * recording hub. The last one goes through loaded look content and reads the animators themselves.
 * Each test creates its host or world first, then any database, pool or static holder the fighter
 * relies on, and the fighter after that. A frame lasts 0.02 s, so a wait given in frames is a
 * fixed stretch of game time.
 */
using Kelvorn.Engine.Scene;
using Kelvorn.Game.Fighter;

namespace Kelvorn.Game.Tests.Fighter;

/// <summary>The basic animations by id, a transformation's overrides, and the training hit's return to idle.</summary>
public class AnimationTests
{
    /// <summary>
    /// Gives every group the same shape: id 1 carries the default hash and id 2 the "_b" variant.
    /// An override index is matched against these ids, so (idle, 2) resolves to "idle_b", while a
    /// type without an override falls back to id 1, "idle".
    /// </summary>
    private static GameplayDatabase Database()
    {
        var db = new SceneObject("database").AddComponent<GameplayDatabase>();
        AnimationDataGroup Group(AnimationType type, string a, string b) => new()
        {
            type = type, defaultHash = a,
            data = { new AnimationData { id = 1, hash = a }, new AnimationData { id = 2, hash = b } },
        };
        db.animationDatabase.Add(Group(AnimationType.idle, "idle", "idle_b"));
        db.animationDatabase.Add(Group(AnimationType.energy, "charge", "charge_b"));
        db.animationDatabase.Add(Group(AnimationType.run, "run", "run_b"));
        return db;
    }

    /// <summary>
    /// The index in each pair is an AnimationData id, not a position in the data list: 2 selects
    /// the "_b" entry of the groups built above.
    /// </summary>
    private static CharacterAnimatonSettings Overrides(params (AnimationType Type, int Index)[] list)
    {
        var s = new CharacterAnimatonSettings();
        foreach (var (type, index) in list) s.animations.Add(new CharacterAnimation { type = type, index = index });
        return s;
    }

    /// <summary>
    /// A new override list replaces the previous one instead of adding to it. The second list names
    /// only energy, so idle drops back from "idle_b" to "idle" and its default index reads 1 again.
    /// </summary>
    [Fact]
    public void AnIdleOverrideTakesEffectAtOnceOnAnIdlingFighterAndALaterListWithoutItRestoresIt()
    {
        using var w = new FighterWorld(platform: false);
        Database();
        var idling = w.Owner().Animation!;
        idling.PlayIdle();
        idling.OverrideAnimations(Overrides((AnimationType.idle, 2)));
        Assert.Equal("idle_b", idling.IdleAnimation);
        Assert.Equal("idle_b", idling.LastAnimation);

        idling.OverrideAnimations(Overrides((AnimationType.energy, 2)));
        Assert.Equal("idle", idling.IdleAnimation);
        Assert.Equal("charge_b", idling.EnergyAnimation);
        Assert.Equal(1, idling.GetDefaultAnimation(AnimationType.idle));

        // A second fighter that is not idling shows the other half of the rule: the resolved idle
        // name changes at once, but the animation in progress is not interrupted, so LastAnimation
        // stays "run".
        var running = FighterSpawner.SpawnProxy(FighterWorld.Values(), System.Numerics.Vector2.Zero, host: w.Host).Animation!;
        running.Play("run");
        running.OverrideAnimations(Overrides((AnimationType.idle, 2)));
        Assert.Equal("idle_b", running.IdleAnimation);
        Assert.Equal("run", running.LastAnimation);
    }

    /// <summary>
    /// Pieces are counted per matching entry, not per effect object. Both entries share one effect,
    /// yet "CO1" is named in both and spawns two pieces, "CO2" is named in the first and spawns
    /// one, and "idle" is named in neither and leaves none.
    /// </summary>
    [Fact]
    public void AnAnimationWithEffectEntriesSpawnsOnePooledPiecePerEntryAndTheNextReturnsThem()
    {
        using var w = new FighterWorld(platform: false);
        var pool = Kelvorn.Game.Look.Outfit.OutfitPooling.Ensure();
        var animation = w.Owner().Animation!;
        var effect = new Kelvorn.Game.Look.Outfit.CustomRendererObject();
        animation.Configure(new List<(List<string>, Kelvorn.Game.Look.Outfit.CustomRendererObject)>
        {
            (new List<string> { "CO1", "CO2" }, effect),
            (new List<string> { "CO1" }, effect),
        });
        animation.Play("CO1");
        Assert.Equal(2, animation.components.Count);
        // Copied to a separate list because the next Play changes components, and the pieces are
        // needed afterwards to look them up in the pool.
        var pieces = animation.components.ToList();
        animation.Play("CO2");
        Assert.Single(animation.components);
        animation.Play("idle");
        Assert.Empty(animation.components);
        Assert.All(pieces, piece => Assert.Contains(piece, pool.componentDatabase));
    }

    /// <summary>
    /// Every hit restarts the wait for idle. The hits come 10 frames (0.2 s) apart, so a wait
    /// counted from the first would be over at about 0.4 s, while the pose is still expected to
    /// hold. After the last hit it holds at 18 frames and has ended at 20, or 0.4 s.
    /// </summary>
    [Fact]
    public void TrainingHitsHoldTheHitPoseUntilAShortWhileAfterTheLast()
    {
        using var w = new FighterWorld(platform: false);
        var hub = new RecordingHub();
        var animation = w.Owner(hub: hub).Animation!;
        for (int i = 0; i < 3; i++)
        {
            animation.OnTrainingMelee();
            w.Run(10);
            Assert.Equal(ControllerAnimation.TrainingHit, animation.LastAnimation);
        }
        w.Run(8);     // 0.36 s after the third hit
        Assert.Equal(ControllerAnimation.TrainingHit, animation.LastAnimation);
        w.Run(2);
        Assert.Equal(animation.IdleAnimation, animation.LastAnimation);
        // A repeated hit is still sent to the others although the pose is already showing: three
        // hits, three messages.
        Assert.Equal(3, hub.Count("SynchronizeAnimation:CO6"));
    }

    /// <summary>
    /// The identification is the ownership key for effects: 7 gets three entries from its two
    /// fragments, 9 gets one, and 11 gets none because its shape has no fragments. Disposing 7 must
    /// leave 9 untouched, and disposing the unknown 42 changes nothing.
    /// </summary>
    [Fact]
    public void Shape_effects_are_kept_per_identification_and_disposed_by_it_alone()
    {
        using var host = new Kelvorn.Engine.EngineHost();
        var animation = new SceneObject("fighter").AddComponent<ControllerAnimation>();
        // Takes one number per fragment, the count of its effects. Names restart at "A0" in each
        // fragment, so Shape(1, 2) yields A0, then A0 and A1, which makes the order of the
        // flattened list visible.
        Kelvorn.Game.Look.Outfit.Shape Shape(params int[] effectsPerFragment)
        {
            var shape = new Kelvorn.Game.Look.Outfit.Shape();
            foreach (int n in effectsPerFragment)
            {
                var f = new Kelvorn.Game.Look.Outfit.ShapeFragment();
                for (int i = 0; i < n; i++) f.onAnimationEffects.Add(new() { animations = { "A" + i }, effect = { animation = "fx/" + i } });
                shape.fragmentData.Add(f);
            }
            return shape;
        }
        animation.ConfigureCustomEffects(Shape(1, 2), 7);
        animation.ConfigureCustomEffects(Shape(1), 9);
        animation.ConfigureCustomEffects(Shape(), 11);
        Assert.Equal(new[] { 7, 7, 7, 9 }, animation.onAnimationEffects.Select(e => e.Identification));
        Assert.Equal(new[] { "A0", "A0", "A1", "A0" }, animation.onAnimationEffects.Select(e => e.Animations[0]));
        animation.DisposeCustomEffects(7);
        animation.DisposeCustomEffects(42);
        Assert.Equal(new[] { 9 }, animation.onAnimationEffects.Select(e => e.Identification));
    }

    [Theory]
    [InlineData("DA1", "hit")]   // the first hit reaction (and the reverse dash's stagger)
    [InlineData("DA", "dash")]
    [InlineData("B2", "block")]
    public void A_reaction_plays_its_own_pose_on_the_painted_pieces(string trigger, string pose)
    {
        using var host = Kelvorn.Game.Tests.Look.LookContent.Host();
        var holder = new SceneObject("Holder").AddComponent<Kelvorn.Game.Core.StaticComponents>();
        holder.lua = Kelvorn.Game.Tests.Look.LookContent.Settings;
        // Assigned by hand before the spawn, since the holder is reached through a static field
        // and not passed to the spawner.
        Kelvorn.Game.Core.StaticComponents.instance = holder;
        var p = FighterSpawner.SpawnOwner(FighterWorld.Values(1), System.Numerics.Vector2.Zero, host: host);
        FighterWindowTests.Dress(host, p, 1);
        if (trigger == "DA1")
        {
            // The blow of the character's first combo step reacts with "DA1".
            var step = p.Configuration!.BaseCharacter!.comboProperties[0];
            // Guards the content this case depends on: if the first combo step reacted with
            // another hash, the pose check below would be testing something else.
            Assert.Equal("DA1", step.damageProperty.AnimationHash);
            p.ControllerDamage!.Damage(step);
        }
        else p.Animation!.Play(trigger);
        host.StepFrames(2, 0.02f);
        // The figure's pieces (auras and floor effects play their own loop).
        var pieces = p.Configuration!.rendererController!.animationComponents.Where(c => c.Tags.Contains("animated")).ToList();
        // Assert.All passes on an empty list, so without this check a figure with no "animated"
        // pieces would count as a success.
        Assert.NotEmpty(pieces);
        Assert.All(pieces, c => Assert.True(c.animator!.IsInState(pose), $"{c.SceneObject.Name}: {c.animator.CurrentState?.Name}"));
        // The pose holds: no trigger left over from the idle the fighter stood in pulls it back.
        host.StepFrames(5, 0.02f);
        Assert.All(pieces, c => Assert.True(c.animator!.IsInState(pose)));
        // The static field outlives the host, so it is cleared to keep this holder from reaching a
        // later test.
        Kelvorn.Game.Core.StaticComponents.instance = null;
    }
}
